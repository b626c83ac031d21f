/*
 * Checks that scene loads are queued until the next frame, that single loads replace what is open
 * while additive ones add to it, and that objects land in the right scene. xUnit builds the test
 * class anew for each test, so each gets its own host and catalogue, disposed afterwards. The
 * tests ask for a load through the static SceneManager, call Step to let it happen, then look at
 * the open scenes and find objects by name.
 */
using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Scenes;

internal sealed class Marker : Component
{
    /// <summary>
    /// Static, so it outlives each test's host and is not set back; compare it with a value read
    /// beforehand, not with zero.
    /// </summary>
    public static int destroyed;

    protected override void OnDestroy() => destroyed++;
}

public sealed class SceneLoadingTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SceneLoadingTests()
    {
        // The order matters: build indexes follow it, so "Menu" is 0, which the tests use.
        var catalogue = new SceneCatalogue()
            .Add("Menu", _ => new GameObject("MenuRoot").AddComponent<Marker>())
            .Add("Level", _ => new GameObject("LevelRoot"))
            .Add("Mode", _ => new GameObject("ModeRoot"));
        _host = new HeadlessHost(new WorldOptions { Catalogue = catalogue });
    }

    public void Dispose() => _host.Dispose();

    private string[] OpenScenes()
    {
        var names = new string[SceneManager.SceneCount];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = SceneManager.GetSceneAt(i).Name;
        }
        return names;
    }

    [Fact]
    public void Load_HappensAtTheNextFrameBoundary()
    {
        SceneManager.LoadScene("Menu");
        // Still null here, because LoadScene has merely queued the work; the scene is built inside
        // Step.
        Assert.Null(GameObject.Find("MenuRoot"));
        _host.Step();
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal("Menu", SceneManager.GetActiveScene().Name);
        Assert.Equal(0, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void SingleLoad_DestroysTheOldScene_AdditiveKeepsIt()
    {
        SceneManager.LoadScene("Level");
        _host.Step();
        SceneManager.LoadScene("Mode", LoadSceneMode.Additive);
        _host.Step();
        Assert.Equal(new[] { "Level", "Mode" }, OpenScenes());
        Assert.NotNull(GameObject.Find("LevelRoot"));
        Assert.NotNull(GameObject.Find("ModeRoot"));
        // An additive load leaves the active scene as it was, although "Mode" is the newer one.
        Assert.Equal("Level", SceneManager.GetActiveScene().Name);

        // Index 0 is "Menu", and without a mode the load is single, so both open scenes must go.
        SceneManager.LoadScene(0);
        _host.Step();
        Assert.Equal(new[] { "Menu" }, OpenScenes());
        Assert.Null(GameObject.Find("LevelRoot"));
        Assert.Null(GameObject.Find("ModeRoot"));
    }

    [Fact]
    public void KeptAliveObject_SurvivesSingleLoads()
    {
        SceneManager.LoadScene("Menu");
        _host.Step();
        var keeper = new GameObject("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var before = Marker.destroyed;
        SceneManager.LoadScene("Level");
        _host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        // Exactly one more: the Marker on MenuRoot goes with its scene, while the keeper carries
        // none.
        Assert.Equal(before + 1, Marker.destroyed);
    }

    [Fact]
    public void UnknownScene_IsLoggedAndIgnored()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            SceneManager.LoadScene("Nowhere");
            _host.Step();
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere", StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void ObjectsMadeWhileBuilding_BelongToTheSceneBeingBuilt()
    {
        SceneManager.LoadScene("Level");
        _host.Step();
        SceneManager.LoadScene("Mode", LoadSceneMode.Additive);
        _host.Step();
        Assert.Equal("Mode", GameObject.Find("ModeRoot")!.Scene!.Name);
        // Outside a build, a new object joins the active scene, "Level", not the one loaded last.
        Assert.Equal("Level", new GameObject("later").Scene!.Name);
    }
}
