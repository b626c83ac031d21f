/*
 * Forwards physics calls to the world that is current when the call is made, so callers need no
 * PhysicsWorld reference. Nothing is stored here but constant layer masks: gravity, the trigger
 * setting and the ignored pairs are read and written through World.Current.Physics. A query passes
 * its arguments on unchanged, and what this layer adds is the defaults: unlimited distance, the
 * global trigger setting and a layer mask. Those mask defaults differ, since casts and CheckSphere
 * leave out "Ignore Raycast" while the overlap queries take in all layers.
 */
using System.Numerics;

namespace Slowshot.Engine;

/// <summary>
/// Physics queries and settings of the running world (<see cref="World.Current"/>): ray casts, sphere
/// casts and overlaps, gravity, and which colliders ignore which.
/// </summary>
public static class Physics
{
    /// <summary>The layer that ordinary ray casts skip ("Ignore Raycast").</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": what ray casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// All 32 bits set, which is -1 as an int. DefaultRaycastLayers differs from it by bit 2 alone
    /// and equals -5.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each call and not cached, so once World.Current changes, the next query or
    /// setting goes to the new world.
    /// </summary>
    private static PhysicsWorld Current => World.Current.Physics;

    /// <summary>
    /// Belongs to the current world's physics, so it has to be set again for another world.
    /// StepBodies hands it to each awake dynamic body when it integrates velocities.
    /// </summary>
    public static Vector3 Gravity
    {
        get => Current.Gravity;
        set => Current.Gravity = value;
    }

    /// <summary>Whether queries that follow the global setting report triggers; true unless changed.</summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggers;
        set => Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// The mask holds one bit per layer and is not a layer number: layer 8 is passed as 1 &lt;&lt;
    /// 8 = 256, while a plain 8 would select layer 3. LayerMask.GetMask builds such a value from
    /// names.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along a ray that is neither on <paramref name="ignoredRoot"/> nor under it.</summary>
    public static bool RaycastIgnoring(Transform ignoredRoot, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastIgnoring(ignoredRoot, origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The third positional argument is the distance. A mask passed there converts silently from
    /// int to float and limits the length of the ray, so name the argument (layerMask: mask) when
    /// leaving the distance out.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(ray, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Here the distance comes second, so a mask without its argument name is taken for a length in
    /// the same way.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.Raycast(ray, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastAll(ray, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The caller owns the results array and can keep one for many calls. Go by the returned number
    /// and not by the array's length when reading it.
    /// </summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastNonAlloc(ray, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.SphereCast(ray, radius, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Defaults to AllLayers, so colliders on "Ignore Raycast" are included unless the caller
    /// passes a narrower mask.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Uses the ray cast default and not that of OverlapSphere: with default arguments a collider
    /// on layer 2 is masked out here but not there.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Current.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>Makes two colliders pass through each other (or collide again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) =>
        Current.IgnoreCollision(collider1, collider2, ignore);

    /// <summary>Makes room, ahead of play, for pairs that will be told to pass through each other (a ragdoll's parts as it falls).</summary>
    public static void ReserveIgnoredPairs(int pairs) => Current.ReserveIgnoredPairs(pairs);

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        Current.GetIgnoreCollision(collider1, collider2);

    /// <summary>
    /// Takes two layer numbers, as NameToLayer returns them, and not masks as the queries do.
    /// Passing false for ignore lets the layers collide again.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Brings every collider in line with its transform now (queries do this themselves).</summary>
    public static void SyncTransforms() => Current.SyncTransforms();
}
