using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Economy;

namespace Slowshot.Game.Tests.Monetisation;

/// <summary>A preference store that remembers the order of its writes, over a memory store.</summary>
internal sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public List<string> Writes { get; } = new();

    public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => _inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, out string value) => _inner.TryGetString(key, out value);

    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        _inner.SetInt(key, value);
    }

    public void SetFloat(string key, float value)
    {
        Writes.Add(key);
        _inner.SetFloat(key, value);
    }

    public void SetString(string key, string value)
    {
        Writes.Add(key);
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public PreferenceBatch BeginBatch() => _inner.BeginBatch();

    public string? NotSavingReason => _inner.NotSavingReason;

    public IReadOnlyList<KeyValuePair<string, PreferenceKind>> Keys() => _inner.Keys();

    public void Dispose() => _inner.Dispose();
}

/// <summary>
/// A headless world with the shipped records, a memory profile that outlives the world (so a "next
/// run of the game" is a new world on the same profile), a captured log and a scene "Menu" that
/// starts like the main menu: it builds the offers and pops up the next one before its first frame.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public const string MenuScene = "Menu";
    public const string MissionScene = "Mission";

    public EconomyWorld(RecordingStore? store = null, int seed = 7)
    {
        Store = store ?? new RecordingStore();
        Records = GameRecords.Load(GameRecords.DefaultFolder);
        var catalogue = new SceneCatalogue();
        catalogue.Add(MenuScene, _ =>
        {
            OfferPanels.Build(Records);
            new GameObject("Menu Start").AddComponent<EconomyShowcaseStart>();
        });
        catalogue.Add(MissionScene, _ => new GameObject("Mission Root"));
        catalogue.Add(EconomyShowcaseScene.Name, scene => EconomyShowcaseScene.Build(scene, Records));
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Catalogue = catalogue, Preferences = Store });
        Log.AddSink(LogSink);
    }

    public RecordingStore Store { get; }

    public GameRecords Records { get; }

    public HeadlessHost Host { get; }

    public CaptureLogSink LogSink { get; } = new();

    /// <summary>Opens the menu scene and runs its first frame.</summary>
    public void StartMenu()
    {
        Host.LoadScene(MenuScene);
        Host.Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        Host.Dispose();
    }

    /// <summary>The button whose object has the given name, searched under a root.</summary>
    public static Button FindButton(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    public static Text FindText(GameObject root, string name) =>
        root.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Name == name);
}
