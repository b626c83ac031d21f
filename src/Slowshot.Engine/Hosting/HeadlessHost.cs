namespace Slowshot.Engine;

/// <summary>
/// Runs a world without a window, on a clock the caller moves: tests and benchmarks play minutes of
/// game in milliseconds, the same way every time for a given seed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length used when none is given: 60 frames per second.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    private readonly bool _ownsPreferences;

    public HeadlessHost(WorldOptions? options = null)
    {
        _ownsPreferences = options?.Preferences is null;
        World = new World(options);
    }

    public World World { get; }

    public int FrameCount => World.Time.FrameCount;

    /// <summary>Asks for a scene; it opens at the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => World.Scenes.RequestLoad(name, mode);

    /// <summary>Runs one frame of the given real length.</summary>
    public void Step(float realDeltaSeconds = DefaultFrameSeconds) => World.RunFrame(realDeltaSeconds);

    public void RunFrames(int frames, float realDeltaSeconds = DefaultFrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            World.RunFrame(realDeltaSeconds);
        }
    }

    /// <summary>Runs frames covering a span of real seconds.</summary>
    public void RunSeconds(float seconds, float realDeltaSeconds = DefaultFrameSeconds)
    {
        var frames = (int)MathF.Ceiling((seconds / realDeltaSeconds) - 1e-4f);
        RunFrames(frames, realDeltaSeconds);
    }

    /// <summary>Runs frames until the condition holds (checked after each frame) or the frame budget runs out.</summary>
    /// <returns>True if the condition came true.</returns>
    public bool RunUntil(Func<bool> condition, int maxFrames, float realDeltaSeconds = DefaultFrameSeconds)
    {
        World.MakeCurrent();
        if (condition())
        {
            return true;
        }
        for (var i = 0; i < maxFrames; i++)
        {
            World.RunFrame(realDeltaSeconds);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        World.Dispose();
        if (_ownsPreferences)
        {
            World.Preferences.Dispose();
        }
    }
}
