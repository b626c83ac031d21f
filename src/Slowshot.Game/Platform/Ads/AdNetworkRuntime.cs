using Slowshot.Engine;

namespace Slowshot.Game.Platform.Ads;

/// <summary>
/// The clock and the screen of the stand-in advert networks. Lives for the whole process (adverts load
/// across scene changes), runs on real time so adverts go on while the game is paused, and owns the
/// overlay canvas that banners and full-screen adverts are drawn on.
/// </summary>
public sealed class AdNetworkRuntime : Component
{
    private readonly List<Pending> _pending = new();
    private Random _random = new(1);

    /// <summary>The runtime of the running world, made on first use.</summary>
    public static AdNetworkRuntime Current
    {
        get
        {
            var existing = EngineObject.FindFirstObjectByType<AdNetworkRuntime>();
            if (existing is not null)
            {
                return existing;
            }
            var go = new GameObject("Advert networks");
            DontDestroyOnLoad(go);
            var runtime = go.AddComponent<AdNetworkRuntime>();
            return runtime;
        }
    }

    public AdsSettings Settings { get; set; } = new();

    /// <summary>How many times the display network was set up (diagnostics and tests).</summary>
    public int DisplayInitializations { get; internal set; }

    public bool VideoInitialized { get; internal set; }

    public string VideoGameId { get; internal set; } = string.Empty;

    public bool VideoTestMode { get; internal set; }

    internal HashSet<string> LoadedPlacements { get; } = new(StringComparer.Ordinal);

    /// <summary>The banners and full-screen adverts on screen.</summary>
    public AdOverlay Overlay { get; private set; } = null!;

    /// <summary>Whether the device reaches the network right now.</summary>
    public static bool Online =>
        Application.InternetReachability != NetworkReachability.NotReachable;

    protected override void Awake()
    {
        _random = new Random(GameObject.World.Random.Seed ^ 0x5AD5);
        // The overlay's close controls must work in every scene, so the pointer events live here too.
        if (FindFirstObjectByType<Slowshot.Engine.UI.UiEventSystem>() is null)
        {
            new GameObject("Advert pointer events", Transform).AddComponent<Slowshot.Engine.UI.UiEventSystem>();
        }
        Overlay = new AdOverlay(this);
    }

    /// <summary>Runs <paramref name="done"/> after a load delay; it learns whether the load filled.</summary>
    internal void Load(Action<bool> done)
    {
        var s = Settings;
        var seconds = s.minLoadSeconds + ((float)_random.NextDouble() * MathF.Max(0f, s.maxLoadSeconds - s.minLoadSeconds));
        var filled = _random.NextDouble() >= s.noFillRate;
        _pending.Add(new Pending(Time.UnscaledTime + seconds, () => done(filled && Online)));
    }

    /// <summary>Runs an action after some real seconds (advert timers).</summary>
    internal void After(float seconds, Action action) => _pending.Add(new Pending(Time.UnscaledTime + seconds, action));

    protected override void Update()
    {
        if (_pending.Count == 0)
        {
            Overlay.Tick();
            return;
        }
        var now = Time.UnscaledTime;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (now >= _pending[i].Due)
            {
                var action = _pending[i].Action;
                _pending.RemoveAt(i);
                i--;
                action();
            }
        }
        Overlay.Tick();
    }

    private readonly record struct Pending(float Due, Action Action);
}
