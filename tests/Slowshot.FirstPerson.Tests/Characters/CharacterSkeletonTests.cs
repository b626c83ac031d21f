/*
 * Checks that character bodies hold together, move smoothly and share their meshes. The first
 * class uses a FightScene to run an enemy frame by frame, once as a ragdoll after a deadly blow
 * and once through animator changes, and measures its parts after each step. The second builds two
 * bodies of the same look and compares their renderers pair by pair. The motion tests depend on
 * the fixed frame length in FightScene.Frame, because their limits are per frame or count frames.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.FirstPerson.Tests.Enemies;

namespace Slowshot.FirstPerson.Tests.Characters;

public sealed class CharacterSkeletonTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(240f)]
    public void AThrownRagdoll_KeepsEveryLimbOnItsJoint(float blowForce)
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Heavy, Vector3.Zero, 0f, out _);
        var ragdoll = ai.GetComponent<Ragdoll>()!;
        scene.Host.RunFrames(3, FightScene.Frame);
        // How far each part's centre may be from the trunk's: the two arms of its joint, end to end.
        var torso = ragdoll.Pieces[0].Part;
        var reach = new Dictionary<Transform, float>();
        foreach (var piece in ragdoll.Pieces)
        {
            if (piece.Joint is { } joint)
            {
                // A part and the trunk each keep a fixed distance to the joint between them, so
                // their centres can never be further apart than the two added up, however the
                // joint bends. With 0.3 and 0.2 the limit is 0.5, plus the 0.06 of slack allowed
                // below. Measured before the blow, while the body is still whole.
                reach[piece.Part] = Vector3.Distance(torso.Position, joint.Position) + Vector3.Distance(piece.Part.Position, joint.Position);
            }
        }

        ai.Receiver!.ApplyDamage(new DamageInfo(1000f, null, false, ai.AimPoint, new Vector3(0.3f, 0.2f, 1f), true, Force: blowForce));
        // Three seconds at 64 frames a second, checked after each step so that a limb that parts
        // and snaps back is caught too.
        for (var frame = 0; frame < 64 * 3; frame++)
        {
            scene.Host.Step(FightScene.Frame);
            foreach (var (part, most) in reach)
            {
                Assert.True(Vector3.Distance(part.Position, torso.Position) < most + 0.06f, $"{part.Name} came away from the body at frame {frame}");
            }
        }
        // Guards the loop above, which a body left standing would also pass.
        Assert.True(torso.Position.Y < 0.8f, "the body did not fall");
    }

    [Theory]
    [InlineData("Speed", 3.4f)]
    [InlineData("Aim", 1f)]
    [InlineData("Crouch", 1f)]
    [InlineData("Hit", 1f)]
    [InlineData("Dead", 1f)]
    public void EveryChangeOfPose_IsBlended_NoJointJumpsFromOneFrameToTheNext(string parameter, float value)
    {
        using var scene = new FightScene();
        var ai = scene.Enemy(EnemyKind.Rifleman, Vector3.Zero, 0f, out _);
        // With the enemy's own logic off, only this test sets the animator's parameters.
        ai.Enabled = false;
        var animator = ai.Animator!;
        // From a walk, so the change meets a moving pose.
        animator.SetFloat("Speed", 1.6f);
        scene.Host.RunFrames(40, FightScene.Frame);
        var bones = ai.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform).ToArray();
        var before = bones.Select(b => (b.Position, b.Rotation)).ToArray();
        // Parameters differ in kind: Hit is a trigger and ignores the value, Speed takes it as a
        // number, and the rest are switches that any value above 0 turns on.
        switch (parameter)
        {
            case "Hit":
                animator.SetTrigger("Hit");
                break;
            case "Speed":
                animator.SetFloat(parameter, value);
                break;
            default:
                animator.SetBool(parameter, value > 0f);
                break;
        }
        var moved = false;
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Host.Step(FightScene.Frame);
            for (var i = 0; i < bones.Length; i++)
            {
                var turn = Mathf.Angle(Vector3.Transform(Vector3.UnitY, before[i].Rotation), Vector3.Transform(Vector3.UnitY, bones[i].Rotation));
                var shift = Vector3.Distance(before[i].Position, bones[i].Position);
                // A 64th of a second: a knee at a run swings up to about 15 degrees; a pop is tens.
                Assert.True(turn < 20f, $"{bones[i].Name} turned {turn:0.#} degrees in one frame after {parameter}");
                Assert.True(shift < 0.12f, $"{bones[i].Name} jumped {shift:0.###} m in one frame after {parameter}");
                // The limits would also hold for a frozen body, so at least one bone has to turn
                // by more than half a degree in a frame.
                moved |= turn > 0.5f;
                // Each frame is compared with the one before it. Measured from the first pose, a
                // smooth but long movement would soon break the 20 degree limit.
                before[i] = (bones[i].Position, bones[i].Rotation);
            }
        }
        Assert.True(moved, "the pose never moved");
    }
}

/// <summary>
/// Builds two characters of each look and requires them to use the very same mesh and material
/// objects, which is what lets a squad be drawn in batches. It then checks that looks other than
/// the rifleman have a shape of their own.
/// </summary>
public sealed class CharacterMeshSharingTests
{
    public static TheoryData<string> Looks => new() { "Rifleman", "Heavy", "Sentry", "Assaulter", "Companion", "Opponent" };

    [Theory]
    [MemberData(nameof(Looks))]
    public void TwoSoldiersOfALook_DrawTheSameFewMeshes_SoASquadBatches(string name)
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 1 });
        // Names without an arm fall back to Rifleman, so a look added to the list needs one here
        // or it would only test the rifleman again.
        var look = name switch
        {
            "Heavy" => CharacterLooks.Heavy,
            "Sentry" => CharacterLooks.Sentry,
            "Assaulter" => CharacterLooks.Assaulter,
            "Companion" => CharacterLooks.Companion,
            "Opponent" => CharacterLooks.Opponent,
            _ => CharacterLooks.Rifleman,
        };
        // Both bodies use the same enemy kind, so the look alone decides the meshes.
        var a = EnemyTemplates.Build(new GameObject("A"), EnemyKind.Rifleman, look: look, withDefaultGun: false);
        var b = EnemyTemplates.Build(new GameObject("B"), EnemyKind.Rifleman, look: look, withDefaultGun: false);
        var first = a.GetComponentsInChildren<MeshRenderer>();
        var second = b.GetComponentsInChildren<MeshRenderer>();

        // One mesh per bone: eleven bones and the gun, no more.
        Assert.InRange(first.Count, 11, 12);
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            Assert.NotNull(first[i].SharedMesh);
            // Compares references, so equal copies would fail. Renderers are matched by index,
            // which relies on both bodies being built in the same order.
            Assert.Same(first[i].SharedMesh, second[i].SharedMesh);
            Assert.Same(first[i].Material, second[i].Material);
        }
        // Every kind has its own silhouette: its head and trunk are built differently from a rifleman's.
        if (look != CharacterLooks.Rifleman)
        {
            var rifleman = CharacterMeshes.For(CharacterLooks.Rifleman);
            var meshes = CharacterMeshes.For(look);
            // The two counts are compared as a pair, so a difference in either head or trunk is
            // enough.
            Assert.NotEqual((rifleman.Head.VertexCount, rifleman.Torso.VertexCount), (meshes.Head.VertexCount, meshes.Torso.VertexCount));
        }
    }
}
