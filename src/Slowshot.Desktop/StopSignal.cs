/*
 * Both signal handlers cancel the default termination and set one flag, which is never cleared;
 * callers poll it through Requested or set it through Request.
 */
namespace Slowshot.Desktop;

/// <summary>Turns Ctrl+C and SIGTERM into a clean stop at the end of the current frame.</summary>
internal sealed class StopSignal : IDisposable
{
    private readonly System.Runtime.InteropServices.PosixSignalRegistration? _term;
    /// <summary>
    /// Volatile because signal handlers run on a different thread from the code polling it.
    /// </summary>
    private volatile bool _requested;

    public StopSignal()
    {
        Console.CancelKeyPress += OnCancel;
        try
        {
            _term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM,
                ctx =>
                {
                    ctx.Cancel = true;
                    _requested = true;
                });
        }
        catch (PlatformNotSupportedException)
        {
            // Ctrl+C and Request still work without the SIGTERM registration.
            _term = null;
        }
    }

    public bool Requested => _requested;

    public void Request() => _requested = true;

    public void Dispose()
    {
        // The event is static and would otherwise keep this object reachable.
        Console.CancelKeyPress -= OnCancel;
        _term?.Dispose();
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _requested = true;
    }
}
