using Slowshot.Engine;
using Slowshot.FirstPerson;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Records;
using Slowshot.Game.Enums;
using Slowshot.Game.Profile;

namespace Slowshot.Game.Tests.BulletTime;

/// <summary>
/// Looking through the sniper's scope shows the scope picture alone: whenever the scope overlay is up,
/// the weapon camera draws nothing of the held gun, its hands and arms, or its muzzle flash, through a
/// shot and its reload as well.
/// </summary>
public sealed class ScopedViewTests
{
    [Theory]
    [InlineData(ModesTypes.Campaign, 1)]
    [InlineData(ModesTypes.SniperMode, 1)]
    [InlineData(ModesTypes.CampaignZombie, 1)]
    public void ThroughTheScope_NoPartOfTheHeldGunIsDrawn(ModesTypes mode, int level)
    {
        var records = GameRecords.Load(GameRecords.DefaultFolder);
        records.Selection.selectedLevel = records.FindLevel(mode, level);
        using var host = new HeadlessHost(new WorldOptions { Seed = 5, Catalogue = GameScenes.CreateCatalogue(records) });
        host.World.Application.ReachabilityOverride = NetworkReachability.NotReachable;
        host.LoadScene(EnumText.Of(records.Selection.selectedLevel!.environment));
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(EnumText.Of(mode)) is not null, 10));
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        player.InputEnabled = false;
        var list = player.Weapons!;
        var sniper = Enumerable.Range(0, list.Weapons.Count).First(i => list.Weapons[i] is Gun { Type: WeaponType.Sniper, HideMeshesOnZoom: true });
        var gun = (Gun)list.Weapons[sniper];
        list.StartSwitch(sniper);
        Assert.True(host.RunUntil(() => list.Current == gun && gun.State == WeaponState.Ready, 600));
        // Up at the sky: the shots hit nothing, so no kill replay takes the view.
        player.Look!.VerticalAngle = -80f;
        player.Look.ApplyPose();

        player.SetZoomRequest(true);
        Assert.True(host.RunUntil(() => player.FullyZoomed, 120));
        var scopedFrames = 0;
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 40 == 0 && gun.State == WeaponState.Ready)
            {
                gun.TryFire();
            }
            host.Step();
            if (gun.FakeScope is not { ActiveInHierarchy: true } || player.WeaponCamera is not { Enabled: true } view)
            {
                continue;
            }
            scopedFrames++;
            var drawn = EngineObject.FindObjectsByType<MeshRenderer>()
                .Where(r => r.IsActiveAndEnabled && view.DrawsLayer(r.GameObject.Layer))
                .Select(r => r.GameObject.Name)
                .Concat(EngineObject.FindObjectsByType<ParticleBurst>()
                    .Where(p => p.IsActiveAndEnabled && p.AliveCount > 0 && view.DrawsLayer(p.GameObject.Layer))
                    .Select(p => p.GameObject.Name))
                .ToList();
            Assert.True(drawn.Count == 0, $"frame {frame} ({gun.State}): drawn through the scope: {string.Join(", ", drawn)}");
        }
        Assert.True(scopedFrames > 60, $"the scope was up for only {scopedFrames} frames");
    }
}
