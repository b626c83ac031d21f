using System.Diagnostics.CodeAnalysis;
using Slowshot.Game.Combat;
using Slowshot.Game.BulletTime;
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Content.Audio;
using Slowshot.FirstPerson;
using Slowshot.Game.Content.Scenes.Environments;
using Slowshot.Game.Mission;
using Slowshot.Game.Profile;
using FrameworkRoute = Slowshot.FirstPerson.WaypointGroup;

namespace Slowshot.Game.Content.Scenes.Modes;

/// <summary>What a mode builds its mission with.</summary>
public sealed class MissionKitOptions
{
    /// <summary>Whether a killing sniper shot may be replayed in bullet time.</summary>
    public bool CanPlaySlowmoBullet { get; init; }

    /// <summary>The enemy kinds a wave draws from.</summary>
    public EnemyKind[] EnemyKinds { get; init; } = { EnemyKind.Rifleman, EnemyKind.Heavy };

    /// <summary>The gun type of the player's firearms.</summary>
    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type GunType { get; init; } = typeof(PlayerGun);

    /// <summary>Hit points one medkit gives back.</summary>
    public float MedkitHealthGain { get; init; } = 35f;

    /// <summary>The store page the results screen's rating button opens.</summary>
    public string RatingLink { get; init; } = "https://slowshot.game/rate";

    /// <summary>Seconds of game time before the player is placed again and turned to face the start's way.</summary>
    public float PlacementDelay { get; init; } = 0.1f;

    /// <summary>The enemy templates a wave draws from (a mode's own enemies); when unset, the game's armed soldiers of <see cref="EnemyKinds"/>.</summary>
    public Prefab[]? EnemyTemplates { get; init; }

    /// <summary>Picks where the player may start from the environment's markers; the player starts when unset or when it picks none.</summary>
    public Func<EnvironmentMarkers, Transform[]>? PlayerStarts { get; init; }

    /// <summary>Picks where enemies come in from the environment's markers; the enemy spawns when unset or when it picks none.</summary>
    public Func<EnvironmentMarkers, Transform[]>? EnemySpawns { get; init; }

    /// <summary>
    /// The weapon of the player's list that stands for the gun equipped in the armoury, and so is drawn
    /// first; by default the weapon of the gun's own kind (the sniper rifle for a scoped gun, the assault
    /// rifle otherwise, the pistol for the pistol).
    /// </summary>
    public int? FirstWeaponIndex { get; init; }

    /// <summary>The bounds (lower included, upper excluded unless equal) of the distance from which a spawned enemy stops and attacks.</summary>
    public int MinShootRange { get; init; } = 10;

    /// <inheritdoc cref="MinShootRange"/>
    public int MaxShootRange { get; init; } = 10;

    /// <summary>Makes the mission's impact pool; the game's pool templates for every impact kind when unset.</summary>
    public Func<FirstPersonPlayer, ImpactsPoolManager>? Pools { get; init; }
}

/// <summary>
/// The mission every wave mode shares, built on top of an open environment: the player at the
/// environment's starts, the director, the HUD and its panels, the impact pools, the wave controller
/// over the environment's enemy spawns and routes, and the bindings between them (the player's death
/// loses the mission, the level's end wins it, pause and resume, the framework's hooks, the keys and
/// the cursor).
/// </summary>
public sealed class MissionKit
{
    private MissionKit()
    {
    }

    public required EnvironmentMarkers Markers { get; init; }

    public required FirstPersonPlayer Player { get; init; }

    public required GameManagerController Director { get; init; }

    public required MissionHud.Parts Hud { get; init; }

    public required MissionPanels.Parts Panels { get; init; }

    public required ImpactsPoolManager Pools { get; init; }

    public required EnemyWaveController Waves { get; init; }

    public required MissionControls Controls { get; init; }

    /// <summary>Builds the mission, or says why it cannot and builds nothing (no environment is open).</summary>
    /// <summary>
    /// Adds the kill replay to this mission: a killing sniper shot flies as a slow-motion bullet, with
    /// the HUD taken off the screen while the bullet camera has it.
    /// </summary>
    public SlowMoBulletController AttachBulletTime()
    {
        var slowMo = BulletTimeKit.Attach(Player);
        ReplayHudHider.For(slowMo).Add(Hud.Canvas);
        return slowMo;
    }

    /// <summary>
    /// Says which armoury gun each of the player's weapons stands for: the equipped gun's slot (by its
    /// kind, or the mode's choice) carries the equipped record, so the list draws it first.
    /// </summary>
    private static void AssignGunRecords(FirstPersonPlayer player, MenueSelectionStats selection, int? modeSlot)
    {
        if (player.Weapons is not PlayerWeaponList list)
        {
            return;
        }
        list.menueStats = selection;
        var gun = selection.selectedGun;
        var slot = modeSlot ?? PlayerWeaponList.SlotOf(gun);
        if (slot >= 0 && slot < list.Weapons.Count && list.Weapons[slot] is PlayerGun playerGun)
        {
            playerGun.weaponAssetFile = gun;
        }
        list.FirstWeaponIndex = slot;
    }

    public static MissionKit? Build(MenueSelectionStats selection, PlayerWallet wallet, MissionKitOptions options)
    {
        var markers = EnvironmentMarkers.Find();
        if (markers is null || markers.playerSpawnPoints.Length == 0 || markers.enemySpawnPoints.Length == 0)
        {
            Log.Error("A mission needs an environment with player starts and enemy spawns: open the level's environment (WareHouseDay, Hangar or RuinedCity), which adds the mode on top.");
            return null;
        }
        if (selection.selectedLevel is null)
        {
            Log.Error("A mission needs a selected level: start it from the menu or with --level MODE:N.");
            return null;
        }

        // The level's enemies fight with its accuracy, damage and reaction time.
        CombatDifficulty.For(World.Current).Level = selection.selectedLevel;

        // The environment's starts face the first wave before a mode picks among them (and builds cover
        // in front of them); a sniper's perch keeps the view over the ground it was placed for.
        FaceTheFirstWave(markers.playerSpawnPoints, Pick(options.EnemySpawns, markers, markers.enemySpawnPoints));
        var starts = Pick(options.PlayerStarts, markers, markers.playerSpawnPoints);
        var start = starts[0];
        var player = PlayerFactory.Create(start.Position, start.EulerAngles.Y, new PlayerFactoryOptions { GunType = options.GunType, WeaponListType = typeof(PlayerWeaponList), FootstepSound = SoundLibrary.Shared.Footstep });
        AssignGunRecords(player, selection, options.FirstWeaponIndex);
        // Every mode's weapons read the auto-aim toggle; the kill replay, where a mode adds it, brings its own check.
        AutoAimCheck.AddTo(player.Weapons);
        PlacePlayer(player, starts, options.PlacementDelay);

        var director = new GameObject("Game Manager").AddComponent<GameManagerController>();
        director.canPlaySlowmoBullet = options.CanPlaySlowmoBullet;
        director.mainCamera = player.MainCamera;
        director.weaponCamera = player.WeaponCamera;

        var hud = MissionHud.Build(player, options.MedkitHealthGain);
        var panels = MissionPanels.Build(hud.Hud, selection, wallet, options.RatingLink);
        hud.PauseButton.OnClick.AddListener(() => hud.Hud.ShowPausePanel(true));

        var pools = options.Pools?.Invoke(player) ?? CombatPools.Create(player.GetComponent<CharacterController>());
        var waves = BuildWaves(selection, markers, player, options, hud);

        player.Died.AddListener(hud.Hud.MissionFailed);
        waves.onLevelEnd.AddListener(hud.Hud.ShowWinGamePanel);

        var bindings = new GameObject("Mission Bindings");
        var hooks = bindings.AddComponent<FrameworkHooks>();
        hooks.fpsPlayer = player;
        hooks.crossHair = hud.CrossHair;
        var controls = bindings.AddComponent<MissionControls>();
        controls.hud = hud.Hud;
        controls.fpsPlayer = player;
        controls.medication = hud.Medication;
        controls.autoShoot = hud.AutoShoot;
        controls.pilotPatrolPoints = starts;

        return new MissionKit
        {
            Markers = markers,
            Player = player,
            Director = director,
            Hud = hud,
            Panels = panels,
            Pools = pools,
            Waves = waves,
            Controls = controls,
        };
    }

    /// <summary>
    /// Turns every start to face the way the first wave comes from: a wave comes in at the half of the
    /// spawns farthest from the player, so each start looks at the middle of its own far half. Whoever
    /// stands still and looks ahead sees the enemies arrive instead of being shot in the back.
    /// </summary>
    public static void FaceTheFirstWave(Transform[] starts, Transform[] spawns)
    {
        if (spawns.Length == 0)
        {
            return;
        }
        var ordered = new Vector3[spawns.Length];
        foreach (var start in starts)
        {
            var from = start.Position;
            for (var i = 0; i < spawns.Length; i++)
            {
                ordered[i] = spawns[i].Position;
            }
            // The same order the wave sorts its spawns in (a stable sort by distance).
            var sorted = ordered.OrderBy(p => (p - from).LengthSquared()).ToArray();
            var middle = Vector3.Zero;
            var far = sorted.Length / 2;
            for (var i = far; i < sorted.Length; i++)
            {
                middle += sorted[i];
            }
            middle /= sorted.Length - far;
            var d = middle - from;
            if ((d.X * d.X) + (d.Z * d.Z) < 1e-4f)
            {
                continue;
            }
            start.EulerAngles = new Vector3(0f, MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 0f);
        }
    }

    private static Transform[] Pick(Func<EnvironmentMarkers, Transform[]>? pick, EnvironmentMarkers markers, Transform[] fallback) =>
        pick?.Invoke(markers) is { Length: > 0 } picked ? picked : fallback;

    private static void PlacePlayer(FirstPersonPlayer player, Transform[] starts, float delay)
    {
        var level = new GameObject("Level Start");
        var placement = level.AddComponent<CampaignLevelController>();
        placement.fpsPlayer = player.GameObject;
        placement.playerSpawnPosition = starts;
        var again = level.AddComponent<PlayerPositinUpdater>();
        again.updateDelay = delay;
        again.fpsPlayer = player.Transform;
        again.randomSpawnPoints = starts;
        again.useYTransform = true;
        again.playeRotationControl = player.Look;
    }

    private static EnemyWaveController BuildWaves(MenueSelectionStats selection, EnvironmentMarkers markers, FirstPersonPlayer player, MissionKitOptions options, MissionHud.Parts hud)
    {
        // The environment lays its routes out as markers; enemies walk the framework's routes.
        var routesRoot = new GameObject("Enemy Routes");
        var routes = new FrameworkRoute[markers.waypointGroups.Length];
        for (var i = 0; i < routes.Length; i++)
        {
            var source = markers.waypointGroups[i];
            var route = new GameObject(source.name, routesRoot.Transform).AddComponent<FrameworkRoute>();
            foreach (var point in source.points)
            {
                route.AddPoint(point.Position);
            }
            routes[i] = route;
        }

        var templates = options.EnemyTemplates;
        if (templates is not { Length: > 0 })
        {
            templates = new Prefab[options.EnemyKinds.Length];
            for (var i = 0; i < templates.Length; i++)
            {
                templates[i] = CombatEnemies.Create(options.EnemyKinds[i]);
            }
        }
        var spawns = Pick(options.EnemySpawns, markers, markers.enemySpawnPoints);
        var wavePreset = new Prefab("Enemy Wave", root =>
        {
            var wave = root.AddComponent<EnemyWave>();
            wave.fpsPlayer = player.Transform;
            wave.NPCPrefab = templates;
            wave.enemyWaypoinGroups = routes;
            wave.enemySpawnPoints = new List<Transform>(spawns);
            wave.minShootRange = options.MinShootRange;
            wave.maxShootRaange = options.MaxShootRange;
            root.SetActive(false);
        });

        var controller = new GameObject("Enemy Wave Controller").AddComponent<EnemyWaveController>();
        controller.menueStatsFile = selection;
        controller.enemyWavePreset = wavePreset;
        controller.totalKills = hud.EnemiesLeft;
        controller.MeasuresGroundBeforePlay = true;
        return controller;
    }
}
