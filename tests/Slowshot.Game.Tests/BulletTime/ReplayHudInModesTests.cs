/*
 * Plays a replay inside the real game scenes, once per mode flown to the end and once skipped. The
 * test loads a level, waits for an enemy, draws the sniper rifle and places the enemy in front of
 * the player so that the shot is certain to start a replay. It then follows the same list of
 * canvases and the hint's alpha through flight, landing and ease-back.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Engine.UI;
using Slowshot.FirstPerson;
using Slowshot.Game.BulletTime;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Content.Scenes.Modes;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.BulletTime;

/// <summary>
/// In each mode that replays kills, a killing sniper shot is watched clean: while the bullet flies no
/// HUD canvas is drawn and only the skip hint is up; once the bullet lands (flown out or skipped) the
/// HUD is back as it was and the hint is gone, through the slowed ease-back too.
/// </summary>
public sealed class ReplayHudInModesTests
{
    private static readonly string[] _playerHud = ["Gameplay HUD", "Player HUD", "Damage Indicator"];

    /// <summary>
    /// Four modes, each with and without a skip, give eight cases.
    /// </summary>
    public static TheoryData<ModesTypes, bool> Cases()
    {
        var data = new TheoryData<ModesTypes, bool>();
        foreach (var mode in new[] { ModesTypes.Campaign, ModesTypes.CampaignZombie, ModesTypes.SniperMode, ModesTypes.Multiplayer })
        {
            data.Add(mode, false);
            data.Add(mode, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheReplay_ShowsOnlyItselfAndItsHint_AndTheHudComesBackAfterIt(ModesTypes mode, bool skipped)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        // A mode without a first level in the records gets a minimal one made here. The selection
        // is set before the scenes load, and the same records are passed to the catalogue.
        records.Selection.selectedLevel = records.FindLevel(mode, 1)
            ?? new LevelDataFile { modeType = mode, environment = EnvironmenName.RuinedCity, UID = "MP" };
        using var host = new HeadlessHost(new WorldOptions { Seed = 12, Catalogue = GameScenes.CreateCatalogue(records) });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(EnumText.Of(records.Selection.selectedLevel.environment));
        // The environment scene is loaded by name, and the mode's own scene must then appear
        // beside it within ten frames.
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(EnumText.Of(mode)) is not null, 10), $"the {mode} scene was not added");

        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        Assert.True(host.RunUntil(() => Enemies().Count > 0, 60 * 30), $"no enemy came in {mode}");
        var gun = DrawSniper(host, player);
        gun.BaseSpread = 0f;
        // Far more than the hit points, because a replay needs the weapon's own damage to kill
        // whichever body part is hit.
        gun.Damage = 5000;

        // Only multiplayer has the extra match canvas.
        var hudNames = mode == ModesTypes.Multiplayer ? [.. _playerHud, "Match HUD"] : _playerHud;
        var hud = EngineObject.FindObjectsByType<Canvas>().Where(c => hudNames.Contains(c.Name)).ToList();
        // Comparing sorted names fails on a missing canvas and also on a duplicate one.
        Assert.Equal(hudNames.Order(), hud.Select(c => c.Name).Order());
        Assert.All(hud, c => Assert.True(c.IsActiveAndEnabled, $"{c.Name} was not up before the shot"));

        var enemy = Enemies()[0];
        // Switching the AI off keeps it from walking away, and 8 m straight ahead makes for a
        // short shot. The frame that follows runs before the collider's centre is read for aiming.
        enemy.Enabled = false;
        enemy.Transform.Position = player.Transform.Position + (player.Transform.Forward * 8f);
        host.Step();
        AimAt(player, enemy.GetComponentsInChildren<BodyPartReceiver>()[0].GetComponent<Collider>()!.Bounds.Center);
        Assert.True(gun.TryFire());
        var replay = gun.GameObject.GetComponent<BulletTimeWeapon>()!;
        var controller = replay.slowmoBulletReference!;
        var hint = controller.GetComponent<ReplaySkipHint>()!;
        Assert.True(replay.IsFlying);

        host.Step();
        host.Step();
        Assert.True(controller.IsFlying);
        Assert.All(hud, c => Assert.False(c.IsActiveAndEnabled, $"{c.Name} is drawn over the replay in {mode}"));
        Assert.Equal(1f, hint.group!.Alpha);

        if (skipped)
        {
            // Skipping must report success while the bullet is in flight; from here both paths
            // share the same checks.
            Assert.True(replay.SkipReplay());
        }
        else
        {
            Assert.True(host.RunUntil(() => !controller.IsFlying, 60 * 20));
        }
        host.Step();
        Assert.All(hud, c => Assert.True(c.IsActiveAndEnabled, $"{c.Name} did not come back after the replay in {mode}"));
        Assert.Equal(0f, hint.group.Alpha);

        // The slowed climb back to normal speed is live play: the HUD stays, the hint stays away.
        for (var frame = 0; replay.inBulletMode; frame++)
        {
            // Turns an ease-back that never ends into a failure instead of an endless loop.
            Assert.True(frame < 60 * 20, "the ease-back never ended");
            host.Step();
            Assert.True(hint.group.Alpha == 0f, "the skip hint came back on the live HUD");
            Assert.All(hud, c => Assert.True(c.IsActiveAndEnabled, $"{c.Name} left during the ease-back"));
        }
    }

    /// <summary>
    /// Only living characters of the enemy faction count, and only those with a body part, since
    /// the test takes the first part as its target.
    /// </summary>
    private static List<EnemyAI> Enemies() =>
        EngineObject.FindObjectsByType<EnemyAI>().Where(a => a.IsAlive && a.Faction == Factions.Enemy && a.GetComponentsInChildren<BodyPartReceiver>().Count > 0).ToList();

    /// <summary>
    /// Marks the first sniper rifle in the list as carried before switching to it, then waits until
    /// it is current and Ready, so that TryFire is not refused.
    /// </summary>
    private static Gun DrawSniper(HeadlessHost host, FirstPersonPlayer player)
    {
        var list = player.Weapons!;
        var index = Enumerable.Range(0, list.Weapons.Count).First(i => list.Weapons[i] is Gun { Type: WeaponType.Sniper });
        list.Weapons[index].Carried = true;
        list.StartSwitch(index);
        Assert.True(host.RunUntil(() => list.Current == list.Weapons[index] && !list.IsSwitching && list.Weapons[index].State == WeaponState.Ready, 600));
        return (Gun)list.Weapons[index];
    }

    /// <summary>
    /// The horizontal angle is relative to the player's body, so the body's own turn is taken off:
    /// a target at 90 degrees with the body at 30 gives 60. The vertical angle is negative upwards,
    /// so a point 30 degrees above the eye gives -30.
    /// </summary>
    private static void AimAt(FirstPersonPlayer player, Vector3 point)
    {
        var to = Vector3.Normalize(point - player.EyePosition);
        player.Look!.HorizontalAngle = (MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg) - player.Transform.EulerAngles.Y;
        player.Look.VerticalAngle = -MathF.Asin(to.Y) * Mathf.Rad2Deg;
        player.Look.ApplyPose();
    }
}
