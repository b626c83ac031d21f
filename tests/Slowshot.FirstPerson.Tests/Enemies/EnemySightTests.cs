/*
 * Tests whom an EnemyAI sees and how it hunts. The sight tests hold the enemy in place, let the
 * world run for half a second and then read its target fields, varying the player's place, walls,
 * leaning and faction. The hunting test lets the enemy run and watches its path around a wall on
 * every check until it fires. All of them work in a FightScene, whose floor and boxes are real
 * colliders.
 */
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Enemies;

public sealed class EnemySightTests
{
    /// <summary>
    /// The number after the position is the wall's height, with 0 for no wall. The side case stands
    /// about 59 degrees off the enemy's forward direction (10 across, 6 ahead) and some 11.7 away,
    /// inside the sight range of 30 set by the test.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> Cases => new()
    {
        { "ahead in range", new Vector3(0f, 0f, 12f), 0f, true },
        { "off to the side, inside the view", new Vector3(10f, 0f, 6f), 0f, true },
        { "beyond sight range", new Vector3(0f, 0f, 40f), 0f, false },
        { "behind, outside the view", new Vector3(0f, 0f, -12f), 0f, false },
        { "behind a wall", new Vector3(0f, 0f, 12f), 3f, false },
        { "over a low wall", new Vector3(0f, 0f, 12f), 0.8f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sight_SeesThePlayer_InRangeAndView_NotThroughWalls(string situation, Vector3 player, float wallHeight, bool sees)
    {
        using var scene = new FightScene();
        if (wallHeight > 0f)
        {
            // Half the height as centre stands the wall on the floor, midway to a player at 12.
            FightScene.Box("Wall", new Vector3(0f, wallHeight / 2f, 6f), new Vector3(8f, wallHeight, 0.4f));
        }
        var target = scene.Player(player, out _);
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        ai.SightRange = 30f;
        ai.StandWatch = true;
        ai.RunSpeed = 0f;
        // With turning and running stopped the enemy keeps looking along +Z; otherwise it might
        // turn and find the player meant to be behind it.
        ai.TurnSpeed = 0f;

        scene.Host.RunSeconds(0.5f, FightScene.Frame);

        Assert.True(sees == (ai.TargetVisible && ai.Target == target.Transform), situation);
        if (sees)
        {
            // The remembered position is the player's feet, with the eye height kept apart from
            // it.
            Assert.Equal(player, ai.LastVisibleTargetPosition);
            Assert.Equal(target.EyeHeight, ai.TargetEyeHeight);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sight_FindsTheLeanObject_OnlyWhileThePlayerLeansOutFromCover(bool leaning)
    {
        using var scene = new FightScene();
        FightScene.Box("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(3f, 3f, 0.4f));
        var player = scene.Player(new Vector3(0f, 0f, 7f), out _);
        var lean = new GameObject("Lean", player.Transform) { Layer = FirstPersonLayers.LeanCollider };
        // The wall ends at x 1.5 and hides the body at x 0. A line from x 0 to the lean object's
        // centre at x 1.9 crosses the wall's near face at about 1.57, just clear of the end.
        lean.Transform.LocalPosition = new Vector3(1.9f, 1.5f, 0f);
        lean.AddComponent<SphereCollider>().Radius = 0.25f;
        player.LeanObject = lean.Transform;
        player.IsLeaning = leaning;
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        ai.StandWatch = true;
        ai.RunSpeed = 0f;

        scene.Host.RunSeconds(0.5f, FightScene.Frame);

        Assert.Equal(leaning, ai.TargetVisible);
        Assert.Equal(leaning ? lean.Transform : null, ai.Target);
        if (leaning)
        {
            // The target is now the lean object itself, which already sits at the height to aim
            // at, so nothing is added.
            Assert.Equal(0f, ai.TargetEyeHeight);
            Assert.Equal(lean.Transform.Position, ai.LastVisibleTargetPosition);
        }
    }

    [Fact]
    public void Sight_TargetsACharacterOfAnotherFaction_NotItsOwnSide()
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        // The friend stands nearer to the first enemy than the foe does, about 6.3 against 9.2, so
        // choosing by distance alone would pick the wrong one.
        var friend = scene.Enemy(EnemyKind.Rifleman, new Vector3(-2f, 0f, 6f), 0f, out _);
        var foe = scene.Enemy(EnemyKind.Heavy, new Vector3(2f, 0f, 9f), 180f, out _);
        foe.Faction = Factions.Player;
        foreach (var a in new[] { ai, friend, foe })
        {
            a.StandWatch = true;
            a.RunSpeed = 0f;
        }

        scene.Host.RunSeconds(0.5f, FightScene.Frame);

        Assert.Same(foe, ai.TargetAI);
        Assert.Same(foe, friend.TargetAI);
        // Both others are hostile to the foe, so either is a right answer.
        Assert.Contains(foe.TargetAI, new[] { ai, friend });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HuntPlayer_GoesRoundAWallToTheShootingRange_NeverThroughIt(bool walkGrid)
    {
        using var scene = new FightScene();
        var wall = FightScene.Box("Wall", new Vector3(0f, 1.5f, 8f), new Vector3(10f, 3f, 0.6f));
        // The hunt must succeed both with a NavGrid to plan on and without one.
        if (walkGrid)
        {
            var grid = new GameObject("Walk grid").AddComponent<NavGrid>();
            grid.Min = new Vector3(-20f, 0f, -20f);
            grid.Max = new Vector3(20f, 0f, 20f);
        }
        var target = scene.Player(new Vector3(0f, 0f, 16f), out _);
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out var weapon);
        ai.HuntPlayer = true;
        ai.ShootRange = 8f;

        var inside = 0;
        var wallBounds = wall.Bounds;
        // The condition doubles as a probe: each time it is evaluated it samples the hunter's
        // position and counts any spot inside the wall. The limit is 64 * 30 frames, or 30 s.
        var reached = scene.Host.RunUntil(() =>
        {
            var p = ai.Position;
            // The capsule's centre never gets into the wall (half its radius of give for sliding along it).
            if (MathF.Abs(p.X) < 5f + 0.15f && MathF.Abs(p.Z - 8f) < 0.3f + 0.15f)
            {
                inside++;
            }
            return weapon.FireTimes.Count > 0;
        }, 64 * 30, FightScene.Frame);

        Assert.True(reached, $"the hunter never got a shot; it stopped at {ai.Position}");
        Assert.Equal(0, inside);
        Assert.True(ai.TargetVisible);
        // Half a unit of slack is allowed beyond the shooting range of 8; the hunter starts 16
        // away, so it must have moved closer.
        Assert.True(Vector3.Distance(ai.Position, target.Transform.Position) <= ai.ShootRange + 0.5f);
        Assert.True(MathF.Abs(ai.Position.X) > 4f || ai.Position.Z > wallBounds.Max.Z, "it should have come round the wall's end");
    }
}
