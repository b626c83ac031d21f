/*
 * Checks what Log does when a sink throws, and what TextLogSink writes and how it closes. Sinks
 * are registered with the static Log, so the tests remove theirs in a finally block to keep them
 * out of later tests. FailingSink and ThrowingWriter supply the faults.
 */
namespace Slowshot.Engine.Tests;

public sealed class LogTests
{
    public static TheoryData<Exception> OutputFaults => new()
    {
        new IOException("No space left on device"),
        new ObjectDisposedException("stderr"),
        new UnauthorizedAccessException("Access to the path is denied."),
    };

    [Theory]
    [MemberData(nameof(OutputFaults))]
    public void A_failing_sink_is_dropped_and_the_others_hear_once_why(Exception fault)
    {
        var capture = new CaptureLogSink();
        var broken = new FailingSink(fault);
        Log.AddSink(broken);
        Log.AddSink(capture);
        try
        {
            Log.Info("first");
            Log.Warning("second");
            Log.Info("third");
        }
        finally
        {
            Log.RemoveSink(broken);
            Log.RemoveSink(capture);
        }

        var expected = $"Logging to the broken sink failed ({fault.Message}); the game goes on without it.";
        // The broken sink was added first, yet the other one hears "first" before the notice, so
        // the notice may only go out after the line itself has been delivered.
        Assert.Equal(["first", expected, "second", "third"], capture.Entries.Select(e => e.Message));
        Assert.Equal(LogLevel.Warning, capture.Entries[1].Level);
        // One call shows that the sink was dropped at its first fault and was not sent the notice
        // either.
        Assert.Equal(1, broken.Calls);
    }

    /// <summary>
    /// ObjectDisposedException, which is swallowed above, derives from InvalidOperationException,
    /// so the faults to swallow cannot be chosen by that base type.
    /// </summary>
    [Fact]
    public void A_fault_that_is_not_about_output_is_not_hidden()
    {
        var broken = new FailingSink(new InvalidOperationException("a bug in a sink"));
        Log.AddSink(broken);
        try
        {
            Assert.Throws<InvalidOperationException>(() => Log.Info("line"));
        }
        finally
        {
            Log.RemoveSink(broken);
        }
    }

    /// <summary>
    /// A null clock or frame source leaves its part out, along with the space after it.
    /// </summary>
    [Theory]
    [InlineData(false, false, "[info] Level 3 started")]
    [InlineData(true, false, "09:05:07.042 [info] Level 3 started")]
    [InlineData(true, true, "09:05:07.042 f1234 [info] Level 3 started")]
    public void Text_lines_carry_the_time_and_frame_before_the_unchanged_message(bool time, bool frame, string expected)
    {
        using var text = new StringWriter();
        var sink = new TextLogSink(text)
        {
            WallClock = time ? () => new DateTime(2026, 12, 25, 9, 5, 7, 42) : null,
            FrameNumber = frame ? () => 1234 : null,
        };

        sink.Write(LogLevel.Info, "Level 3 started");

        Assert.Equal(expected + Environment.NewLine, text.ToString());
    }

    [Fact]
    public void A_file_that_cannot_be_flushed_any_more_is_closed_quietly()
    {
        // Owning the writer makes Dispose reach it, and its exception must not come out.
        var sink = new TextLogSink(new ThrowingWriter(), ownsWriter: true, name: "the log file 'x'");

        sink.Dispose();

        Assert.Equal("the log file 'x'", sink.ToString());
    }

    private sealed class FailingSink(Exception fault) : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // Counted before the throw, so failed calls are included.
            Calls++;
            throw fault;
        }

        public override string ToString() => "the broken sink";
    }

    private sealed class ThrowingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }
}
