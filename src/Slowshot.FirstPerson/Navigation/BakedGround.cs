using System.IO.Compression;
using System.Text;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>What a baked ground file says about itself, read without its ground.</summary>
public readonly record struct BakedGroundHeader(string Level, GroundKey Key, int Places, ulong ContentHash);

/// <summary>
/// A folder of walkable ground measured ahead (baked) and shipped with the levels, one file per level
/// and geometry, named after the level and its <see cref="GroundKey"/>. A level whose
/// <see cref="NavGrid"/> keeps its ground here loads it in a few milliseconds instead of measuring it.
/// A file that is missing, was measured from other geometry or settings, or cannot be read is logged,
/// and the level is measured as it loads, as ever. With <see cref="WritesMeasured"/> every ground
/// measured in such a level is written here: that is how the files are baked.
/// </summary>
public sealed class BakedGround
{
    /// <summary>How a baked ground file's name ends.</summary>
    public const string Extension = ".ground";

    /// <summary>The saved form: raise it whenever what is written changes.</summary>
    private const int Format = 5;

    private static readonly byte[] _magic = "SLOWGRND"u8.ToArray();

    private readonly HashSet<string> _written = new();

    public BakedGround(string folder)
    {
        Folder = folder;
    }

    /// <summary>Where the files lie.</summary>
    public string Folder { get; }

    /// <summary>Whether levels take their ground from the files (off: always measured, as for baking).</summary>
    public bool Loads { get; init; } = true;

    /// <summary>Whether ground a level measures (or shares from another world) is written to the folder.</summary>
    public bool WritesMeasured { get; init; }

    /// <summary>Files written so far, by name.</summary>
    public IReadOnlyCollection<string> Written
    {
        get
        {
            lock (_written)
            {
                return _written.ToArray();
            }
        }
    }

    /// <summary>The file a level's ground under <paramref name="key"/> is baked to.</summary>
    public static string FileName(string level, GroundKey key)
    {
        var safe = new StringBuilder(level.Length);
        foreach (var ch in level)
        {
            safe.Append(char.IsAsciiLetterOrDigit(ch) || ch is '+' or '_' ? ch : '_');
        }
        return $"{safe}-{key.Hash:x16}{Extension}";
    }

    /// <summary>Writes a level's measured ground, whole or not at all.</summary>
    public static void Write(string path, string level, GroundKey key, NavGraph graph)
    {
        var temporary = path + ".writing";
        using (var file = File.Create(temporary))
        {
            using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(_magic);
                w.Write(Format);
                WriteKey(w, key);
                w.Write(level);
                w.Write(graph.NodeCount);
                w.Write(graph.ContentHash());
            }
            using (var body = new ZLibStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
            using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
            {
                graph.WriteTo(w);
            }
            file.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>What a file says it holds. Throws <see cref="InvalidDataException"/> when it is no baked ground file.</summary>
    public static BakedGroundHeader ReadHeader(string path)
    {
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file, Encoding.UTF8);
        return ReadHeader(r);
    }

    /// <summary>
    /// The ground a file holds, which must have been measured under <paramref name="key"/>. Throws
    /// <see cref="InvalidDataException"/> or an <see cref="IOException"/> saying what is wrong with it.
    /// </summary>
    public static NavGraph Read(string path, GroundKey key)
    {
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file, Encoding.UTF8);
        var header = ReadHeader(r);
        if (header.Key != key)
        {
            throw new InvalidDataException("it was measured from other geometry or settings than the level has");
        }
        using var body = new MemoryStream();
        using (var unpacked = new ZLibStream(file, CompressionMode.Decompress))
        {
            unpacked.CopyTo(body);
        }
        var graph = NavGraph.ReadFrom(body.GetBuffer().AsSpan(0, (int)body.Length), key.Settings(), header.ContentHash);
        if (graph.NodeCount != header.Places)
        {
            throw new InvalidDataException($"it holds {graph.NodeCount} places where its header says {header.Places}");
        }
        return graph;
    }

    /// <summary>
    /// The level's ground from its file; null, logged, when there is no file for
    /// this geometry or it cannot be read.
    /// </summary>
    internal NavGraph? TryLoad(string level, GroundKey key)
    {
        if (!Loads)
        {
            return null;
        }
        var name = FileName(level, key);
        var path = Path.Combine(Folder, name);
        if (!File.Exists(path))
        {
            var prefix = name[..(name.LastIndexOf('-') + 1)];
            var others = Directory.Exists(Folder) ? Directory.GetFiles(Folder, prefix + "*" + Extension) : Array.Empty<string>();
            Log.Warning(others.Length == 0
                ? $"Navigation: no baked ground for {level} in {Folder}; measuring it as it loads."
                : $"Navigation: the baked ground of {level} ({string.Join(", ", others.Select(Path.GetFileName))}) was measured from other geometry or settings than the level has now; measuring it as it loads.");
            return null;
        }
        try
        {
            var graph = Read(path, key);
            Log.Info($"Navigation: {level}'s ground loaded from {name} ({graph.NodeCount} places).");
            return graph;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Navigation: the baked ground {path} cannot be read ({e.Message}); measuring {level}'s ground as it loads.");
            return null;
        }
    }

    /// <summary>Writes a level's ground to the folder, once per file, when this folder is being baked.</summary>
    internal void Keep(string level, GroundKey key, NavGraph graph)
    {
        if (!WritesMeasured || graph.NodeCount == 0)
        {
            return;
        }
        var name = FileName(level, key);
        lock (_written)
        {
            if (!_written.Add(name))
            {
                return;
            }
            Directory.CreateDirectory(Folder);
            Write(Path.Combine(Folder, name), level, key, graph);
        }
    }

    private static BakedGroundHeader ReadHeader(BinaryReader r)
    {
        var magic = r.ReadBytes(_magic.Length);
        if (!magic.AsSpan().SequenceEqual(_magic))
        {
            throw new InvalidDataException("it is not a baked ground file");
        }
        var format = r.ReadInt32();
        if (format != Format)
        {
            throw new InvalidDataException($"it is saved in form {format}, where this build reads form {Format}");
        }
        var key = ReadKey(r);
        var level = r.ReadString();
        var places = r.ReadInt32();
        var hash = r.ReadUInt64();
        return new BakedGroundHeader(level, key, places, hash);
    }

    private static void WriteKey(BinaryWriter w, GroundKey key)
    {
        w.Write(key.Geometry);
        w.Write(key.LayerMask);
        NavGraph.WriteVector(w, key.Area.Center);
        NavGraph.WriteVector(w, key.Area.Extents);
        w.Write(key.CellSize);
        w.Write(key.AgentRadius);
        w.Write(key.AgentHeight);
        w.Write(key.StepHeight);
        w.Write(key.MaxSlopeDegrees);
        w.Write(key.MeasureVersion);
    }

    private static GroundKey ReadKey(BinaryReader r)
    {
        var geometry = r.ReadUInt64();
        var mask = r.ReadInt32();
        var center = NavGraph.ReadVector(r);
        var extents = NavGraph.ReadVector(r);
        return new GroundKey(geometry, mask, new Bounds { Center = center, Extents = extents }, r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
    }
}
