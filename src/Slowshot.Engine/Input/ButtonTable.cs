namespace Slowshot.Engine;

/// <summary>
/// Held state and once-per-press edges of a set of buttons. Changes fed between two frames are kept
/// until the next latch, so a press and release inside one frame still reads as a down and an up.
/// </summary>
internal sealed class ButtonTable
{
    private readonly bool[] _held;
    private readonly bool[] _pressedPending;
    private readonly bool[] _releasedPending;
    private readonly bool[] _frameHeld;
    private readonly bool[] _down;
    private readonly bool[] _up;

    public ButtonTable(int count)
    {
        _held = new bool[count];
        _pressedPending = new bool[count];
        _releasedPending = new bool[count];
        _frameHeld = new bool[count];
        _down = new bool[count];
        _up = new bool[count];
    }

    public int Count => _held.Length;

    public bool IsHeldNow(int i) => _held[i];

    public bool IsPressPending(int i) => _pressedPending[i];

    public void Set(int i, bool down)
    {
        if (down == _held[i])
        {
            return;
        }
        _held[i] = down;
        if (down)
        {
            _pressedPending[i] = true;
        }
        else
        {
            _releasedPending[i] = true;
        }
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < _held.Length; i++)
        {
            Set(i, false);
        }
    }

    /// <summary>Makes the fed changes this frame's state.</summary>
    public void Latch()
    {
        for (var i = 0; i < _held.Length; i++)
        {
            _down[i] = _pressedPending[i];
            _up[i] = _releasedPending[i];
            _frameHeld[i] = _held[i];
            _pressedPending[i] = false;
            _releasedPending[i] = false;
        }
    }

    public bool Held(int i) => _frameHeld[i];

    public bool Down(int i) => _down[i];

    public bool Up(int i) => _up[i];

    public bool AnyHeld()
    {
        for (var i = 0; i < _frameHeld.Length; i++)
        {
            if (_frameHeld[i])
            {
                return true;
            }
        }
        return false;
    }

    public bool AnyDown()
    {
        for (var i = 0; i < _down.Length; i++)
        {
            if (_down[i])
            {
                return true;
            }
        }
        return false;
    }
}
