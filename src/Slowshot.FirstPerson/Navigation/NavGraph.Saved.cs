using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>The measured ground written out and read back, and a hash of all of it.</summary>
public sealed partial class NavGraph
{
    /// <summary>Marks a step with no link in the saved form.</summary>
    private const byte NoLink = byte.MaxValue;

    /// <summary>
    /// The way <see cref="Build"/> measures. Raise it whenever a change to the measuring could give other
    /// ground from the same level, so ground saved by the older way is not taken for the level's.
    /// </summary>
    public const int MeasureVersion = 1;

    /// <summary>
    /// A hash of the whole graph: its grid, every surface's place, column, links, edge mark and region.
    /// Two graphs with the same hash are the same ground.
    /// </summary>
    public ulong ContentHash()
    {
        Span<float> grid = stackalloc float[] { Width, Depth, CellSize, Origin.X, Origin.Y, Origin.Z, Area.Center.X, Area.Center.Y, Area.Center.Z, Area.Extents.X, Area.Extents.Y, Area.Extents.Z };
        var h = Hash(0x9E3779B97F4A7C15UL, MemoryMarshal.AsBytes(grid));
        h = Hash(h, MemoryMarshal.AsBytes(_columnStart.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_height.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_x.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_z.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_column.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_links.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_edge.AsSpan()));
        h = Hash(h, MemoryMarshal.AsBytes(_region.AsSpan()));
        return Hash(h, MemoryMarshal.AsBytes(_regionSize.AsSpan()));
    }

    /// <summary>
    /// Runs <paramref name="bytes"/> (and their count) into a 64-bit hash eight bytes at a time, each
    /// word multiplied, turned and multiplied in, the result mixed through at the end.
    /// </summary>
    private static ulong Hash(ulong h, ReadOnlySpan<byte> bytes)
    {
        const ulong P1 = 0x9E3779B185EBCA87UL;
        const ulong P2 = 0xC2B2AE3D27D4EB4FUL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        for (var i = 0; i < words.Length; i++)
        {
            h = BitOperations.RotateLeft(h ^ (words[i] * P2), 31) * P1;
        }
        for (var i = words.Length * 8; i < bytes.Length; i++)
        {
            h = BitOperations.RotateLeft(h ^ (bytes[i] * P2), 31) * P1;
        }
        h ^= (ulong)bytes.Length * P2;
        h ^= h >> 33;
        h *= P2;
        h ^= h >> 29;
        return h;
    }

    /// <summary>
    /// Writes the measured ground: the grid, how many surfaces each column holds, their heights, links,
    /// edge marks and regions; their places follow from their columns as in the measuring. Read back, it
    /// is the same ground without a step of the measuring, and the saved <see cref="ContentHash"/>
    /// vouches for every value.
    /// </summary>
    internal void WriteTo(BinaryWriter w)
    {
        w.Write(Width);
        w.Write(Depth);
        WriteVector(w, Origin);
        WriteVector(w, Area.Center);
        WriteVector(w, Area.Extents);
        w.Write(NodeCount);
        w.Write(RegionCount);
        var columns = Width * Depth;
        for (var c = 0; c < columns; c++)
        {
            var count = _columnStart[c + 1] - _columnStart[c];
            if (count >= NoLink)
            {
                throw new InvalidOperationException($"A column holds {count} surfaces; the saved form holds at most {NoLink - 1}.");
            }
            w.Write((byte)count);
        }
        w.Write(MemoryMarshal.AsBytes(_height.AsSpan()));
        WriteLinks(w);
        w.Write(MemoryMarshal.AsBytes(_edge.AsSpan()));
        w.Write(MemoryMarshal.AsBytes(_region.AsSpan()));
        w.Write(MemoryMarshal.AsBytes(_regionSize.AsSpan()));
    }

    /// <summary>
    /// Reads ground written by <see cref="WriteTo"/>, measured with the same settings as
    /// <paramref name="settings"/>, with room to search it. Throws <see cref="InvalidDataException"/>
    /// when what is read is not ground of that size, or not the ground <paramref name="contentHash"/> says.
    /// </summary>
    internal static NavGraph ReadFrom(ReadOnlySpan<byte> data, NavGraph settings, ulong contentHash)
    {
        var g = new NavGraph
        {
            CellSize = settings.CellSize,
            AgentRadius = settings.AgentRadius,
            AgentHeight = settings.AgentHeight,
            StepHeight = settings.StepHeight,
            MaxSlopeDegrees = settings.MaxSlopeDegrees,
        };
        // Width, depth, origin, area centre and extents, surfaces, regions.
        const int Head = 4 + 4 + 12 + 12 + 12 + 4 + 4;
        if (data.Length < Head)
        {
            throw new InvalidDataException($"it holds {data.Length} bytes of ground, fewer than the {Head} its grid alone takes");
        }
        var at = 0;
        g.Width = Int(data, ref at);
        g.Depth = Int(data, ref at);
        g.Origin = Vector(data, ref at);
        var center = Vector(data, ref at);
        var extents = Vector(data, ref at);
        g.Area = new Bounds { Center = center, Extents = extents };
        var nodes = Int(data, ref at);
        var regions = Int(data, ref at);
        var columns = (long)g.Width * g.Depth;
        if (g.Width <= 0 || g.Depth <= 0 || columns > 64_000_000 || nodes < 0 || regions < 0 || regions > nodes
            || data.Length - at != columns + (nodes * (4L + 8L + 1L + 4L)) + (regions * 4L))
        {
            throw new InvalidDataException($"a grid of {g.Width} by {g.Depth} columns with {nodes} surfaces in {regions} regions is not what the file holds");
        }
        g.ReadColumns(Take(data, ref at, (int)columns), nodes);
        g._height = Floats(data, ref at, nodes);
        g._links = ReadLinks(Take(data, ref at, nodes * 8), g._column, g._columnStart, g.Width, g.Depth);
        g._edge = MemoryMarshal.Cast<byte, bool>(Take(data, ref at, nodes)).ToArray();
        g._region = Ints(data, ref at, nodes);
        g._regionSize = Ints(data, ref at, regions);
        if (g.ContentHash() != contentHash)
        {
            throw new InvalidDataException("its ground does not match its own hash");
        }
        g.MakeSearchRoom();
        return g;
    }

    /// <summary>
    /// Lays the surfaces out in their columns from how many each holds: where each column's start, and
    /// each surface's column and place, as the measuring laid them out.
    /// </summary>
    private void ReadColumns(ReadOnlySpan<byte> counts, int nodes)
    {
        var columnStart = new int[counts.Length + 1];
        var column = new int[nodes];
        var x = new float[nodes];
        var z = new float[nodes];
        var total = 0;
        for (var c = 0; c < counts.Length; c++)
        {
            columnStart[c] = total;
            int count = counts[c];
            if (count == 0)
            {
                continue;
            }
            if (total + count > nodes)
            {
                throw new InvalidDataException($"the columns hold more than the {nodes} surfaces written");
            }
            var centre = ColumnCentre(c);
            column.AsSpan(total, count).Fill(c);
            x.AsSpan(total, count).Fill(centre.X);
            z.AsSpan(total, count).Fill(centre.Y);
            total += count;
        }
        if (total != nodes)
        {
            throw new InvalidDataException($"the columns hold {total} surfaces where {nodes} were written");
        }
        columnStart[counts.Length] = total;
        (_columnStart, _column, _x, _z) = (columnStart, column, x, z);
    }

    /// <summary>
    /// Each surface's eight links as the place of the linked surface among its column's (a link always
    /// leads to the column beside the surface in that direction), <see cref="NoLink"/> for none: a byte each.
    /// </summary>
    private void WriteLinks(BinaryWriter w)
    {
        for (var i = 0; i < NodeCount; i++)
        {
            for (var k = 0; k < 8; k++)
            {
                var b = _links[(i * 8) + k];
                if (b < 0)
                {
                    w.Write(NoLink);
                    continue;
                }
                var column = NeighbourColumn(_column[i], k);
                if (column < 0 || _column[b] != column || b - _columnStart[column] >= NoLink)
                {
                    throw new InvalidOperationException($"Surface {i} links to surface {b}, which is not in the column beside it.");
                }
                w.Write((byte)(b - _columnStart[column]));
            }
        }
    }

    /// <summary>The links <see cref="WriteLinks"/> wrote, as surfaces; throws when one leads nowhere.</summary>
    private static int[] ReadLinks(ReadOnlySpan<byte> slots, int[] column, int[] columnStart, int width, int depth)
    {
        var links = new int[slots.Length];
        // Where a step in each direction leads, in columns.
        Span<int> step = stackalloc int[8];
        for (var k = 0; k < 8; k++)
        {
            step[k] = (_stepZ[k] * width) + _stepX[k];
        }
        var columns = columnStart.Length - 1;
        for (var i = 0; i < column.Length; i++)
        {
            var c = column[i];
            var x = c % width;
            var z = c / width;
            var first = i * 8;
            for (var k = 0; k < 8; k++)
            {
                int slot = slots[first + k];
                if (slot == NoLink)
                {
                    links[first + k] = -1;
                    continue;
                }
                var next = c + step[k];
                var nx = x + _stepX[k];
                var nz = z + _stepZ[k];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth || (uint)next >= (uint)columns || slot >= columnStart[next + 1] - columnStart[next])
                {
                    throw new InvalidDataException($"surface {i} links to a surface its neighbouring column does not hold");
                }
                links[first + k] = columnStart[next] + slot;
            }
        }
        return links;
    }

    internal static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    internal static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, ref int at, int length)
    {
        var part = data.Slice(at, length);
        at += length;
        return part;
    }

    private static int[] Ints(ReadOnlySpan<byte> data, ref int at, int count) => MemoryMarshal.Cast<byte, int>(Take(data, ref at, count * 4)).ToArray();

    private static float[] Floats(ReadOnlySpan<byte> data, ref int at, int count) => MemoryMarshal.Cast<byte, float>(Take(data, ref at, count * 4)).ToArray();

    private static int Int(ReadOnlySpan<byte> data, ref int at) => BinaryPrimitives.ReadInt32LittleEndian(Take(data, ref at, 4));

    private static Vector3 Vector(ReadOnlySpan<byte> data, ref int at) => new(
        BinaryPrimitives.ReadSingleLittleEndian(Take(data, ref at, 4)),
        BinaryPrimitives.ReadSingleLittleEndian(Take(data, ref at, 4)),
        BinaryPrimitives.ReadSingleLittleEndian(Take(data, ref at, 4)));
}
