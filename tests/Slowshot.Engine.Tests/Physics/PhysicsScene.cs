/*
 * Builds named game objects carrying one collider each, so that a physics test can lay out its
 * scene in a few lines. The factories take no world as an argument, so a test creates its
 * HeadlessHost before calling them. Body then makes a finished collider's object a moving one, and
 * TriggerLog, added to an object, collects trigger callbacks as text in the order they arrive.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in a headless world.</summary>
internal static class PhysicsScene
{
    public static BoxCollider Box(Vector3 position, Vector3 size, Quaternion? rotation = null, string name = "box", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, string name = "sphere", int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Height is the whole length, round ends included: radius 0.5 and height 3 reach 1.5 from the
    /// centre. Direction picks the long axis: 0 is x, 1 is y and 2 is z.
    /// </summary>
    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int direction = 1, string name = "capsule")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    /// <summary>A 40 m square slab whose top is at y = 0.</summary>
    public static BoxCollider Floor(string name = "floor") => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), name: name);

    public static Rigidbody Body(Collider collider, bool kinematic = false)
    {
        var body = collider.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }
}

/// <summary>Writes down every trigger contact its object hears.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Events { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}
