/*
 * Scatters 10,000 random static boxes, spheres and capsules over a square level, then casts one
 * shared set of rays through it by the broad-phase tree and by testing every collider. Run builds
 * the level and the rays from a single seeded Random, so the order of those calls decides the
 * data. It then makes separate passes for speed, agreement and allocation, so that no check adds
 * to a timing. It returns true only when the tree is at least 20 times faster, both ways agree on
 * each compared ray, and neither allocation pass allocates.
 */
using System.Diagnostics;
using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Bench;

/// <summary>
/// Ray casts through a large level of 10,000 static colliders: the broad-phase tree against testing
/// every collider, and the bytes each ray allocates.
/// </summary>
public static class PhysicsBench
{
    private const int ColliderCount = 10_000;
    private const int TreeRays = 200_000;
    /// <summary>
    /// A brute-force ray tests all 10,000 colliders, so 2,000 rays already mean 20 million tests.
    /// The results are compared per ray, which lets the two counts differ.
    /// </summary>
    private const int BruteForceRays = 2_000;
    private const float LevelHalfSize = 500f;

    /// <summary>Runs the ray-cast benchmark; true when every target is met.</summary>
    public static bool Run()
    {
        using var host = new HeadlessHost(new WorldOptions { Seed = 42 });
        var rng = new Random(42);
        BuildLevel(rng);
        var physics = host.World.Physics;
        var rays = MakeRays(rng, TreeRays);
        // The props were placed directly through their transforms, so the physics side is brought
        // up to date before the first ray and no timed cast has to pay for it.
        physics.SyncTransforms();

        // Warm both paths up so the timings measure steady play.
        var treeHits = 0;
        for (var i = 0; i < 2_000; i++)
        {
            physics.Raycast(rays[i].Origin, rays[i].Direction, out _);
            physics.RaycastBruteForce(rays[i].Origin, rays[i].Direction, out _);
        }

        var sw = Stopwatch.StartNew();
        for (var i = 0; i < TreeRays; i++)
        {
            if (physics.Raycast(rays[i].Origin, rays[i].Direction, out _))
            {
                treeHits++;
            }
        }
        var treeSeconds = sw.Elapsed.TotalSeconds;

        var bruteHits = 0;
        var agree = 0;
        sw.Restart();
        for (var i = 0; i < BruteForceRays; i++)
        {
            if (physics.RaycastBruteForce(rays[i].Origin, rays[i].Direction, out _))
            {
                bruteHits++;
            }
        }
        var bruteSeconds = sw.Elapsed.TotalSeconds;
        for (var i = 0; i < BruteForceRays; i++)
        {
            var a = physics.Raycast(rays[i].Origin, rays[i].Direction, out var h1);
            var b = physics.RaycastBruteForce(rays[i].Origin, rays[i].Direction, out var h2);
            // Two misses agree; two hits agree only on the same collider instance. Distance and
            // hit point are not compared.
            if (a == b && (!a || ReferenceEquals(h1.Collider, h2.Collider)))
            {
                agree++;
            }
        }

        // Allocated before the first reading, so the buffer's own bytes are not charged to the
        // rays.
        var buffer = new RaycastHit[16];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < TreeRays; i++)
        {
            physics.Raycast(rays[i].Origin, rays[i].Direction, out _);
        }
        var raycastBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < TreeRays; i++)
        {
            physics.RaycastNonAlloc(rays[i], buffer);
        }
        var nonAllocSeconds = sw.Elapsed.TotalSeconds;
        var nonAllocBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Seconds per ray times a million: 0.1 s over 200,000 rays is 0.5 us.
        var treeMicros = treeSeconds / TreeRays * 1e6;
        var bruteMicros = bruteSeconds / BruteForceRays * 1e6;
        Console.WriteLine($"physics: {ColliderCount} static colliders (boxes, spheres, capsules) over {LevelHalfSize * 2:0} m x {LevelHalfSize * 2:0} m, tree height {physics.TreeHeight}");
        Console.WriteLine($"  raycast, broad phase : {treeMicros,8:0.000} us/ray ({TreeRays} rays, {treeHits * 100.0 / TreeRays:0.0}% hit)");
        Console.WriteLine($"  raycast, every collider: {bruteMicros,6:0.000} us/ray ({BruteForceRays} rays, {bruteHits * 100.0 / BruteForceRays:0.0}% hit)");
        Console.WriteLine($"  ratio                : {bruteMicros / treeMicros,8:0.0}x faster (target 20x)");
        Console.WriteLine($"  raycast all, non-alloc: {nonAllocSeconds / TreeRays * 1e6,7:0.000} us/ray");
        Console.WriteLine($"  agreement            : {agree}/{BruteForceRays} rays hit the same collider");
        Console.WriteLine($"  allocated per ray    : Raycast {raycastBytes / (double)TreeRays:0.###} B, RaycastNonAlloc {nonAllocBytes / (double)TreeRays:0.###} B (target 0)");
        var met = bruteMicros / treeMicros >= 20.0 && raycastBytes == 0 && nonAllocBytes == 0 && agree == BruteForceRays;
        Console.WriteLine($"  targets              : {(met ? "met" : "NOT met")}");
        return met;
    }

    private static void BuildLevel(Random rng)
    {
        for (var i = 0; i < ColliderCount; i++)
        {
            var go = new GameObject("prop");
            var at = new Vector3(Spread(rng, LevelHalfSize), (float)rng.NextDouble() * 8f, Spread(rng, LevelHalfSize));
            go.Transform.SetPositionAndRotation(at, Mathf.Euler(0f, (float)rng.NextDouble() * 360f, 0f));
            // Index modulo 3 deals the shapes out evenly: 3,334 boxes, 3,333 spheres and 3,333
            // capsules. Adding or removing a random draw in any case shifts every later prop and
            // all the rays.
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + ((float)rng.NextDouble() * 6f), 0.5f + ((float)rng.NextDouble() * 4f), 0.5f + ((float)rng.NextDouble() * 6f));
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = 0.3f + ((float)rng.NextDouble() * 2f);
                    break;
                default:
                {
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.3f + ((float)rng.NextDouble() * 0.7f);
                    capsule.Height = 1f + ((float)rng.NextDouble() * 3f);
                    // Next(3) gives 0, 1 or 2, so capsules lie along each of the three axes.
                    capsule.Direction = rng.Next(3);
                    break;
                }
            }
        }
    }

    /// <summary>Shots across the level: from head height in any direction, a little up or down, unlimited length.</summary>
    private static Ray[] MakeRays(Random rng, int count)
    {
        var rays = new Ray[count];
        for (var i = 0; i < count; i++)
        {
            var origin = new Vector3(Spread(rng, LevelHalfSize), 0.5f + ((float)rng.NextDouble() * 6f), Spread(rng, LevelHalfSize));
            var yaw = (float)rng.NextDouble() * MathF.Tau;
            // The horizontal part has length 1 and the rise lies within 0.3 either way, so the
            // slope stays under about 17 degrees. The vector is slightly longer than 1 unless the
            // rise is zero.
            var dir = new Vector3(MathF.Sin(yaw), Spread(rng, 0.3f), MathF.Cos(yaw));
            rays[i] = new Ray(origin, dir);
        }
        return rays;
    }

    /// <summary>
    /// Maps a draw from 0 to 1 onto -half to half: 0.75 with a half of 500 gives (1.5 - 1) * 500 =
    /// 250.
    /// </summary>
    private static float Spread(Random rng, float half) => (((float)rng.NextDouble() * 2f) - 1f) * half;
}
