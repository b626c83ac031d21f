using static Raylib_cs.Raylib;

namespace Slowshot.BareWindow;

/// <summary>Opens a 1280x720 window, shows one cleared frame, says so on standard output and closes.</summary>
internal static class Program
{
    /// <summary>The line the start-up benchmark waits for; the game's log says the same words at its first frame.</summary>
    private const string Shown = "First frame shown";

    private static int Main()
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        InitWindow(1280, 720, "bare");
        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        EndDrawing();
        Console.WriteLine(Shown);
        Console.Out.Flush();
        CloseWindow();
        return 0;
    }
}
