namespace Slowshot.Engine;

/// <summary>What one feeding call to an <see cref="InputState"/> did.</summary>
public enum InputEventKind : byte
{
    Key = 1,
    MouseButton = 2,
    MousePosition = 3,
    MouseWarp = 4,
    MouseDelta = 5,
    Scroll = 6,
    Touch = 7,
    TouchEnd = 8,
    PadConnected = 9,
    PadButton = 10,
    PadAxis = 11,
    ReleaseAll = 12,
    MouseActsAsTouch = 13,
}

/// <summary>
/// One feeding call, exactly: the kind, a code (key, button, axis or finger) and up to two numbers (a
/// held flag as 0/1, a position, a movement). Feeding the same events in the same order between the same
/// frames gives the same input state, which is what a recorded run replays.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Code, float X, float Y);

/// <summary>Hears every feeding call of an input state (set <see cref="InputState.Journal"/>).</summary>
public interface IInputJournal
{
    void Record(in InputEvent e);
}
