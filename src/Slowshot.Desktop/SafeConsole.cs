using Slowshot.Engine;

namespace Slowshot.Desktop;

/// <summary>
/// Standard error for the game's own messages. A closed or failing standard error never stops the game:
/// the first failure makes it go quiet, and the log (when it can) says so.
/// </summary>
internal sealed class SafeConsole : TextWriter
{
    private readonly Func<TextWriter> _target;
    private bool _failed;

    private SafeConsole(Func<TextWriter> target) => _target = target;

    /// <summary>Standard error, guarded.</summary>
    public static SafeConsole Error { get; } = new(() => Console.Error);

    /// <summary>Standard output, guarded.</summary>
    public static SafeConsole Out { get; } = new(() => Console.Out);

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    /// <summary>Why the stream stopped taking text, once it has.</summary>
    public string? Fault { get; private set; }

    public override void Write(char value) => Guard(w => w.Write(value));

    public override void Write(string? value) => Guard(w => w.Write(value));

    public override void WriteLine(string? value) => Guard(w => w.WriteLine(value));

    public override void Flush() => Guard(w => w.Flush());

    private void Guard(Action<TextWriter> write)
    {
        if (_failed)
        {
            return;
        }
        try
        {
            write(_target());
        }
        catch (Exception ex) when (Log.IsOutputFault(ex))
        {
            _failed = true;
            Fault = ex.Message;
        }
    }
}
