using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson;

namespace Slowshot.Game.Tests.Mission;

/// <summary>
/// The first mission a new player meets is fair: wherever the player starts, the view faces the way the
/// first wave comes from, so someone who only stands and looks sees an enemy before being worn down.
/// </summary>
public sealed class FirstMissionFairnessTests
{
    /// <summary>Whether an enemy stands in the middle of the player's view with nothing between them.</summary>
    private static bool InView(FirstPersonPlayer player, EnemyAI enemy)
    {
        var camera = player.MainCamera!;
        var eye = camera.Transform.Position;
        var point = enemy.HeadPoint;
        var to = point - eye;
        var distance = to.Length();
        if (distance < 0.5f)
        {
            return true;
        }
        // A 16:9 view, less a margin: an enemy at the very edge of the screen does not count.
        var halfVertical = camera.FieldOfView * 0.5f * Mathf.Deg2Rad;
        var halfHorizontal = MathF.Atan(MathF.Tan(halfVertical) * 16f / 9f) * 0.85f;
        var forward = camera.Transform.Forward;
        var flatForward = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var flatTo = new Vector2(to.X, to.Z);
        if (flatTo.LengthSquared() < 1e-4f)
        {
            return false;
        }
        var yaw = MathF.Acos(Math.Clamp(Vector2.Dot(flatForward, Vector2.Normalize(flatTo)), -1f, 1f));
        var pitch = MathF.Abs(MathF.Atan2(to.Y, flatTo.Length()) - MathF.Atan2(forward.Y, new Vector2(forward.X, forward.Z).Length()));
        if (yaw > halfHorizontal || pitch > halfVertical * 0.85f)
        {
            return false;
        }
        if (!Physics.Raycast(eye, to / distance, out var hit, distance + 0.5f, Gun.DefaultSightMask, QueryTriggerInteraction.Ignore))
        {
            return false;
        }
        return hit.Collider is { } c && c.GetComponentInParent<EnemyAI>() == enemy;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void AtCampaignOne_APlayerWhoOnlyStands_SeesAnEnemyAheadBeforeLosingAThirdOfTheirHealth(int seed)
    {
        using var mission = new CampaignScene(seed);
        var host = mission.Host;
        var player = EngineObject.FindFirstObjectByType<FirstPersonPlayer>()!;
        var registry = CharacterRegistry.For(host.World);
        var full = player.MaximumHitPoints;
        var seen = false;
        var worn = false;
        host.RunUntil(() =>
        {
            foreach (var enemy in registry.Living)
            {
                if (InView(player, enemy))
                {
                    seen = true;
                }
            }
            worn = player.HitPoints < full * 0.7f;
            return seen || worn || player.IsDead;
        }, 60 * 60);
        var start = player.Transform.Position;
        Assert.True(seen, $"seed {seed}: the player at ({start.X:0}, {start.Y:0}, {start.Z:0}) facing {player.MainCamera!.Transform.EulerAngles.Y:0}° saw no one before health fell to {player.HitPoints:0} of {full:0}");
    }
}
