/*
 * Tests how a blow to one part of a character reaches the receiver that owns it: a hit box scales
 * the blow and marks head hits, and a lean collider hands it to a player. The first test builds
 * bare objects in a HeadlessHost, while the other two use a FightScene. Blows are delivered by
 * calling ApplyDamage directly; a real ray is used only to check where the soldier's hit boxes
 * sit.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Damage;

public sealed class BodyPartReceiverTests
{
    [Theory]
    [InlineData(HitBodyType.Head, 3f, true, HitBodyType.Head)]
    [InlineData(HitBodyType.Head, 3f, false, HitBodyType.Body)]
    [InlineData(HitBodyType.Body, 0.5f, true, HitBodyType.Body)]
    [InlineData(HitBodyType.Body, 1f, false, HitBodyType.Body)]
    public void BodyPart_ScalesTheBlow_AndMarksHeadHitsFromThePlayerOnly(HitBodyType part, float multiplier, bool fromPlayer, HitBodyType passed)
    {
        using var host = new HeadlessHost();
        var character = new GameObject("Soldier").AddComponent<CharacterDamageReceiver>();
        var hitBox = new GameObject("Hit box", character.Transform).AddComponent<BodyPartReceiver>();
        hitBox.BodyType = part;
        hitBox.DamageMultiplier = multiplier;
        HitBodyType? killedBy = null;
        character.Killed += (_, blow, _) => killedBy = blow.BodyType;

        // With 1000 hit points the first blow can't kill, so only the scaling is measured: 20 at
        // multiplier 3 leaves 940, at 0.5 it leaves 990.
        character.HitPoints = 1000;
        hitBox.ApplyDamage(new DamageInfo(20f, null, false, Vector3.Zero, Vector3.UnitZ, fromPlayer, HitBodyType.Body));
        Assert.Equal(1000 - (int)MathF.Round(20f * multiplier), character.HitPoints);

        // With one point left even the halved blow kills, and Killed hands over the blow as the
        // hit box passed it on. The blow goes in marked Head, so the rows expecting Body prove
        // that the hit box replaces the mark.
        character.HitPoints = 1;
        hitBox.ApplyDamage(new DamageInfo(20f, null, false, Vector3.Zero, Vector3.UnitZ, fromPlayer, HitBodyType.Head));
        Assert.Equal(passed, killedBy);
    }

    public static TheoryData<string, float, string> RayCases => new()
    {
        { "head", 1.74f, "Head" },
        { "chest", 1.3f, "Torso" },
        { "knee", 0.5f, "LeftLeg" },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Soldier_HitBoxesSitWhereTheBodyIs(string where, float height, string part)
    {
        using var scene = new FightScene();
        // Yaw 180 turns the soldier towards -Z, the side the ray comes from.
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 180f, out _);
        scene.Host.Step(FightScene.Frame);
        // From the soldier's front at the given height, slightly to its right so a knee ray meets a leg.
        var offset = where == "knee" ? 0.11f : 0f;
        Assert.True(Physics.Raycast(new Vector3(offset, height, -5f), Vector3.UnitZ, out var hit, 10f, Physics.DefaultRaycastLayers));

        Assert.Equal(part, hit.Collider!.Name);
        Assert.Equal(FirstPersonLayers.EnemyBodyParts, hit.Collider.GameObject.Layer);
        var receiver = hit.Collider.GetComponent<BodyPartReceiver>()!;
        Assert.Same(ai, receiver.Ai);
        Assert.Equal(part == "Head" ? HitBodyType.Head : HitBodyType.Body, receiver.BodyType);
    }

    [Fact]
    public void LeanCollider_PassesTheBlowToThePlayer()
    {
        using var scene = new FightScene();
        var player = scene.Player(Vector3.Zero, out var received);
        var lean = new GameObject("Lean", player.Transform) { Layer = FirstPersonLayers.LeanCollider }.AddComponent<LeanColliderReceiver>();
        var otherPlayer = new GameObject("Other").AddComponent<RecordingReceiver>();

        // The test sets no Player before this blow, and it still reaches the receiver on the
        // parent object. Once Player is assigned, the next blow goes there alone, which is why
        // each receiver must hold a single hit.
        lean.ApplyDamage(new DamageInfo(7f, null, false, Vector3.Zero, Vector3.UnitZ, false));
        lean.Player = otherPlayer;
        lean.ApplyDamage(new DamageInfo(9f, null, false, Vector3.Zero, Vector3.UnitZ, false));

        Assert.Equal(7f, Assert.Single(received.Hits).Amount);
        Assert.Equal(9f, Assert.Single(otherPlayer.Hits).Amount);
    }
}
