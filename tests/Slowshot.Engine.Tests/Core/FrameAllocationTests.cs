using Slowshot.Engine;

namespace Slowshot.Engine.Tests.Core;

/// <summary>Takes every step there is, counting them.</summary>
internal sealed class Stepper : Component
{
    public int steps;

    protected override void FixedUpdate() => steps++;

    protected override void Update() => steps++;

    protected override void LateUpdate() => steps++;
}

/// <summary>A delayed call that rings, bound while its object wakes.</summary>
internal sealed class PreparedBell : Component
{
    public int rings;

    public void Ring() => rings++;

    protected override void Awake() => PrepareInvoke(nameof(Ring));
}

/// <summary>A delayed call that rings, bound at its first use.</summary>
internal sealed class Bell : Component
{
    public int rings;

    public void Ring() => rings++;
}

/// <summary>
/// What a level sets up while it loads is what play uses: frames in which many things wake, start or
/// come back from a delayed call at once allocate nothing.
/// </summary>
public sealed class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ObjectsWaitingInactive_StartingTogetherInPlay_AllocateNothing()
    {
        // A level whose scenery steps from the first frame, and a crowd that waits hidden until play
        // brings it in: more than the step lists were ever asked to hold at once.
        for (var i = 0; i < 40; i++)
        {
            new GameObject($"scenery {i}").AddComponent<Stepper>();
        }
        var crowd = new List<GameObject>();
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject($"extra {i}");
            go.SetActive(false);
            go.AddComponent<Stepper>();
            crowd.Add(go);
        }
        _host.RunFrames(3, 0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var go in crowd)
        {
            go.SetActive(true);
        }
        _host.RunFrames(2, 0.02f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(crowd, go => Assert.True(go.GetComponent<Stepper>()!.steps >= 3));
        Assert.True(allocated == 0, $"{allocated} bytes allocated as the crowd came in");
    }

    [Fact]
    public void ManyDelayedCallsComingDueInOneFrame_AllocateNothing()
    {
        // A level arms its calls while it loads; in play they all come due in one frame and are put
        // aside together, more of them at once than ever before.
        var bells = new List<Bell>();
        for (var i = 0; i < 300; i++)
        {
            bells.Add(new GameObject($"bell {i}").AddComponent<Bell>());
        }
        bells[0].Invoke(nameof(Bell.Ring), 0f);
        _host.RunFrames(2);
        foreach (var bell in bells)
        {
            bell.Invoke(nameof(Bell.Ring), 0.1f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(bells.Skip(1), b => Assert.Equal(1, b.rings));
        Assert.True(allocated == 0, $"{allocated} bytes allocated as 300 delayed calls fired together");
    }

    [Fact]
    public void ADelayedCallPreparedWhileLoading_IsScheduledTheFirstTime_WithoutAllocating()
    {
        // The scheduling code runs on another type first, a new entry and a reused one, so only the
        // binding is left to measure.
        var warm = new GameObject("warm").AddComponent<Bell>();
        for (var i = 0; i < 2; i++)
        {
            warm.Invoke(nameof(Bell.Ring), 0f);
            _host.RunFrames(2);
        }
        var bell = new GameObject("prepared").AddComponent<PreparedBell>();

        var before = GC.GetAllocatedBytesForCurrentThread();
        bell.Invoke(nameof(PreparedBell.Ring), 0f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        _host.RunFrames(2);
        Assert.Equal(1, bell.rings);
        Assert.True(allocated == 0, $"{allocated} bytes allocated by the first call of a prepared operation");
    }
}
