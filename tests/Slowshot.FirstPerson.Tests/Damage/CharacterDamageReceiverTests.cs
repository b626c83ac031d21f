/*
 * Tests how a CharacterDamageReceiver counts down hit points and announces a death. The first two
 * tests drive a bare receiver with blows from the Blow helper and check when, how often and in
 * which order the death callbacks run. The last one kills complete enemies in a FightScene and
 * compares the animated death of a Rifleman with the ragdoll fall of a Heavy. Local events and
 * those of the world's CharacterRegistry are checked side by side.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Damage;

public sealed class CharacterDamageReceiverTests
{
    private static DamageInfo Blow(float amount, bool fromPlayer = true, HitBodyType type = HitBodyType.Body) =>
        new(amount, null, false, Vector3.Zero, Vector3.UnitZ, fromPlayer, type);

    /// <summary>
    /// In the fractions row 0.2 costs a whole point (10 to 9), 4.5 costs 5 (9 to 4) and 4.4 costs
    /// 4, so a small positive blow still takes one point and a half rounds up. Hit points may end
    /// below zero, as 20 - 40 = -20 shows, but a dead target loses no more. Zero, negative and NaN
    /// amounts change nothing.
    /// </summary>
    public static TheoryData<string, int, float[], int[], int> DeathCases => new()
    {
        // situation, starting hit points, hits, hit points after each hit, hit (1-based) that kills (0: none)
        { "worn down, later hits ignored", 100, new[] { 40f, 40f, 40f, 40f }, new[] { 60, 20, -20, -20 }, 3 },
        { "exactly to zero", 30, new[] { 10f, 20f, 5f }, new[] { 20, 0, 0 }, 2 },
        { "one point left", 1, new[] { 1f }, new[] { 0 }, 1 },
        { "fractions round to whole points", 10, new[] { 0.2f, 4.5f, 4.4f }, new[] { 9, 4, 0 }, 3 },
        { "already at zero", 0, new[] { 50f, 50f }, new[] { 0, 0 }, 0 },
        { "already below zero", -5, new[] { 5f }, new[] { -5 }, 0 },
        { "harmless blows", 5, new[] { 0f, -3f, float.NaN }, new[] { 5, 5, 5 }, 0 },
    };

    [Theory]
    [MemberData(nameof(DeathCases))]
    public void DeathList_RunsOnce_AtTheHitFromAtLeastOneToZeroOrBelow(string situation, int start, float[] hits, int[] after, int killingHit)
    {
        using var host = new HeadlessHost();
        var receiver = new GameObject("Target").AddComponent<CharacterDamageReceiver>();
        receiver.HitPoints = start;
        var deaths = new List<int>();
        // Declared outside the loop because the death listener captures it: at a death it records
        // the index of the hit being applied at that moment.
        var hit = 0;
        receiver.OnDeath.AddListener(() => deaths.Add(hit));

        for (; hit < hits.Length; hit++)
        {
            receiver.ApplyDamage(Blow(hits[hit]));
            Assert.True(after[hit] == receiver.HitPoints, $"{situation}: after hit {hit + 1}");
        }

        // The table counts hits from 1 and the listener from 0, so a killing hit of 3 must give
        // the list { 2 }. Comparing whole lists also catches a second run of the death list.
        Assert.Equal(killingHit == 0 ? Array.Empty<int>() : new[] { killingHit - 1 }, deaths.ToArray());
        // A target that starts at zero or below has not died by a hit, so IsDead stays false for
        // it although it has no hit points left.
        Assert.Equal(killingHit != 0, receiver.IsDead);
    }

    public static TheoryData<HitBodyType[], bool> HeadShotCases => new()
    {
        { new[] { HitBodyType.Head, HitBodyType.Body }, false },
        { new[] { HitBodyType.Body, HitBodyType.Head }, true },
        { new[] { HitBodyType.Head, HitBodyType.Head, HitBodyType.Head }, true },
    };

    [Theory]
    [MemberData(nameof(HeadShotCases))]
    public void Killed_SaysHeadShot_OnlyWhenTheKillingHitStruckTheHead_AfterTheDeathList(HitBodyType[] hits, bool headShot)
    {
        using var host = new HeadlessHost();
        var receiver = new GameObject("Target").AddComponent<CharacterDamageReceiver>();
        // Two blows of 30 use up 60 points, so the second entry of each case decides the head
        // shot. The third head hit of the last case lands on a dead target and must add nothing to
        // the order list.
        receiver.HitPoints = 60;
        var order = new List<string>();
        receiver.OnDeath.AddListener(() => order.Add("death list"));
        receiver.Killed += (_, _, head) => order.Add($"killed head={head}");
        CharacterRegistry.For(host.World).EnemyKilled += (_, _, head) => order.Add($"registry head={head}");

        foreach (var type in hits)
        {
            receiver.ApplyDamage(Blow(30f, true, type));
        }

        Assert.Equal(new[] { "death list", $"killed head={headShot}", $"registry head={headShot}" }, order);
    }

    [Theory]
    [InlineData(EnemyKind.Rifleman, true, 1)]
    [InlineData(EnemyKind.Rifleman, false, 1)]
    [InlineData(EnemyKind.Heavy, true, 0)]
    public void KillNotice_ComesWithAnAnimatedDeath_NeverWithARagdollFall(EnemyKind kind, bool fromPlayer, int notices)
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(kind, Vector3.Zero, 0f, out _);
        var receiver = ai.Receiver!;
        var shown = new List<bool>();
        receiver.KillNotice += (_, _, byPlayer) => shown.Add(byPlayer);
        var registryNotices = 0;
        CharacterRegistry.For(scene.Host.World).KillNotice += (_, _, _) => registryNotices++;
        scene.Host.RunFrames(3, FightScene.Frame);

        receiver.ApplyDamage(new DamageInfo(1000f, null, false, ai.AimPoint, Vector3.UnitZ, fromPlayer));
        // The notice and the fall play out over the frames after the blow, so both are looked at
        // only once this time has passed.
        scene.Host.RunSeconds(1.5f, FightScene.Frame);

        Assert.Equal(notices, shown.Count);
        Assert.Equal(notices, registryNotices);
        // The list is empty for the Heavy, where this check passes by itself; the count above is
        // what rules out a notice there.
        Assert.All(shown, byPlayer => Assert.Equal(fromPlayer, byPlayer));
        Assert.False(ai.IsAlive);
        Assert.DoesNotContain(ai, CharacterRegistry.For(scene.Host.World).Living);
        var ragdoll = ai.GetComponent<Ragdoll>();
        if (kind == EnemyKind.Heavy)
        {
            Assert.True(ragdoll!.HasFallen);
            // Every piece must have a physics body, or it would not take part in the fall.
            Assert.All(ragdoll.Pieces, p => Assert.NotNull(p.Body));
            // Held together at the joints: the head stays by the torso as the body falls.
            Assert.True(Vector3.Distance(ragdoll.Pieces[0].Part.Position, ragdoll.Pieces[1].Part.Position) < 0.8f);
            Assert.True(ragdoll.Pieces[0].Part.Position.Y < 1f, "the torso should have fallen");
        }
        else
        {
            Assert.Null(ragdoll);
            Assert.True(ai.Animator!.GetBool(EnemyAnimState.Dead));
            Assert.Equal(CharacterPoseState.Dead, ai.Animator.Pose.State);
        }
    }
}
