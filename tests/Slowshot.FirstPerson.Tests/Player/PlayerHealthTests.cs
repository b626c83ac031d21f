/*
 * Checks the player's hit points, death, reset, damage arrow and frame event. The tests call the
 * player's damage and heal methods directly and step the host only where an effect needs frames to
 * show. RecordingWeaponList is put in through the factory options to observe a reset from inside,
 * at the moment it selects a weapon.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Player;

public class PlayerHealthTests
{
    [Theory]
    [InlineData(95f, 25f, 120f)]
    [InlineData(40f, 25f, 65f)]
    [InlineData(100f, 50f, 150f)]
    public void Heal_AddsWithoutCapping(float start, float gain, float expected)
    {
        using var scene = new PlayerScene();
        scene.Player.HitPoints = start;
        scene.Player.Heal(gain);
        Assert.Equal(expected, scene.Player.HitPoints);
    }

    [Fact]
    public void Death_PlaysTheSoundAndRaisesTheDeathListOnce()
    {
        using var scene = new PlayerScene();
        var deaths = 0;
        scene.Player.Died.AddListener(() => deaths++);
        var attacker = new GameObject("Shooter").Transform;
        // From 100 hit points the first blow leaves 40 and the second -20, which kills. The two
        // later blows, one through each overload, must change nothing: the total stays at -20 and
        // the listener has run once.
        scene.Player.ApplyDamage(60f, attacker, false);
        Assert.False(scene.Player.IsDead);
        scene.Player.ApplyDamage(60f, attacker, false);
        scene.Player.ApplyDamage(60f, attacker, true);
        scene.Player.ApplyDamage(new DamageInfo(30f, null, false, Vector3.Zero, Vector3.UnitZ, false));
        scene.Host.RunFrames(5);
        Assert.True(scene.Player.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(-20f, scene.Player.HitPoints);
        Assert.False(scene.Player.GetComponent<PlayerTarget>()!.IsAlive);
        Assert.True(AudioSystem.For(scene.Host.World).VoiceCount > 0);
    }

    [Fact]
    public void Reset_RestoresTheMaximum_ThenSelectsThePrimaryWeapon()
    {
        using var scene = new PlayerScene(options: new PlayerFactoryOptions { WeaponListType = typeof(RecordingWeaponList) });
        var list = (RecordingWeaponList)scene.Weapons;
        scene.Player.ApplyDamage(70f, null, false);
        scene.Player.ResetPlayer();
        // The blow of 70 left 30 hit points, so reading 100 here proves that the reset heals
        // before it selects. The single selection is counted from the creation of the scene.
        Assert.Equal(100f, list.HitPointsWhenSelected);
        Assert.Equal(1, list.Selections);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 90f)]
    [InlineData(-10f, 270f)]
    public void DamageFromAnAttacker_PointsTheArrowAtThem(float attackerX, float expectedAngle)
    {
        using var scene = new PlayerScene();
        var shooter = new GameObject("Shooter");
        // The player stands at the origin facing +Z. An attacker straight ahead is at 0 degrees,
        // one at x = 10 at 90, and one at x = -10 at 270.
        shooter.Transform.Position = attackerX == 0f ? new Vector3(0f, 1.6f, 10f) : new Vector3(attackerX, 1.6f, 0f);
        var reports = new List<DamageReport>();
        scene.Player.DamageIndicator!.Damaged.AddListener(reports.Add);
        scene.Player.ApplyDamage(12f, shooter.Transform, false);
        var indicator = scene.Player.DamageIndicator;
        Assert.Equal(new DamageReport(12f, shooter), Assert.Single(reports));
        var angle = indicator.AngleTowards(shooter);
        Assert.NotNull(angle);
        // DeltaAngle measures the short way round the circle, so 359 degrees counts as one degree
        // from 0.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expectedAngle, angle!.Value)) < 2f, $"arrow at {angle}");
        scene.Host.RunSeconds(indicator.FadeSeconds + 0.1f);
        Assert.Equal(0f, indicator.StrongestAlpha);
    }

    [Fact]
    public void FrameStarting_SeesTheHitPointsBeforeTheZoomRuns_EveryFrame()
    {
        using var scene = new PlayerScene();
        var seen = new List<(float Hp, bool Zoomed)>();
        scene.Player.FrameStarting += p => seen.Add((p.HitPoints, p.Zoomed));
        scene.Draw(PlayerFactory.SniperIndex);
        // Drops the frames spent drawing the rifle, leaving just the two stepped below.
        seen.Clear();
        scene.Input.SetMouseButton(MouseButton.Right, true);
        scene.Host.Step();
        scene.Player.ApplyDamage(10f, null, false);
        scene.Host.Step();
        // The event comes before the zoom in a frame, so the first frame still sees no zoom though
        // the button is down. The second sees that zoom and the 10 damage dealt between the steps.
        Assert.Equal(new[] { (100f, false), (90f, true) }, seen);
    }

    private sealed class RecordingWeaponList : WeaponList
    {
        public int Selections { get; private set; }

        public float HitPointsWhenSelected { get; private set; }

        public override void SelectPrimaryWeapon()
        {
            // Hit points are read before the base method runs, so they show the state in which the
            // reset made the call.
            Selections++;
            HitPointsWhenSelected = Owner!.HitPoints;
            base.SelectPrimaryWeapon();
        }
    }
}
