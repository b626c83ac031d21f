/*
 * Turns a run into a line-based text file and back, so that it can be played again from the same
 * start. RunRecorder drives the writer: the constructor puts down the header, each finished frame
 * adds a line, and closing adds the outcome and a checksum of the bytes before it. While that goes
 * on, a snapshot of the unfinished file can be given its own closing lines and saved elsewhere as
 * a whole replay. Reading checks the first line, the version, the closing lines and the checksum
 * in that order, and only then parses, so each refusal names the first thing found wrong.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Slowshot.Engine;

namespace Slowshot.Desktop.Replays;

/// <summary>What a recorded run starts from: everything besides the frames that decides how it plays.</summary>
public sealed record ReplayHeader
{
    /// <summary>
    /// Compared character for character with the running game's version when the file is read; any
    /// difference refuses the replay.
    /// </summary>
    public required string Version { get; init; }

    public required int Seed { get; init; }

    /// <summary>The scene opened first (for a level, its environment).</summary>
    public required string Scene { get; init; }

    /// <summary>The level handed to the scene, as "MODE:N", or null.</summary>
    public string? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The network as the run saw it at its start.</summary>
    public NetworkReachability Reachability { get; init; }

    /// <summary>The settings file's text at the start, empty when there was none.</summary>
    public string Settings { get; init; } = string.Empty;

    /// <summary>Every row of the profile at the start.</summary>
    public IReadOnlyList<ProfileRow> Profile { get; init; } = [];
}

/// <summary>One row of the profile: its key, kind and value as text (floats by their exact bits).</summary>
public readonly record struct ProfileRow(string Key, PreferenceKind Kind, string Value);

/// <summary>One recorded frame: its real length and the device input fed before it, and a digest of the pilot's feeding during it.</summary>
public sealed record ReplayFrame(float DeltaSeconds, uint PilotDigest, IReadOnlyList<InputEvent> Input);

/// <summary>How a run ended: its frame count and digests of its log and of its profile.</summary>
public readonly record struct ReplayOutcome(int Frames, ulong LogDigest, ulong ProfileDigest);

/// <summary>
/// The replay file: a text file of a header, one line per frame and a closing pair of lines (the outcome
/// and a SHA-256 of everything before it). A file cut short lacks the closing lines; a changed one fails
/// its checksum; either is refused with a message that says which.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The whole first line must equal this. A file whose line ends were converted to CRLF is
    /// refused here, because its first line then ends in a carriage return.
    /// </summary>
    public const string Magic = "slowshot-replay 1";

    /// <summary>Writes a replay as the run goes, so a run that is killed leaves a file that says it was cut short.</summary>
    public sealed class Writer : IDisposable
    {
        private readonly StreamWriter _out;
        /// <summary>
        /// Fed the same bytes that go to the file, line by line, so closing needs no second pass
        /// over what was written.
        /// </summary>
        private readonly IncrementalHash _sum = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        /// <summary>
        /// Reused for each frame line, to spare a new builder every frame.
        /// </summary>
        private readonly StringBuilder _line = new();
        private bool _closed;

        public Writer(string path, ReplayHeader header)
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // An existing file at this path is emptied. Sharing for reading is what lets Snapshot
            // open the file while this handle still writes. The encoding leaves out the byte order
            // mark, which would stand before the magic text and be missing from the running
            // checksum.
            _out = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            FilePath = full;
            Line(Magic);
            // This has to stay the second line: TryRead looks for the version there before it
            // parses anything else. The other header lines are found by key.
            Line("version " + header.Version);
            Line("seed " + header.Seed.ToString(CultureInfo.InvariantCulture));
            Line("scene " + header.Scene);
            // A dash stands for no level, and Parse turns it back into null.
            Line("level " + (header.Level ?? "-"));
            Line("autoplay " + (header.Autoplay ? "1" : "0"));
            Line("network " + header.Reachability);
            // Base64 keeps line breaks in the settings text from splitting this line into several.
            Line("settings " + Convert.ToBase64String(Encoding.UTF8.GetBytes(header.Settings)));
            foreach (var row in header.Profile)
            {
                // Base64 holds no spaces, so splitting the row on spaces gives exactly kind, key
                // and value, whatever characters the key and value contain.
                Line($"profile {(int)row.Kind} {Convert.ToBase64String(Encoding.UTF8.GetBytes(row.Key))} {Convert.ToBase64String(Encoding.UTF8.GetBytes(row.Value))}");
            }
            // Ends the header: Parse reads keys up to this line and frames after it.
            Line("play");
        }

        public string FilePath { get; }

        /// <summary>
        /// Frames written so far. The closing line must carry the same count, or the file is
        /// refused when read.
        /// </summary>
        public int Frames { get; private set; }

        /// <summary>
        /// Writes one frame as its length, the pilot digest and then one group per input event, in
        /// list order. A frame of 0.5 seconds with digest 1 and one event of kind 1, code 32, X 1
        /// and Y 0 becomes "f 3f000000 00000001 1,32,3f800000,0". The list is only read during the
        /// call, so the recorder can clear and refill it afterwards.
        /// </summary>
        public void Frame(float dt, uint pilotDigest, List<InputEvent> input)
        {
            _line.Clear();
            _line.Append("f ").Append(Hex(dt)).Append(' ').Append(pilotDigest.ToString("x8", CultureInfo.InvariantCulture));
            foreach (var e in input)
            {
                _line.Append(' ').Append((int)e.Kind).Append(',').Append(e.Code.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Hex(e.X)).Append(',').Append(Hex(e.Y));
            }
            Line(_line.ToString());
            Frames++;
            // True at frames 64, 128, 192 and so on. A killed run thus keeps its frames up to the
            // last flush at least, without the cost of flushing each one.
            if ((Frames & 63) == 0)
            {
                _out.Flush();
            }
        }

        /// <summary>Writes the outcome and the checksum: only now is the file whole.</summary>
        public void Close(ReplayOutcome outcome)
        {
            // Goes through Line, so the checksum covers the outcome too.
            Line($"end {outcome.Frames.ToString(CultureInfo.InvariantCulture)} {outcome.LogDigest:x16} {outcome.ProfileDigest:x16}");
            var sum = Convert.ToHexStringLower(_sum.GetHashAndReset());
            // Written directly instead of through Line, since the checksum cannot cover itself.
            // The hash was reset by the line above, so nothing may be recorded after this.
            _out.Write("sum " + sum + "\n");
            _out.Flush();
            _closed = true;
        }

        /// <summary>
        /// RunRecorder.Finish tests this, so that a second call does not add another pair of
        /// closing lines.
        /// </summary>
        public bool Closed => _closed;

        /// <summary>Everything written so far (the header and the finished frames).</summary>
        public byte[] Snapshot()
        {
            // Frames still in the writer's buffer would otherwise be missing from the bytes read
            // back.
            _out.Flush();
            // The recording still holds the file open for writing, so this handle must allow that;
            // a narrower sharing mode can make the open fail. Taken before Close, the bytes have
            // no closing lines, which is the body WriteClosed expects.
            using var read = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[read.Length];
            read.ReadExactly(bytes);
            return bytes;
        }

        public void Dispose()
        {
            // Adds no closing lines: a writer disposed without Close leaves a file that reads as
            // cut short.
            _out.Dispose();
            _sum.Dispose();
        }

        private void Line(string text)
        {
            // Hash and file must receive the same bytes, so the line end is a plain "\n" on every
            // system, never the platform's own. The text itself must hold no line break, or it
            // would be read back as two lines.
            var bytes = Encoding.UTF8.GetBytes(text + "\n");
            _sum.AppendData(bytes);
            _out.Write(text);
            _out.Write('\n');
        }
    }

    /// <summary>Writes a whole replay from a recording's header and frames so far, closed with its outcome and checksum.</summary>
    public static void WriteClosed(string destination, byte[] body, ReplayOutcome outcome)
    {
        // The same form as the line Writer.Close writes; the two must change together, and Parse
        // with them.
        var end = Encoding.UTF8.GetBytes($"end {outcome.Frames.ToString(CultureInfo.InvariantCulture)} {outcome.LogDigest:x16} {outcome.ProfileDigest:x16}\n");
        // A fresh hash over body and outcome, because the writer's own is still running for the
        // recording that goes on.
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(body);
        sha.AppendData(end);
        var sum = Encoding.UTF8.GetBytes("sum " + Convert.ToHexStringLower(sha.GetHashAndReset()) + "\n");
        var full = Path.GetFullPath(destination);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits in the destination's folder, so the move at the end is a rename,
        // and the final name appears only once the content is complete and flushed to disk.
        var temp = full + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
        {
            file.Write(body);
            file.Write(end);
            file.Write(sum);
            file.Flush(flushToDisk: true);
        }
        // An existing file is never replaced: the move throws an IOException, which
        // RunRecorder.SaveCopy returns as its message.
        File.Move(temp, full, overwrite: false);
    }

    /// <summary>A replay read whole and checked; null with <paramref name="problem"/> saying what is wrong.</summary>
    public static (ReplayHeader Header, List<ReplayFrame> Frames, ReplayOutcome Outcome)? TryRead(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot read the replay '{path}': {ex.Message}";
            return null;
        }
        var text = Encoding.UTF8.GetString(bytes);
        var lines = text.Split('\n');
        if (lines.Length == 0 || lines[0] != Magic)
        {
            problem = $"'{path}' is not a Slowshot replay (it does not start with \"{Magic}\").";
            return null;
        }
        var version = lines.Length > 1 && lines[1].StartsWith("version ", StringComparison.Ordinal) ? lines[1]["version ".Length..] : null;
        if (version is null)
        {
            problem = $"The replay '{path}' is damaged: its second line should name the version that recorded it.";
            return null;
        }
        // Checked before the checksum and the parsing, so a replay from another version is
        // reported as that and not as damaged.
        if (version != GameVersion.Text)
        {
            problem = $"The replay '{path}' was recorded by Slowshot {version}; this is Slowshot {GameVersion.Text}. A replay plays back only in the version that recorded it.";
            return null;
        }
        // Searched from the end, because the split leaves an empty piece after the final line
        // break. The outcome must stand directly before the checksum; if either is absent or they
        // are apart, the recording counts as unfinished.
        var sumLine = Array.FindLastIndex(lines, l => l.StartsWith("sum ", StringComparison.Ordinal));
        var endLine = Array.FindLastIndex(lines, l => l.StartsWith("end ", StringComparison.Ordinal));
        var frameLines = lines.Count(l => l.StartsWith("f ", StringComparison.Ordinal));
        if (sumLine < 0 || endLine < 0 || endLine != sumLine - 1)
        {
            problem = $"The replay '{path}' is cut short: it stops after {frameLines} frames without its closing lines (the recording did not finish).";
            return null;
        }
        // The byte offset at which the checksum line starts, which is where the hashed part ends.
        // Lines "ab" and "c" before it give "ab\nc\n", so 5 bytes.
        var before = Encoding.UTF8.GetByteCount(string.Join('\n', lines, 0, sumLine) + "\n");
        var expected = lines[sumLine]["sum ".Length..].Trim();
        var actual = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(0, before)));
        if (!string.Equals(expected, actual, StringComparison.Ordinal))
        {
            problem = $"The replay '{path}' is damaged: its contents do not match its checksum (it was changed or broken after it was written).";
            return null;
        }
        try
        {
            // Parse reports bad content by throwing a FormatException, which becomes the refusal's
            // message below.
            return Parse(lines, endLine);
        }
        catch (FormatException ex)
        {
            problem = $"The replay '{path}' is damaged: {ex.Message}";
            return null;
        }
    }

    private static (ReplayHeader, List<ReplayFrame>, ReplayOutcome) Parse(string[] lines, int endLine)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var profile = new List<ProfileRow>();
        // Starts past the magic line. The index is shared by the header loop and the frame loop,
        // and messages add 1 to it to count lines from one.
        var i = 1;
        for (; i < endLine && lines[i] != "play"; i++)
        {
            var space = lines[i].IndexOf(' ', StringComparison.Ordinal);
            if (space <= 0)
            {
                throw new FormatException($"line {i + 1} is not a header line.");
            }
            var key = lines[i][..space];
            var value = lines[i][(space + 1)..];
            if (key == "profile")
            {
                var parts = value.Split(' ');
                if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind) || kind is < 0 or > 2)
                {
                    throw new FormatException($"line {i + 1} is not a profile row.");
                }
                profile.Add(new ProfileRow(Text64(parts[1], i), (PreferenceKind)kind, Text64(parts[2], i)));
                continue;
            }
            // A key that appears twice keeps its last value, and a key nobody asks for is ignored.
            values[key] = value;
        }
        string Need(string key) => values.TryGetValue(key, out var v) ? v : throw new FormatException($"the header has no '{key}' line.");
        var header = new ReplayHeader
        {
            Version = Need("version"),
            Seed = int.TryParse(Need("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : throw new FormatException("the seed is not a number."),
            Scene = Need("scene"),
            Level = Need("level") == "-" ? null : Need("level"),
            Autoplay = Need("autoplay") == "1",
            Reachability = Enum.TryParse<NetworkReachability>(Need("network"), out var net) ? net : throw new FormatException("the network line is not a reachability."),
            Settings = Text64(Need("settings"), i),
            Profile = profile,
        };
        var frames = new List<ReplayFrame>();
        // Steps over the "play" line first, then takes everything up to the closing line as
        // frames.
        for (i++; i < endLine; i++)
        {
            var parts = lines[i].Split(' ');
            // Three parts, the mark, the length and the digest, make a frame without input; each
            // further part is one event.
            if (parts.Length < 3 || parts[0] != "f")
            {
                throw new FormatException($"line {i + 1} is not a frame.");
            }
            var input = new List<InputEvent>(parts.Length - 3);
            for (var p = 3; p < parts.Length; p++)
            {
                var f = parts[p].Split(',');
                if (f.Length != 4 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind) || !RunTaps.IsKnownKind((InputEventKind)kind) ||
                    !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code))
                {
                    throw new FormatException($"line {i + 1} has an input event that cannot be read ('{parts[p]}').");
                }
                input.Add(new InputEvent((InputEventKind)kind, code, Float(f[2], i), Float(f[3], i)));
            }
            var dt = Float(parts[1], i);
            // Zero is accepted; a negative length, an infinity or a NaN, which the bit form can
            // all express, is not.
            if (!float.IsFinite(dt) || dt < 0f)
            {
                throw new FormatException($"line {i + 1} has a frame length that is not a time.");
            }
            frames.Add(new ReplayFrame(dt, uint.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture), input));
        }
        var end = lines[endLine].Split(' ');
        // Expects "end", the frame count and two digests, with the count equal to the frames just
        // parsed.
        if (end.Length != 4 || !int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count != frames.Count)
        {
            throw new FormatException($"its closing line does not match its {frames.Count} frames.");
        }
        var outcome = new ReplayOutcome(count, ulong.Parse(end[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture), ulong.Parse(end[3], NumberStyles.HexNumber, CultureInfo.InvariantCulture));
        return (header, frames, outcome);
    }

    /// <summary>
    /// Writes the float's bits, not its decimal value, so reading gives back exactly the same
    /// number: 1 is "3f800000" and 0 is "0". Float below is the inverse.
    /// </summary>
    internal static string Hex(float value) => BitConverter.SingleToUInt32Bits(value).ToString("x", CultureInfo.InvariantCulture);

    private static float Float(string hex, int line) =>
        uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits) ? BitConverter.UInt32BitsToSingle(bits) : throw new FormatException($"line {line + 1} holds '{hex}', not a number.");

    /// <summary>
    /// Undoes the Base64 of settings and profile text, replacing the library's error with one that
    /// names the line.
    /// </summary>
    private static string Text64(string value, int line)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(value));
        }
        catch (FormatException)
        {
            throw new FormatException($"line {line + 1} holds text that cannot be read.");
        }
    }
}
