namespace Slowshot.Desktop.Backend;

/// <summary>
/// Passes one device's buttons (keys, mouse or pad buttons) to the game's input state as changes only.
/// The input state is shared: the pilot of the autoplay mode holds keys through it too, so a device
/// that wrote its whole state every frame would lift whatever the pilot holds before the game reads it.
/// Here a button the device leaves alone stays as the last writer set it; a press and release inside one
/// frame still reaches the game as one press.
/// </summary>
public sealed class DeviceButtonFeed
{
    private readonly bool[] _down;

    public DeviceButtonFeed(int count) => _down = new bool[count];

    /// <summary>Feeds button <paramref name="index"/> as the device reports it this frame.</summary>
    public void Feed(int index, bool down, bool pressed, Action<int, bool> set)
    {
        if ((uint)index >= (uint)_down.Length)
        {
            return;
        }
        if (pressed && !down)
        {
            set(index, true);
            set(index, false);
        }
        else if (down != _down[index])
        {
            set(index, down);
        }
        _down[index] = down;
    }

    /// <summary>The device lost the window's focus: the input state lets go of everything, and so does the feed.</summary>
    public void Forget() => Array.Clear(_down);
}
