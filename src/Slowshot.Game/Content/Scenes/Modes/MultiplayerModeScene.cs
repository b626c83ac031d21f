using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Combat;
using Slowshot.Game.Content.Audio;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;
using RouteGroup = Slowshot.FirstPerson.WaypointGroup;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>
/// The bot match, added on top of an environment: the player on team A with four bot companions,
/// five bots on team B, each side's pool spawning at the environment's markers (team A at the player
/// starts, team B at the enemy spawns) and walking its routes; the match director with its HUD. The
/// pools start with the match, when the start countdown is over. Over the match's own HUD the player
/// has the mission's: health, crosshair and hit marker, kill notices, the medkit, and the pause panel.
/// </summary>
public static class MultiplayerModeScene
{
    public const string Name = "Multiplayer";

    /// <summary>The scene a finished match leaves for: the menu, on its main screen.</summary>
    public const string LeaveScene = Menus.MainMenueScene.Name;

    public const int CompanionCount = 4;
    public const int OpponentCount = 5;

    /// <summary>Hit points one medkit gives back, as in a mission.</summary>
    public const float MedkitHealthGain = 35f;

    public static void Build(Scene scene, MenueSelectionStats? selection)
    {
        _ = scene;
        var markers = EnvironmentMarkers.Find();
        if (markers is null)
        {
            Log.Error("The Multiplayer scene needs an environment with markers under it; the match has nowhere to play.");
        }
        var playerStarts = markers?.playerSpawnPoints ?? Array.Empty<Transform>();
        var enemySpawns = markers?.enemySpawnPoints ?? Array.Empty<Transform>();
        var routes = Routes(markers);

        var start = playerStarts.Length > 0 ? playerStarts[0] : null;
        // The game's gun pulses the crosshair and shows the reload ring.
        var player = PlayerFactory.Create(start?.Position ?? Vector3.Zero, start?.EulerAngles.Y ?? 0f, new PlayerFactoryOptions { GunType = typeof(PlayerGun), FootstepSound = SoundLibrary.Shared.Footstep });

        // The bots' guns draw their tracers, flashes and impacts from the scene's pool.
        CombatPools.Create(player.GetComponent<CharacterController>());

        var match = new GameObject("Match");
        var ticks = match.AddComponent<AudioSource>();
        var hud = MultiplayerHud.Build(out var director, match, ticks);
        director.counterSfx = SoundLibrary.Shared.Tick;
        var missionHud = PlayerHud(player, director, selection, playerStarts, markers);
        KillReplays(player, director, hud.Canvas, missionHud);

        // Team A's bots take the player starts after the player's own; team B's the enemy spawns.
        var companionStarts = playerStarts.Length > 1 ? playerStarts[1..] : playerStarts;
        var companions = Pool("Team A Pool", Group.Companion, Factions.Player, CompanionCount, companionStarts, routes, director);
        var opponents = Pool("Team B Pool", Group.Npc, Factions.Enemy, OpponentCount, enemySpawns, routes, director);
        companions.totalDeathsTxt = hud.TeamADeaths;
        opponents.totalDeathsTxt = hud.TeamBDeaths;
        director.multiplayerPools = new[] { companions.GameObject, opponents.GameObject };

        director.onMultiplayerSequenceEnd.AddListener(() =>
        {
            director.matchStarting?.SetActive(false);
            companions.GameObject.SetActive(true);
            opponents.GameObject.SetActive(true);
        });

        player.Died.AddListener(companions.PlayerDied);
        player.Died.AddListener(director.ExecuteRespawnSequence);
        var respawns = 0;
        director.onRespawnSequence.AddListener(() =>
        {
            // Back at one of team A's starts, in turn, at full health.
            if (playerStarts.Length > 0)
            {
                var at = playerStarts[respawns++ % playerStarts.Length];
                player.Transform.SetPositionAndRotation(at.Position, at.Rotation);
                if (player.Look is { } look)
                {
                    look.HorizontalAngle = 0f;
                }
            }
            player.ResetPlayer();
        });
        director.onMultiplayerSequenceComplete += () =>
        {
            // The end panel takes the pointer (the mission's controls see it up); the player stops fighting.
            player.InputEnabled = false;
        };
        hud.PlayAgain.OnClick.AddListener(() =>
        {
            if (selection?.selectedLevel is { } level)
            {
                SceneManager.LoadScene(EnumText.Of(level.environment), LoadSceneMode.Single);
            }
        });
        hud.Leave.OnClick.AddListener(() => SceneManager.LoadScene(LeaveScene, LoadSceneMode.Single));
    }

    /// <summary>
    /// The mission's HUD pieces and controls over the match: the match's end panel counts as the
    /// mission's end (Esc no longer pauses, the cursor is free), pausing stops the director's real-time
    /// countdowns, and the pilot is sent round team A's starts and the routes, towards the fight.
    /// </summary>
    private static Canvas PlayerHud(FirstPersonPlayer player, MultiplayerUI director, MenueSelectionStats? selection, Transform[] playerStarts, EnvironmentMarkers? markers)
    {
        var mission = MissionHud.Build(player, MedkitHealthGain, enemiesCounter: false);
        MissionPanels.BuildPause(mission.Hud, selection);
        mission.Hud.winGamePanel = director.victoryPanel;
        mission.PauseButton.OnClick.AddListener(() =>
        {
            if (!mission.Hud.IsMissionOver)
            {
                mission.Hud.ShowPausePanel(true);
            }
        });

        var bindings = new GameObject("Match Bindings");
        var hooks = bindings.AddComponent<FrameworkHooks>();
        hooks.fpsPlayer = player;
        hooks.crossHair = mission.CrossHair;
        var controls = bindings.AddComponent<MissionControls>();
        controls.hud = mission.Hud;
        controls.fpsPlayer = player;
        controls.medication = mission.Medication;
        controls.autoShoot = mission.AutoShoot;
        controls.pilotPatrolPoints = PilotPoints(playerStarts, markers);
        return mission.Canvas;
    }

    /// <summary>
    /// The player's killing sniper shots are replayed in bullet time until the match is decided. The
    /// replay and the match's end both drive the time scale, so they take turns: no replay starts once
    /// the match is decided, and the end's slow-down waits for a replay still running to ease time back.
    /// The match's counters and the player's HUD leave the screen while the bullet flies.
    /// </summary>
    private static void KillReplays(FirstPersonPlayer player, MultiplayerUI director, params Canvas[] hudCanvases)
    {
        var manager = new GameObject("Game Manager").AddComponent<GameManagerController>();
        manager.canPlaySlowmoBullet = true;
        manager.mainCamera = player.MainCamera;
        manager.weaponCamera = player.WeaponCamera;
        var hider = ReplayHudHider.For(BulletTimeKit.Attach(player));
        foreach (var canvas in hudCanvases)
        {
            hider.Add(canvas);
        }
        var replays = new List<BulletTimeWeapon>();
        foreach (var weapon in player.Weapons?.Weapons ?? (IReadOnlyList<Weapon>)Array.Empty<Weapon>())
        {
            if (weapon.GameObject.GetComponent<BulletTimeWeapon>() is { } replay)
            {
                replays.Add(replay);
            }
        }
        director.onGameDecided.AddListener(() => manager.canPlaySlowmoBullet = false);
        director.timeScaleTaken = () =>
        {
            foreach (var replay in replays)
            {
                if (!replay.IsDestroyed && replay.inBulletMode)
                {
                    return true;
                }
            }
            return false;
        };
    }

    /// <summary>Team A's starts, then every point of every route: the pilot walks from home into the fight.</summary>
    public static Transform[] PilotPoints(Transform[] playerStarts, EnvironmentMarkers? markers)
    {
        var points = new List<Transform>(playerStarts);
        foreach (var route in markers?.waypointGroups ?? Array.Empty<Content.Scenes.Environments.WaypointGroup>())
        {
            points.AddRange(route.points);
        }
        return points.ToArray();
    }

    /// <summary>The environment's routes as the framework's waypoint groups, one object each.</summary>
    private static RouteGroup[] Routes(EnvironmentMarkers? markers)
    {
        var source = markers?.waypointGroups ?? Array.Empty<Content.Scenes.Environments.WaypointGroup>();
        var routes = new RouteGroup[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            var group = new GameObject($"Route {source[i].name}").AddComponent<RouteGroup>();
            foreach (var point in source[i].points)
            {
                group.AddPoint(point.Position);
            }
            routes[i] = group;
        }
        return routes;
    }

    private static MultiplayerPool Pool(string name, Group side, int faction, int count, Transform[] spawns, RouteGroup[] routes, MultiplayerUI director)
    {
        var go = new GameObject(name);
        var pool = go.AddComponent<MultiplayerPool>();
        pool.groupName = side;
        pool.gizmoColor = side == Group.Companion ? MultiplayerLobbyUi.TeamAColor : MultiplayerLobbyUi.TeamBColor;
        pool.initialStream = count;
        pool.randomSpawnPonints = spawns;
        pool.wayPointGroups = routes;
        pool.multiplayerManager = director;
        pool.sourceNPC = new Prefab(side == Group.Companion ? "Companion" : "Opponent", root =>
        {
            CombatEnemies.Build(root, EnemyKind.Rifleman, faction, side == Group.Companion ? CharacterLooks.Companion : CharacterLooks.Opponent);
            var ai = root.GetComponent<EnemyAI>()!;
            var id = root.AddComponent<MultiplayerPoolIdentifier>();
            id.referencePool = pool;
            ai.Receiver?.OnDeath.AddListener(id.OnNpcDeath);
            root.SetActive(false);
        });
        // The pool waits for the match to begin: its first frame spawns the opening characters, built now.
        go.SetActive(false);
        pool.FillPool();
        return pool;
    }
}
