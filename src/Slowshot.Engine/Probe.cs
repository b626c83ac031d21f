/*
 * Collects engine-wide diagnostic counters and two optional logs in static state that outside code
 * updates directly. Reset starts a measuring window by zeroing the per-window counters, and Report
 * turns them into averages per enemy per frame. Separately, Q writes lines to a file chosen by
 * environment variable, while Ev records in memory which call chains touched a watched transform
 * hierarchy.
 */
namespace Slowshot.Engine;
public static class Probe
{
    public static long RayCasts, RayNodes, RayLeaves, Queries, QueryNodes, QueryLeaves, Gathers, GatherKept,
        PushOuts, Contacts, Touching, MarkVisits, Requeues, MarkDirties, SyncProcessed, SyncMoved, Refreshes, Reinserts,
        NonAllocRays, IgnoringRays, Moves, IgnLeaves, IgnNodes, IgnHits, Ties, WakeCalls, Woken;
    public static readonly bool Selective = Environment.GetEnvironmentVariable("SEL") == "1";
    public static readonly System.IO.StreamWriter? QLog = Environment.GetEnvironmentVariable("QLOG") is { } f ? new System.IO.StreamWriter(f) : null;
    public static long QCount;
    /// <summary>
    /// Needs both a log file and QOn, so QCount counts only lines actually written.
    /// </summary>
    public static bool QOn; public static void Q(string what) { if (QLog is null || !QOn) return; QCount++; QLog.WriteLine(what); }
    public static Transform? TraceRoot;
    public static bool Tracing;
    public static readonly List<string> TraceLog = new();
    public static void Ev(string kind, Transform t)
    {
        if (!Tracing || TraceRoot is null || !t.IsChildOf(TraceRoot)) return;
        // Skips two frames, Ev and its direct caller, so the chain starts at the caller's caller.
        var st = new System.Diagnostics.StackTrace(2, false);
        var parts = new List<string>();
        // Keeps at most five names, innermost first, and stops before the first RunStep or
        // RunFrame frame, leaving the main loop out.
        for (var i = 0; i < st.FrameCount && parts.Count < 5; i++) { var m = st.GetFrame(i)!.GetMethod(); if (m is null) continue; var n = m.DeclaringType?.Name + "." + m.Name; if (n.Contains("RunStep") || n.Contains("RunFrame")) break; parts.Add(n); }
        TraceLog.Add($"{kind} {t.Name} <- {string.Join(" < ", parts)}");
    }
    public static void Reset()
    {
        // Ties, WakeCalls and Woken are not zeroed here; they run on across windows, and Report
        // prints them undivided.
        RayCasts = RayNodes = RayLeaves = Queries = QueryNodes = QueryLeaves = Gathers = GatherKept = 0;
        PushOuts = Contacts = Touching = MarkVisits = Requeues = MarkDirties = SyncProcessed = SyncMoved = Refreshes = Reinserts = 0;
        NonAllocRays = IgnoringRays = Moves = IgnLeaves = IgnNodes = IgnHits = 0;
    }
    public static string Report(double frames, int enemies)
    {
        // For example, 1200 rays over 60 frames with 10 enemies gives 1200 / 600 = 2.00. Zero
        // frames or enemies yields NaN or infinity rather than an exception, as this is
        // floating-point division.
        var d = frames * enemies;
        string F(string n, long v) => $"{n}={v / d:0.00}";
        return string.Join(" ", F("rays", RayCasts), F("rayNodes", RayNodes), F("rayLeaves", RayLeaves), F("nonAllocRays", NonAllocRays), F("ignRays", IgnoringRays), F("ignLeaves", IgnLeaves), F("ignNodes", IgnNodes), F("ignHits", IgnHits), $"ties={Ties} wakeCalls={WakeCalls} woken={Woken}",
            F("queries", Queries), F("qNodes", QueryNodes), F("qLeaves", QueryLeaves), F("gathers", Gathers), F("gKept", GatherKept),
            F("moves", Moves), F("pushOuts", PushOuts), F("contacts", Contacts), F("touching", Touching),
            F("markDirty", MarkDirties), F("markVisits", MarkVisits), F("requeues", Requeues), F("syncProc", SyncProcessed), F("syncMoved", SyncMoved), F("reinserts", Reinserts), F("refreshes", Refreshes));
    }
}
