/*
 * Holds the physics queries to a slow reference: a scene of random colliders is changed, the same
 * ray or sphere goes to the physics world and to a loop over the colliders, and the two answers
 * must agree. Tests fill the shared collider list through the scene helpers, then move, switch or
 * reparent what they made, often with no step before the next query. Ray and overlap comparisons
 * walk that list, so a collider left out of it shows up as a mismatch if a query finds it. Random
 * choices come from one seeded generator, so the order of draws decides the scene.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests.Physics;

public sealed class BroadPhaseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host, the generator and
    /// the list start fresh each time and Dispose closes the host after the case.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The fixed seed repeats the same scene on every run. An extra draw anywhere in a test shifts
    /// every value drawn after it, and with that the colliders and rays it meets.
    /// </summary>
    private readonly Random _rng = new(20240611);
    /// <summary>
    /// What the one-by-one helpers walk. Colliders that are only switched off stay in it, since the
    /// helpers filter by state; a destroyed one has to be taken out.
    /// </summary>
    private readonly List<Collider> _colliders = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TreeAnswers_MatchTestingEveryCollider_AsCollidersMoveAndLeave()
    {
        for (var i = 0; i < 3000; i++)
        {
            _colliders.Add(RandomCollider(i));
        }
        var physics = _host.World.Physics;

        // Asked before anything moves, so a mismatch here points at the tree as first built and
        // not at how it follows changes.
        CompareRays(physics, 400);
        // Move a tenth of the level about, from small nudges to jumps across it, and drop a few.
        for (var i = 0; i < 300; i++)
        {
            // Drawn with replacement: one collider may be picked several times and pile up moves
            // before the next query, so fewer than 300 different ones may move.
            var t = _colliders[_rng.Next(_colliders.Count)].Transform;
            t.Position += i % 2 == 0 ? RandomVector(0.05f) : RandomVector(80f);
            t.Rotation = Mathf.Euler(RandomVector(180f));
        }
        for (var i = 0; i < 100; i++)
        {
            // These stay in the list, and CountHitsOneByOne passes over them by their Enabled
            // flag, so a ray that still finds one fails on the count.
            _colliders[i].Enabled = false;
        }
        // Compared before the step as well as after it: queries have to see the moves at once and
        // not wait for the next step.
        CompareRays(physics, 400);
        _host.Step();
        CompareRays(physics, 200);
        // A lopsided tree still answers correctly, only slowly, so the comparisons can't show it.
        // The height bound does.
        Assert.InRange(physics.TreeHeight, 10, 40);
    }

    [Fact]
    public void ACrowdWalkingAcrossTheLevel_GetsItsTreeRebuilt_AndEveryAnswerStaysTheOneEveryColliderGives()
    {
        // Forty "characters" of twelve parts each start in a ring and walk through one another to the far
        // side, a little a step, with queries between the steps: their tree is rebuilt on the way.
        var bodies = new List<Transform>();
        for (var i = 0; i < 40; i++)
        {
            // Walkers stand 9 degrees apart on a circle of radius 40. Walker 10 has an angle of a
            // quarter turn, so it starts at (40, 1, 0).
            var angle = i * (MathF.Tau / 40f);
            var root = new GameObject($"walker {i}").Transform;
            root.Position = new Vector3(MathF.Sin(angle) * 40f, 1f, MathF.Cos(angle) * 40f);
            for (var part = 0; part < 12; part++)
            {
                // Even parts are boxes with sides of 0.2 to 0.4, odd ones spheres with radii of
                // 0.1 to 0.25. The names differ for every part because CompareOverlaps tells
                // colliders apart by name alone.
                Collider c = part % 2 == 0
                    ? PhysicsScene.Box(Vector3.Zero, new Vector3(0.2f) + Vector3.Abs(RandomVector(0.2f)), name: $"part {i}.{part}", layer: 13)
                    : PhysicsScene.Sphere(Vector3.Zero, 0.1f + ((float)_rng.NextDouble() * 0.15f), $"part {i}.{part}", layer: 13);
                // Parented without keeping the world position, then placed relative to the root:
                // parts stack 0.15 apart, from 0 up to 1.65 above it, and from here on move only
                // because the root does.
                c.Transform.SetParent(root, worldPositionStays: false);
                c.Transform.LocalPosition = new Vector3(RandomVector(0.3f).X, part * 0.15f, RandomVector(0.3f).Z);
                _colliders.Add(c);
            }
            bodies.Add(root);
        }
        var physics = _host.World.Physics;
        for (var step = 0; step < 160; step++)
        {
            foreach (var root in bodies)
            {
                // For 80 steps the horizontal offset shrinks by 1.25% a step, so an x of 40 falls
                // to about 14.6; for the next 80 it grows by 1.25% a step, back to about 39.5. On
                // top of that z loses 0.003 times the step number, which adds up to about 38 and
                // carries the whole crowd sideways.
                root.Position -= new Vector3(root.Position.X, 0f, root.Position.Z) * 0.0125f * (step < 80 ? 1f : -1f) + new Vector3(0f, 0f, 0.003f * step);
                root.Rotation = Mathf.Euler(new Vector3(0f, step * 3f, 0f));
            }
            // Ten of the 160 steps get the costly comparison. The others cast one ray and drop its
            // answer: it is there so that a query falls between one step's moves and the next.
            if (step % 16 == 0)
            {
                CompareRays(physics, 25);
                CompareOverlaps(physics, 10);
            }
            else
            {
                physics.Raycast(RandomVector(40f), Vector3.UnitX, 80f);
            }
        }
        // Guards the test itself: the answers could all match without a single build, and then the
        // rebuilding would have gone untested.
        Assert.True(physics.TreeBuilds > 0, "the walk never rebuilt the tree");
        CompareRays(physics, 150);
        CompareOverlaps(physics, 50);
        Assert.InRange(physics.TreeHeight, 8, 24);
    }

    [Fact]
    public void CollidersUnderMovedParents_AreFoundWhereTheyStand_HoweverOftenTheParentsMoveBetweenQueries()
    {
        // Chains of four: a body part with a collider under a bare joint under a collider under a root.
        var joints = new List<Transform>();
        for (var i = 0; i < 40; i++)
        {
            Transform? parent = null;
            for (var level = 0; level < 4; level++)
            {
                // Only level 2 is bare. Levels 0, 1 and 3 carry spheres, so each chain has a
                // collider whose position hangs on a joint that has none.
                var t = level % 2 == 0 && level > 0
                    ? new GameObject($"joint {i}.{level}").Transform
                    : PhysicsScene.Sphere(RandomVector(60f), 0.3f + (float)_rng.NextDouble()).Transform;
                t.SetParent(parent, worldPositionStays: false);
                // Replaces the place the sphere was made at. For a root, local is world, so the
                // chains begin crowded within 2 units of the origin on each axis and overlap a
                // good deal.
                t.LocalPosition = RandomVector(2f);
                if (t.GameObject.GetComponent<Collider>() is { } collider)
                {
                    _colliders.Add(collider);
                }
                joints.Add(t);
                parent = t;
            }
        }
        var physics = _host.World.Physics;
        for (var round = 0; round < 60; round++)
        {
            // Several moves at any depth between two queries, then a query (which flushes).
            for (var k = 0; k < 1 + (round % 4); k++)
            {
                // Drawn from all 160 transforms, bare joints included, so a move may reach
                // colliders only through their parents. Rounds make one to four such moves with no
                // query in between.
                var t = joints[_rng.Next(joints.Count)];
                t.LocalPosition += RandomVector(round % 2 == 0 ? 0.05f : 20f);
                t.LocalRotation = Mathf.Euler(RandomVector(180f));
                if (round % 10 == 9)
                {
                    // Now and then a part moves to another chain.
                    var other = joints[_rng.Next(joints.Count)];
                    // A new parent from the part's own subtree would close the hierarchy into a
                    // loop, so that draw is skipped.
                    if (!other.IsChildOf(t))
                    {
                        // Both ways of reparenting get their turn: rounds 9, 29 and 49 keep the
                        // world position, while rounds 19, 39 and 59 keep the local one, so the
                        // part and what hangs under it jump.
                        t.SetParent(other, worldPositionStays: round % 20 == 9);
                    }
                }
            }
            foreach (var c in _colliders)
            {
                // Aimed at where the collider stands now, and checked against every shape as it is now.
                var origin = c.Transform.Position + new Vector3(0f, 30f, 0f);
                var ray = new Ray(origin, -Vector3.UnitY);
                Assert.True(physics.Raycast(origin, -Vector3.UnitY, out var hit, 40f), $"round {round}: nothing found above {c.Name}");
                // Another sphere may lie between the origin and this one, so the distance is held
                // against the nearest of all. With nothing in between, a sphere of radius 0.5 is
                // hit at 30 - 0.5 = 29.5, well inside the 40 allowed.
                Assert.Equal(NearestHitOneByOne(ray, 40f), hit.Distance, 3);
            }
            CompareRays(physics, 40);
        }
    }

    [Fact]
    public void CollidersThatComeAndGoUnderDirtyJoints_AreFoundWhereTheyStand_AfterTheJointsMoveAgain()
    {
        // Bare joints, three deep; those with nothing under them that physics reads stay dirty across queries.
        // Colliders are added under them, switched off and on, removed and moved to other joints while the
        // joints keep moving. A sphere elsewhere moves every round, so every query has something to sync.
        var joints = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            Transform? parent = null;
            for (var level = 0; level < 3; level++)
            {
                var t = new GameObject($"joint {i}.{level}").Transform;
                t.SetParent(parent, worldPositionStays: false);
                t.LocalPosition = RandomVector(level == 0 ? 50f : 2f);
                joints.Add(t);
                parent = t;
            }
        }
        // Kept out of the collider list and 500 below the origin, away from the rays that are
        // checked.
        var ticker = PhysicsScene.Sphere(new Vector3(0f, -500f, 0f), 0.5f, "ticker");
        var physics = _host.World.Physics;
        for (var round = 0; round < 150; round++)
        {
            var joint = joints[_rng.Next(joints.Count)];
            // Of every five rounds two add a part, one switches a part off or on, one reparents or
            // removes a part, and the last only moves joints. The Count guards matter because
            // removal can empty the list, and indexing it would then throw.
            switch (round % 5)
            {
                case 0:
                case 1:
                {
                    var part = PhysicsScene.Sphere(Vector3.Zero, 0.3f + (float)_rng.NextDouble(), $"part {round}");
                    part.Transform.SetParent(joint, worldPositionStays: false);
                    part.Transform.LocalPosition = RandomVector(1f);
                    _colliders.Add(part);
                    break;
                }
                case 2 when _colliders.Count > 0:
                {
                    var part = _colliders[_rng.Next(_colliders.Count)];
                    part.GameObject.SetActive(!part.GameObject.ActiveSelf);
                    break;
                }
                case 3 when _colliders.Count > 0:
                {
                    var part = _colliders[_rng.Next(_colliders.Count)];
                    if (_rng.Next(2) == 0)
                    {
                        part.Transform.SetParent(joint, worldPositionStays: _rng.Next(2) == 0);
                    }
                    else
                    {
                        // Taken off the list before it is destroyed, so that no later round picks
                        // it or casts a ray at it.
                        _colliders.Remove(part);
                        EngineObject.DestroyImmediate(part);
                    }
                    break;
                }
            }
            // Move a few joints twice with a query between, so the second move finds them dirty but synced.
            for (var pass = 0; pass < 2; pass++)
            {
                for (var k = 0; k < 3; k++)
                {
                    var t = joints[_rng.Next(joints.Count)];
                    t.LocalPosition += RandomVector(pass == 0 ? 0.2f : 15f);
                    t.LocalRotation = Mathf.Euler(RandomVector(180f));
                }
                ticker.Transform.Position += new Vector3(0.01f, 0f, 0f);
                // Starts 100 above the ticker and reaches 1 unit, so no hit is expected and the
                // answer is dropped. The query is made for its side effect of syncing what has
                // moved.
                physics.Raycast(new Vector3(0f, -400f, 0f), -Vector3.UnitY, out _, 1f);
            }
            foreach (var c in _colliders)
            {
                // An inactive part can't be hit, so a ray aimed at it might rightly find nothing
                // and the assertion below would fail.
                if (!c.GameObject.ActiveInHierarchy)
                {
                    continue;
                }
                var origin = c.Transform.Position + new Vector3(0f, 30f, 0f);
                Assert.True(physics.Raycast(origin, -Vector3.UnitY, out var hit, 40f), $"round {round}: nothing found above {c.Name}");
                var nearest = NearestHitOneByOne(new Ray(origin, -Vector3.UnitY), 40f);
                Assert.True(MathF.Abs(nearest - hit.Distance) < 1e-3f, $"round {round}: above {c.Name} the first hit is {hit.Collider?.Name} at {hit.Distance}, not at {nearest}");
            }
        }
    }

    [Fact]
    public void CollidersOnManyLayers_AreFoundByEveryQueryWhoseMaskTakesThemIn_AsTheyMoveAndChangeLayer()
    {
        // Layer 27 is left out on purpose of this list: masks below ask for it from the first
        // round, when no collider is on it, and colliders reach it only through the moves at the
        // end of a round.
        int[] layers = [0, 2, 9, 13, 20];
        for (var i = 0; i < 1200; i++)
        {
            var c = RandomCollider(i);
            c.GameObject.Layer = layers[_rng.Next(layers.Length)];
            _colliders.Add(c);
        }
        var physics = _host.World.Physics;
        for (var round = 0; round < 4; round++)
        {
            Assert.Null(physics.ValidateTree());
            for (var i = 0; i < 150; i++)
            {
                // The last kind keeps random bits of layers 0, 2, 9, 20 and 27. About one in 32 of
                // those masks comes out as zero, and then every query has to find nothing.
                var mask = (i % 5) switch
                {
                    0 => Engine.Physics.AllLayers,
                    1 => Engine.Physics.DefaultRaycastLayers,
                    2 => 1 << layers[_rng.Next(layers.Length)],
                    3 => (1 << 13) | (1 << 27),
                    _ => _rng.Next() & ((1 << 0) | (1 << 2) | (1 << 9) | (1 << 20) | (1 << 27)),
                };
                var origin = RandomVector(110f);
                var dir = Vector3.Normalize(RandomVector(1f) + new Vector3(0f, 0.001f, 0f));
                var maxDistance = i % 3 == 0 ? float.PositiveInfinity : (float)_rng.NextDouble() * 150f;
                var viaTree = physics.Raycast(origin, dir, out var hit, maxDistance, mask);
                var expected = physics.RaycastBruteForce(origin, dir, out var nearest, maxDistance, mask);
                Assert.True(expected == viaTree, $"round {round}, ray {i}, mask {mask:x}: trees {viaTree}, every collider {expected}");
                if (viaTree)
                {
                    Assert.Same(nearest.Collider, hit.Collider);
                }
                var all = physics.RaycastAll(origin, dir, maxDistance, mask);
                // The count is taken from the test's own list, so a collider reported twice or
                // left out shows here even when the nearest hit is right.
                Assert.Equal(_colliders.Count(c => c.Enabled && Takes(mask, c) && c.Raycast(new Ray(origin, dir), out _, maxDistance)), all.Length);

                var centre = RandomVector(100f);
                var radius = 1f + ((float)_rng.NextDouble() * 8f);
                var inside = physics.OverlapSphere(centre, radius, mask);
                // Checked from both sides with a slack of 0.001 for rounding. With a radius of 5,
                // whatever is returned must be within 5.001 and whatever is nearer than 4.999 must
                // be returned; between the two either answer passes.
                Assert.All(inside, c => Assert.True(Takes(mask, c) && Vector3.Distance(c.ClosestPoint(centre), centre) <= radius + 1e-3f));
                foreach (var c in _colliders)
                {
                    if (c.Enabled && Takes(mask, c) && Vector3.Distance(c.ClosestPoint(centre), centre) < radius - 1e-3f)
                    {
                        Assert.Contains(c, inside);
                    }
                }
                Assert.Equal(inside.Length > 0, physics.CheckSphere(centre, radius, mask));
            }
            // Move some, send some to other layers (one that held nothing before among them), switch some off and on.
            for (var i = 0; i < 150; i++)
            {
                var c = _colliders[_rng.Next(_colliders.Count)];
                switch (i % 3)
                {
                    case 0:
                        c.Transform.Position += RandomVector(i % 2 == 0 ? 0.05f : 60f);
                        break;
                    case 1:
                        // Reached when i leaves 1 on division by 3, so the test by 7 holds for i =
                        // 1, 22, 43 and so on up to 148: eight moves to layer 27 a round.
                        c.GameObject.Layer = i % 7 == 1 ? 27 : layers[_rng.Next(layers.Length)];
                        break;
                    default:
                        c.Enabled = !c.Enabled;
                        break;
                }
            }
        }
    }

    [Fact]
    public void QueriesOnSomeLayers_FindEverythingTheyCanMeetWhereItStands_AndWhatWaitedIsFoundLaterWhereItStandsThen()
    {
        // Figures: a walking shape on layer 9 at the root, a bare joint, then two body parts on layer 13;
        // walls on layer 0. A query flushes only what it can meet (its layers, not the looker's own parts):
        // whatever waits must still be found, once asked for, where it stands by then.
        const int Walkers = 1 << 9;
        const int Parts = 1 << 13;
        var roots = new List<Transform>();
        var joints = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var root = PhysicsScene.Sphere(RandomVector(30f), 0.5f, $"walker {i}", layer: 9);
            var joint = new GameObject($"joint {i}", root.Transform).Transform;
            joint.LocalPosition = new Vector3(0f, 1f, 0f);
            var torso = PhysicsScene.Box(Vector3.Zero, new Vector3(0.6f, 0.8f, 0.3f), name: $"torso {i}", layer: 13);
            torso.Transform.SetParent(joint, worldPositionStays: false);
            var head = PhysicsScene.Sphere(Vector3.Zero, 0.2f, $"head {i}", layer: 13);
            head.Transform.SetParent(torso.Transform, worldPositionStays: false);
            head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            _colliders.AddRange([root, torso, head]);
            roots.Add(root.Transform);
            joints.AddRange([joint, torso.Transform, head.Transform]);
        }
        for (var i = 0; i < 12; i++)
        {
            _colliders.Add(PhysicsScene.Box(RandomVector(30f), new Vector3(3f, 2f, 0.5f), Mathf.Euler(RandomVector(180f)), $"wall {i}"));
        }
        var physics = _host.World.Physics;
        // The plain 1 is the walls' layer 0. Masks that leave out walkers or parts are what makes
        // moved colliders wait across queries.
        int[] masks = [Walkers, Parts, 1 | Parts, Walkers | Parts, 1];
        var buffer = new RaycastHit[8];
        for (var step = 0; step < 600; step++)
        {
            for (var k = 0; k < 1 + (step % 3); k++)
            {
                switch (_rng.Next(3))
                {
                    case 0:
                        roots[_rng.Next(roots.Count)].Position += RandomVector(step % 2 == 0 ? 0.3f : 10f);
                        break;
                    case 1:
                        var joint = joints[_rng.Next(joints.Count)];
                        joint.LocalRotation = Mathf.Euler(RandomVector(90f));
                        joint.LocalPosition += RandomVector(0.2f);
                        break;
                    default:
                        // Counts back from the end of the list to pick a wall. This holds only
                        // while the 12 walls are the last colliders added.
                        _colliders[^(1 + _rng.Next(12))].Transform.Position += RandomVector(2f);
                        break;
                }
            }
            var mask = masks[_rng.Next(masks.Length)];
            // Aimed at where some collider stands now, so that one left behind would be missed or found astray.
            var target = _colliders[_rng.Next(_colliders.Count)].Transform.Position;
            // At most 12 away on each axis, so about 20.8 in all: the target stays inside the 30
            // units the ray may go.
            var origin = target + RandomVector(12f);
            var ray = new Ray(origin, Vector3.Normalize(target - origin));
            var looker = step % 4 == 0 ? roots[_rng.Next(roots.Count)] : null;
            // Takes the query forms in turn. The looker is set exactly when the step divides by 4,
            // which is the one arm that uses it. The second arm reads only buffer[0], so it also
            // demands that the nearest hit comes first.
            var found = (step % 4) switch
            {
                0 => physics.RaycastIgnoring(looker!, ray.Origin, ray.Direction, out var h, 30f, mask) ? h : default(RaycastHit?),
                1 => physics.RaycastNonAlloc(ray, buffer, 30f, mask) > 0 ? buffer[0] : default(RaycastHit?),
                _ => physics.Raycast(ray, out var h2, 30f, mask) ? h2 : default(RaycastHit?),
            };
            var expected = NearestOneByOne(ray, 30f, mask, looker);
            // A miss is null on both sides, so this one comparison covers hit against miss as well
            // as the wrong collider.
            Assert.True(expected.Collider == found?.Collider, $"step {step}, mask {mask:x}: found {found?.Collider?.Name ?? "nothing"}, nearest as things stand is {expected.Collider?.Name ?? "nothing"}");
            if (found is { } hit)
            {
                Assert.Equal(expected.Distance, hit.Distance, 3);
            }
            if (step % 5 == 0)
            {
                var centre = roots[_rng.Next(roots.Count)].Position;
                var inside = physics.OverlapSphere(centre, 1.5f, mask);
                foreach (var c in _colliders)
                {
                    var distance = Vector3.Distance(c.ClosestPoint(centre), centre);
                    // A collider nearer than 1.499 on a layer in the mask must be found, and one
                    // farther than 1.501 must not be, whatever its layer. In between nothing is
                    // asserted, since rounding may tip it either way.
                    if (Takes(mask, c) && distance < 1.5f - 1e-3f)
                    {
                        Assert.True(inside.Contains(c), $"step {step}: {c.Name} stands {distance} from the centre but the overlap missed it");
                    }
                    else if (distance > 1.5f + 1e-3f)
                    {
                        Assert.DoesNotContain(c, inside);
                    }
                }
            }
        }
        Assert.Null(physics.ValidateTree());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AColliderMovedAndSentToAnotherLayerBeforeAnyQuery_IsFoundOnThatLayerWhereItNowStands(bool backAgain)
    {
        // Waiting to be synced on its first layer, it goes to another (and perhaps back): a query of only
        // the layer it is on now must still find it where it stands.
        var box = PhysicsScene.Box(Vector3.Zero, Vector3.One, name: "crate", layer: 13);
        var other = PhysicsScene.Box(new Vector3(0f, 0f, 40f), Vector3.One, name: "other", layer: 13);
        var physics = _host.World.Physics;
        // Run before any move, so that both boxes have been through a query on layer 13 and the
        // changes below start from there.
        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, 1 << 13));

        // Stays on layer 13, so something is still waiting on the layer the crate leaves; the
        // query near the end checks that it wasn't lost.
        other.Transform.Position += new Vector3(0.5f, 0f, 0f);
        box.Transform.Position = new Vector3(10f, 0f, 0f);
        box.GameObject.Layer = 14;
        if (backAgain)
        {
            // Asks for layer 14 alone, at a spot where there is nothing to hit, so that the crate
            // is taken up on its new layer before it moves again.
            physics.Raycast(new Vector3(0f, -50f, 0f), -Vector3.UnitY, 1f, 1 << 14);
            box.Transform.Position = new Vector3(20f, 0f, 0f);
            box.GameObject.Layer = 9;
            // Leaves for layer 9 and returns with no query in between: the layer ends as the last
            // query saw it, but the position doesn't.
            box.GameObject.Layer = 14;
        }
        var x = backAgain ? 20f : 10f;

        Assert.True(physics.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit, 20f, 1 << 14));
        Assert.Same(box, hit.Collider);
        // The unit cube at height 0 has its top at 0.5, and the ray starts at 10: 10 - 0.5 = 9.5.
        Assert.Equal(9.5f, hit.Distance, 4);
        // Nothing may be left at the place the crate started from, on its old layer or its new
        // one.
        Assert.False(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, (1 << 14) | (1 << 13)));
        Assert.True(physics.Raycast(new Vector3(0.5f, 10f, 40f), -Vector3.UnitY, 20f, 1 << 13));
        Assert.Null(physics.ValidateTree());
    }

    /// <summary>The nearest hit on the layers of a mask, skipping what is under a root, tested one collider at a time as each stands now.</summary>
    private (Collider? Collider, float Distance) NearestOneByOne(Ray ray, float maxDistance, int mask, Transform? ignoredRoot)
    {
        (Collider? Collider, float Distance) best = (null, float.PositiveInfinity);
        foreach (var c in _colliders)
        {
            // Looks at neither Enabled nor the active state, so it suits only a test that switches
            // nothing off. The strict comparison lets the earlier collider in the list win a tie.
            if (Takes(mask, c) && (ignoredRoot is null || !c.Transform.IsChildOf(ignoredRoot)) && c.Raycast(ray, out var hit, maxDistance) && hit.Distance < best.Distance)
            {
                best = (c, hit.Distance);
            }
        }
        return best;
    }

    /// <summary>
    /// Layer 13 is bit 0x2000 of the mask. Layers have to be 0 to 31: C# shifts an int by the low
    /// five bits of the count, so 32 would be read as layer 0.
    /// </summary>
    private static bool Takes(int mask, Collider c) => (mask & (1 << c.GameObject.Layer)) != 0;

    /// <summary>
    /// Gives no mask, so the colliders in the list must be on layers a default query takes in, and
    /// their objects active, for both sides to count the same ones.
    /// </summary>
    private void CompareRays(PhysicsWorld physics, int rays)
    {
        Assert.Null(physics.ValidateTree());
        // Must have room for every hit of any one ray, since the number written is held against
        // the full count.
        var buffer = new RaycastHit[64];
        for (var i = 0; i < rays; i++)
        {
            var origin = RandomVector(110f);
            // The small lift keeps a draw of exactly zero from being normalised, which would give
            // NaN.
            var dir = Vector3.Normalize(RandomVector(1f) + new Vector3(0f, 0.001f, 0f));
            var maxDistance = i % 3 == 0 ? float.PositiveInfinity : (float)_rng.NextDouble() * 150f;

            var viaTree = physics.Raycast(origin, dir, out var hit, maxDistance);
            var bruteForce = physics.RaycastBruteForce(origin, dir, out var expected, maxDistance);

            Assert.True(bruteForce == viaTree, $"Ray {i} from {origin} along {dir} up to {maxDistance}: tree {viaTree}, every collider {bruteForce} ({expected.Collider?.Name} at {expected.Distance}).");
            if (viaTree)
            {
                Assert.Same(expected.Collider, hit.Collider);
                Assert.Equal(expected.Distance, hit.Distance, 4);
            }
            var count = physics.RaycastNonAlloc(new Ray(origin, dir), buffer, maxDistance);
            Assert.Equal(CountHitsOneByOne(origin, dir, maxDistance), count);
            for (var k = 1; k < count; k++)
            {
                // Hits have to come nearest first; equal distances are allowed in either order.
                Assert.True(buffer[k - 1].Distance <= buffer[k].Distance);
            }
        }
    }

    private void CompareOverlaps(PhysicsWorld physics, int spheres)
    {
        for (var i = 0; i < spheres; i++)
        {
            // Flattened to 2.25 above or below zero, because the crowd's parts stand between about
            // 1 and 2.65 high and taller centres would mostly find nothing.
            var centre = RandomVector(45f) * new Vector3(1f, 0.05f, 1f);
            var radius = 0.2f + ((float)_rng.NextDouble() * 6f);
            // Both sides are sorted by name, as the order in which an overlap returns its
            // colliders isn't part of what is checked.
            var found = physics.OverlapSphere(centre, radius).Select(c => c.Name).Order(StringComparer.Ordinal);
            var expected = _colliders.Where(c => c.Enabled && Vector3.Distance(c.ClosestPoint(centre), centre) <= radius).Select(c => c.Name).Order(StringComparer.Ordinal);
            Assert.Equal(expected, found);
        }
    }

    /// <summary>
    /// Returns infinity when nothing is hit. Unlike the other one-by-one helpers it also skips
    /// colliders on inactive objects, which the test that switches parts off relies on.
    /// </summary>
    private float NearestHitOneByOne(Ray ray, float maxDistance)
    {
        var nearest = float.PositiveInfinity;
        foreach (var c in _colliders)
        {
            if (c.Enabled && c.GameObject.ActiveInHierarchy && c.Raycast(ray, out var hit, maxDistance))
            {
                nearest = MathF.Min(nearest, hit.Distance);
            }
        }
        return nearest;
    }

    private int CountHitsOneByOne(Vector3 origin, Vector3 dir, float maxDistance)
    {
        var count = 0;
        foreach (var c in _colliders)
        {
            // Checks the Enabled flag but not whether the object is active, and no layer.
            if (c.Enabled && c.Raycast(new Ray(origin, dir), out _, maxDistance))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// The index picks the shape, so a run of indices gives boxes, spheres and capsules in equal
    /// shares. Places lie within 100 of the origin on each axis, a little inside the 110 that ray
    /// origins are drawn from.
    /// </summary>
    private Collider RandomCollider(int i)
    {
        var at = RandomVector(100f);
        switch (i % 3)
        {
            case 0:
            {
                var box = PhysicsScene.Box(at, new Vector3(0.2f) + Vector3.Abs(RandomVector(3f)), Mathf.Euler(RandomVector(180f)));
                // Scales height alone, by 0.5 to 1.5, so that turned boxes with uneven scale are
                // tested too.
                box.Transform.LocalScale = new Vector3(1f, 0.5f + (float)_rng.NextDouble(), 1f);
                return box;
            }
            case 1:
                return PhysicsScene.Sphere(at, 0.2f + (float)_rng.NextDouble() * 2f);
            default:
            {
                var capsule = PhysicsScene.Capsule(at, 0.2f + (float)_rng.NextDouble(), 1f + (float)_rng.NextDouble() * 4f, _rng.Next(3));
                capsule.Transform.Rotation = Mathf.Euler(RandomVector(180f));
                return capsule;
            }
        }
    }

    /// <summary>
    /// Draws x, y and z in that order, each from -range up to range: a draw of 0.75 with a range of
    /// 80 gives 40. The points fill a cube, not a ball, so a vector can be up to about 1.73 times
    /// the range long.
    /// </summary>
    private Vector3 RandomVector(float range) => new(
        ((float)_rng.NextDouble() * 2f - 1f) * range,
        ((float)_rng.NextDouble() * 2f - 1f) * range,
        ((float)_rng.NextDouble() * 2f - 1f) * range);
}
