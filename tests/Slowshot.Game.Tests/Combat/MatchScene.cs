/*
 * Provides the world that the match tests run in. The constructor lays out the yard, its walkable
 * area and a director with labels and panels; MakeRoutes and MakeSpawns add places, and Pool ties
 * these into one side's supply of bots. A bot's death goes from its receiver through its
 * identifier to its pool, which shares the director with the other side's pool. Bots come in when
 * the host steps, so a test can still adjust a pool after Pool returns.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.Combat;

namespace Slowshot.Game.Tests.Combat;

/// <summary>A flat yard with a match director and one pool per side, built straight into a headless world.</summary>
internal sealed class MatchScene : IDisposable
{
    public MatchScene(int seed = 1, IPreferenceStore? store = null)
    {
        // A store passed in is not disposed with the scene, so two scenes used in turn can share
        // one and act as two runs of the game on the same profile.
        Store = store ?? new MemoryPreferenceStore();
        Host = new HeadlessHost(new WorldOptions { Seed = seed, Preferences = Store });
        new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(300f, 1f, 300f);
        // The bots walk between their spawns and routes (see below): the ground is measured around those.
        var walking = new GameObject("Walkable Area").AddComponent<NavGrid>();
        // MakeRoutes sets routes 30 apart along x, starting at 0, so four of them (up to x = 90)
        // lie inside these bounds; a fifth, at 120, would fall outside.
        walking.Min = new Vector3(-40f, 0f, -50f);
        walking.Max = new Vector3(100f, 0f, 90f);
        var canvas = Ui.CreateCanvas("HUD");
        var director = new GameObject("Match").AddComponent<MultiplayerUI>();
        director.teamAKIlls = Ui.CreateLabel("Team A", canvas.Transform, "0", 20, Color.White);
        director.teamBKills = Ui.CreateLabel("Team B", canvas.Transform, "0", 20, Color.White);
        director.victoryPanel = Panel("Victory Panel");
        director.victoryTxt = Panel("Victory");
        director.defeatTxt = Panel("Defeat");
        director.matchStarting = Panel("Starting");
        director.respawnPanel = Panel("Respawn");
        director.matchStartTime = Ui.CreateLabel("Start Count", canvas.Transform, string.Empty, 20, Color.White);
        director.respawnTxt = Ui.CreateLabel("Respawn Count", canvas.Transform, string.Empty, 20, Color.White);
        Director = director;
        Canvas = canvas;
    }

    public HeadlessHost Host { get; }

    public IPreferenceStore Store { get; }

    public MultiplayerUI Director { get; }

    public Canvas Canvas { get; }

    public List<WaypointGroup> Routes { get; } = new();

    private static GameObject Panel(string name)
    {
        var go = new GameObject(name);
        // Panels start hidden, so a test that finds one active knows it was shown during the
        // match.
        go.SetActive(false);
        return go;
    }

    /// <summary>Routes far apart along x, so a bot's route is known by where it leads.</summary>
    public WaypointGroup[] MakeRoutes(int count)
    {
        // New routes are added to the shared list and the whole list is returned, so a second call
        // also gives back the earlier ones. Tests identify a bot's route by its index in this
        // list.
        for (var i = 0; i < count; i++)
        {
            var g = new GameObject($"Route {i}").AddComponent<WaypointGroup>();
            g.AddPoint(new Vector3(i * 30f, 0.5f, 40f));
            g.AddPoint(new Vector3(i * 30f, 0.5f, 60f));
            Routes.Add(g);
        }
        return Routes.ToArray();
    }

    public static Transform[] MakeSpawns(Group side, int count)
    {
        var spawns = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            spawns[i] = new GameObject($"{side} spawn {i}").Transform;
            // The sides face each other across z = 0, with points 4 apart: three companion spawns
            // stand at x 0, 4 and 8 on z = -20.
            spawns[i].Position = new Vector3(i * 4f, 0.5f, side == Group.Companion ? -20f : 20f);
        }
        return spawns;
    }

    /// <summary>A pool of a side, started at once unless <paramref name="inactive"/>.</summary>
    public MultiplayerPool Pool(Group side, int initialStream, Transform[]? spawns = null, WaypointGroup[]? routes = null, int targetDeaths = 20, bool inactive = false)
    {
        var go = new GameObject($"{side} Pool");
        if (inactive)
        {
            // This has to come before AddComponent: with the object already off, the pool does not
            // start until the object is switched on.
            go.SetActive(false);
        }
        var pool = go.AddComponent<MultiplayerPool>();
        pool.groupName = side;
        pool.initialStream = initialStream;
        pool.randomSpawnPonints = spawns ?? MakeSpawns(side, 3);
        // The fallback applies to null alone, so an empty array is kept and gives a pool without
        // routes. Otherwise the routes already made are used, or three new ones if there are none.
        pool.wayPointGroups = routes ?? (Routes.Count > 0 ? Routes.ToArray() : MakeRoutes(3));
        pool.targetDeaths = targetDeaths;
        pool.multiplayerManager = Director;
        pool.totalDeathsTxt = Ui.CreateLabel($"{side} deaths", Canvas.Transform, "0", 20, Color.White);
        var faction = side == Group.Companion ? Factions.Player : Factions.Enemy;
        pool.sourceNPC = new Prefab($"{side} bot", root =>
        {
            CombatEnemies.Build(root, EnemyKind.Rifleman, faction);
            var ai = root.GetComponent<EnemyAI>()!;
            var id = root.AddComponent<MultiplayerPoolIdentifier>();
            id.referencePool = pool;
            // This listener is how the pool learns of a death; without it the bot would fall but
            // be neither counted nor replaced.
            ai.Receiver!.OnDeath.AddListener(id.OnNpcDeath);
            root.SetActive(false);
        });
        return pool;
    }

    /// <summary>Bots of a side that are alive now.</summary>
    public static List<EnemyAI> Living(Group side) => EngineObject.FindObjectsByType<EnemyAI>()
        .Where(a => a.IsAlive && a.Faction == (side == Group.Companion ? Factions.Player : Factions.Enemy))
        .ToList();

    /// <summary>Every bot object still in the scene, dead or alive.</summary>
    public static int BotObjects() => EngineObject.FindObjectsByType<MultiplayerPoolIdentifier>().Count;

    /// <summary>
    /// The death and its counting happen inside this call, so tests can check totals right after it
    /// without stepping the world.
    /// </summary>
    public static void Kill(EnemyAI bot) =>
        bot.Receiver!.ApplyDamage(new DamageInfo(10000f, null, false, bot.Transform.Position, Vector3.UnitZ, false));

    public void Dispose() => Host.Dispose();
}
