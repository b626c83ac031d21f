/*
 * Checks ImpactsPoolManager in a headless world that is new for each test, since xUnit builds the
 * class again per test and disposes it afterwards. CreatePools gives a template to kind 0 alone,
 * and the host is stepped once before a test reads the pools. Results are then read from the
 * manager's own registry, ring index and last played sound.
 */
using System.Numerics;
using Slowshot.Engine;
using Slowshot.Game.Mission;

namespace Slowshot.Game.Tests.Mission;

public sealed class ImpactsPoolManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Seed = 3 });

    public void Dispose() => _host.Dispose();

    private static ImpactsPoolManager CreatePools(int size, int sounds = 0)
    {
        var spark = new Prefab("Spark", go =>
        {
            go.AddComponent<ParticleBurst>();
            go.AddComponent<SphereCollider>();
        });
        var manager = new GameObject("Pools").AddComponent<ImpactsPoolManager>();
        // Requests name a pool by its index in this list, so there is an entry for each value from
        // 0 to SpawnBullet. Entries after the first have a size but no template, and their pools
        // stay empty.
        for (var i = 0; i <= (int)ImpactObjects.SpawnBullet; i++)
        {
            manager.objRegistry.Add(new ObjectPoolEntry { template = i == 0 ? spark : null, poolSize = size });
        }
        var sources = new AudioSource[sounds];
        for (var i = 0; i < sounds; i++)
        {
            sources[i] = new GameObject($"Impact sound {i}").AddComponent<AudioSource>();
        }
        manager.bulletImpactSounds = sources;
        return manager;
    }

    [Fact]
    public void Pools_AreFilledBeforeTheFirstFrame_InactiveUnderTheManager()
    {
        var pools = CreatePools(3);
        _host.Step();
        var copies = pools.objRegistry[0].pooledCopies;
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Same(pools.Transform, c.Transform.Parent));
        Assert.Empty(pools.objRegistry[1].pooledCopies);
    }

    [Fact]
    public void Requests_TakeTurnsRoundOneRing_ReusingTheOldestCopy()
    {
        var pools = CreatePools(3);
        _host.Step();
        var copies = pools.objRegistry[0].pooledCopies;
        // Four requests over three copies: x = 0, 1 and 2 go to copies 0, 1 and 2, and x = 3 comes
        // round to copy 0. GetPrefab takes a turn too, so it hands out copy 1 and the spawn at x =
        // 9 lands on copy 2.
        for (var i = 0; i < 4; i++)
        {
            pools.SpawnPooledObj(0, new Vector3(i, 0f, 0f), Quaternion.Identity);
        }
        Assert.Equal(new Vector3(3f, 0f, 0f), copies[0].Transform.Position);
        Assert.True(copies[0].GetComponent<ParticleBurst>()!.IsPlaying);
        Assert.Same(copies[1], pools.GetPrefab(0));
        pools.SpawnPooledObj(0, new Vector3(9f, 0f, 0f), Quaternion.Identity);
        Assert.Equal(new Vector3(9f, 0f, 0f), copies[2].Transform.Position);

        var recycled = pools.RecyclePooledObj(0, copies[0]);
        Assert.Same(copies[0], recycled);
        Assert.False(copies[0].ActiveSelf);
        Assert.Equal(0, pools.objRegistry[0].nextIndex);
    }

    [Fact]
    public void EmptyKind_IsRefusedWithALogLine_NotAFault()
    {
        var log = new CaptureLogSink();
        Log.AddSink(log);
        try
        {
            var pools = CreatePools(2);
            _host.Step();
            pools.SpawnPooledObj((int)ImpactObjects.Metal, Vector3.Zero, Quaternion.Identity);
            Assert.Null(pools.GetPrefab(42));
            // One error comes from Metal, whose entry has no template, and one from the id 42.
            Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void ImpactSounds_StartAtSourceOne_AndHalfAreSilent()
    {
        var pools = CreatePools(1, sounds: 4);
        _host.Step();
        var played = new List<int>();
        for (var i = 0; i < 200; i++)
        {
            // A silent call leaves lastPlayedIndex as it was, while a played one moves it on by
            // one of four, so a changed index marks a sound.
            var before = pools.lastPlayedIndex;
            pools.PlayImpactSound(new Vector3(i, 0f, 0f));
            if (pools.lastPlayedIndex != before)
            {
                played.Add(pools.lastPlayedIndex);
                Assert.Equal(new Vector3(i, 0f, 0f), pools.bulletImpactSounds[pools.lastPlayedIndex].Transform.Position);
            }
        }
        Assert.Equal(1, played[0]);
        for (var i = 1; i < played.Count; i++)
        {
            Assert.Equal((played[i - 1] + 1) % 4, played[i]);
        }
        Assert.InRange(played.Count, 70, 130);
    }
}
