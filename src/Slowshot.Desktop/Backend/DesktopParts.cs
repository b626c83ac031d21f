namespace Slowshot.Desktop.Backend;

/// <summary>The window's collaborators for the real game: keyboard, mouse and gamepad, the UI, and sound.</summary>
public static class DesktopParts
{
    public static WindowParts Create() => new(() => new RaylibInput(), () => new UiRenderer(), () => new LateOpeningAudio(new RaylibAudio()));
}
