using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Content;

/// <summary>
/// The levels' walkable ground, measured ahead and shipped in the content folder next to the
/// executable (content/ground), so a mission loads it instead of measuring it. Baked again, after a
/// level's geometry changes, by the bench's bake-ground command, which opens every level as
/// <see cref="OpenEveryLevel"/> does with a <see cref="Shelf"/> that writes what each measures.
/// </summary>
public static class GameGround
{
    /// <summary>Frames a level's mission scene may take to come up.</summary>
    private const int MostFrames = 30;

    /// <summary>Frames a level that is up may take to ask for its ground.</summary>
    private const int PlayFrames = 10;

    /// <summary>The folder the baked ground ships in, next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "ground");

    /// <summary>Where the levels built from now on keep their ground (the baking tool points it elsewhere).</summary>
    public static BakedGround Shelf { get; set; } = new(DefaultFolder);

    /// <summary>
    /// Opens, headless and one at a time, every level the game can open as it opens it: each level of
    /// every mode (its environment, then the mode's scene on top), then each scene of the game alone.
    /// <paramref name="visit"/> sees each world after its first frames of play, with what it opened
    /// ("Campaign:3", "Arena"). Returns the first that would not come up, or null.
    /// </summary>
    public static string? OpenEveryLevel(GameRecords records, Action<HeadlessHost, string> visit)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(visit);
        // Each opening puts the records' chosen level back as it found it.
        foreach (var level in records.Levels)
        {
            if (OpenLevel(records, level, visit) is { } failed)
            {
                return failed;
            }
        }
        return OpenEveryScene(records, visit);
    }

    /// <summary>Opens each scene of the game alone, as <see cref="OpenEveryLevel"/> does after the levels.</summary>
    public static string? OpenEveryScene(GameRecords records, Action<HeadlessHost, string> visit)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(visit);
        var chosen = records.Selection.selectedLevel;
        records.Selection.selectedLevel = null;
        try
        {
            foreach (var scene in GameScenes.CreateCatalogue(records).Names.ToArray())
            {
                if (Open(records, scene, then: null, scene, visit) is { } failed)
                {
                    return $"the scene {scene}: {failed}";
                }
            }
            return null;
        }
        finally
        {
            records.Selection.selectedLevel = chosen;
        }
    }

    /// <summary>Opens one level as <see cref="OpenEveryLevel"/> does; what kept it from coming up, or null.</summary>
    public static string? OpenLevel(GameRecords records, LevelDataFile level, Action<HeadlessHost, string> visit)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(level);
        var chosen = records.Selection.selectedLevel;
        records.Selection.selectedLevel = level;
        try
        {
            var name = $"{level.modeType}:{level.levelNo}";
            return Open(records, EnumText.Of(level.environment), EnumText.Of(level.modeType), name, visit) is { } failed ? $"{name}: {failed}" : null;
        }
        finally
        {
            records.Selection.selectedLevel = chosen;
        }
    }

    private static string? Open(GameRecords records, string scene, string? then, string name, Action<HeadlessHost, string> visit)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1, Catalogue = GameScenes.CreateCatalogue(records) });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(scene);
        var frames = 0;
        while (then is not null && SceneManager.GetSceneByName(then) is null && frames < MostFrames)
        {
            host.Step();
            frames++;
        }
        if (frames >= MostFrames)
        {
            return $"the {then} scene did not come up in {MostFrames} frames";
        }
        // The ground is measured at the end of the first frame of play, or when first asked for; a scene
        // where nothing walks is given a few frames.
        var navigation = Navigation.For(host.World);
        for (var f = 0; f < PlayFrames && navigation.Source == GroundSource.None; f++)
        {
            host.Step();
        }
        visit(host, name);
        return null;
    }
}
