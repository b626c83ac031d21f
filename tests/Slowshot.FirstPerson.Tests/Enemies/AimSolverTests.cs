using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson.Tests.Enemies;

public sealed class AimSolverTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void AimSolver_TurnsTheUpperBodyTowardsTheTarget_ByItsWeight(float weight, float shareOfTurn)
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        // The brain would lower the gun with no one to shoot at; here only the pose and the solver move.
        ai.Enabled = false;
        var solver = ai.GetComponent<AimSolver>()!;
        var target = new GameObject("Target").Transform;
        // 40 degrees to the right and a little lower than the chest.
        target.Position = solver.Bone!.Position + (Vector3.Transform(Vector3.UnitZ, Mathf.Euler(0f, 40f, 0f)) * 8f) - new Vector3(0f, 0.5f, 0f);
        solver.Target = target;
        solver.PositionWeight = weight;
        var animator = ai.Animator!;

        scene.Host.RunFrames(30, FightScene.Frame);
        animator.SetBool(EnemyAnimState.Aim, true);
        scene.Host.RunFrames(30, FightScene.Frame);

        var chestForward = solver.Bone.Forward;
        var turned = Mathf.Angle(Vector3.UnitZ, chestForward with { Y = 0f });
        Assert.InRange(turned, (40f * shareOfTurn) - 1.5f, (40f * shareOfTurn) + 1.5f);
        if (weight == 1f)
        {
            // With the arm raised by the aim pose, the barrel (down the muzzle point) points at the target.
            var gun = ai.Transform.FindDeep("Muzzle")!;
            var barrel = -gun.Up;
            Assert.True(Mathf.Angle(barrel, target.Position - gun.Position) < 12f, $"barrel {barrel} off the target");
        }
    }

    [Fact]
    public void AimSolver_NeverTwistsFurtherThanItsLimit()
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        ai.StandWatch = true;
        var solver = ai.GetComponent<AimSolver>()!;
        var behind = new GameObject("Behind").Transform;
        behind.Position = new Vector3(-1f, 1.3f, -8f);
        solver.Target = behind;
        solver.PositionWeight = 1f;

        scene.Host.RunFrames(5, FightScene.Frame);

        Assert.InRange(Mathf.Angle(Vector3.UnitZ, solver.Bone!.Forward), solver.MaxAngle - 1f, solver.MaxAngle + 1f);
    }
}
