using Slowshot.Engine;

namespace Slowshot.Desktop.Backend;

/// <summary>Reads the devices into the world's input state; called once per frame before the world's frame.</summary>
public interface IFrameInput
{
    void Poll(World world);
}

/// <summary>Draws the world's UI over the 3D picture; called once per frame after the scene is drawn.</summary>
public interface IOverlayRenderer : IDisposable
{
    /// <summary>
    /// Called before the scene is drawn: lays out this frame's UI and answers true when it will hide the
    /// whole window under an opaque backdrop, so the 3D scene need not be drawn at all.
    /// </summary>
    bool Prepare(World world);

    /// <summary>After <see cref="Prepare"/>: the part of the window the interface leaves open to the scene; the scene is drawn only there.</summary>
    PixelRect SceneOpen { get; }

    void Draw(World world);
}

/// <summary>The sound device: takes the game's sounds once the window is up, closed before the window goes.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Takes the game's sounds from now on; called before the first frame, so it must be quick.</summary>
    void Initialize();

    /// <summary>Opens the sound card; called once the first frame is on screen.</summary>
    void Open();

    /// <summary>Moves the device's own timed work (fading out stopped sounds) on by this many real seconds; once a frame.</summary>
    void Tick(float realSeconds);
}

/// <summary>
/// The window's collaborators, made once the window is open (so they may load fonts and textures in
/// their constructors). A part left out is simply not run: the render benchmark draws the scene alone.
/// </summary>
public sealed record WindowParts(Func<IFrameInput>? Input, Func<IOverlayRenderer>? Overlay, Func<IAudioDevice>? Audio)
{
    /// <summary>The 3D scene and nothing else.</summary>
    public static WindowParts SceneOnly { get; } = new(null, null, null);
}
