using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.FirstPerson;

/// <summary>The measured ground written out and read back, and a hash of all of it.</summary>
public sealed partial class NavGraph
{
    /// <summary>
    /// The way <see cref="Build"/> measures. Raise it whenever a change to the measuring could give other
    /// ground from the same level, so ground saved by the older way is not taken for the level's.
    /// </summary>
    public const int MeasureVersion = 1;

    /// <summary>Marks a step with no link in the saved form.</summary>
    private const byte NoLink = byte.MaxValue;

    /// <summary>
    /// A hash of the whole graph: its grid, every surface's place, column, links, edge mark and region.
    /// Two graphs with the same hash are the same ground.
    /// </summary>
    public ulong ContentHash()
    {
        var h = 14695981039346656037UL;
        h = Mix(h, (uint)Width);
        h = Mix(h, (uint)Depth);
        h = Mix(h, Origin);
        h = Mix(h, Area.Center);
        h = Mix(h, Area.Extents);
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(CellSize));
        h = Mix(h, (uint)NodeCount);
        for (var i = 0; i < _columnStart.Length; i++)
        {
            h = Mix(h, (uint)_columnStart[i]);
        }
        for (var i = 0; i < NodeCount; i++)
        {
            h = Mix(h, NodePosition(i));
            h = Mix(h, (uint)_column[i]);
            h = Mix(h, (uint)_region[i]);
            h = Mix(h, _edge[i] ? 1u : 0u);
        }
        for (var i = 0; i < _links.Length; i++)
        {
            h = Mix(h, (uint)_links[i]);
        }
        for (var i = 0; i < _regionSize.Length; i++)
        {
            h = Mix(h, (uint)_regionSize[i]);
        }
        return h;
    }

    /// <summary>
    /// Writes the measured ground: the grid, how many surfaces each column holds, their heights, their
    /// links (as the place of the linked surface in the neighbouring column) and edge marks. The rest
    /// (places, columns, regions) follows from these exactly as it did in the measuring.
    /// </summary>
    internal void WriteTo(BinaryWriter w)
    {
        w.Write(Width);
        w.Write(Depth);
        WriteVector(w, Origin);
        WriteVector(w, Area.Center);
        WriteVector(w, Area.Extents);
        w.Write(NodeCount);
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
        for (var i = 0; i < NodeCount; i++)
        {
            w.Write(_height[i]);
        }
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
                if (column < 0 || _column[b] != column)
                {
                    throw new InvalidOperationException($"Surface {i} links to surface {b}, which is not in the column beside it.");
                }
                w.Write((byte)(b - _columnStart[column]));
            }
        }
        for (var i = 0; i < NodeCount; i++)
        {
            w.Write(_edge[i]);
        }
    }

    /// <summary>
    /// Reads ground written by <see cref="WriteTo"/>, measured with the same settings as
    /// <paramref name="settings"/>. Throws <see cref="InvalidDataException"/> (or
    /// <see cref="EndOfStreamException"/>) when what is read cannot be such ground.
    /// </summary>
    internal static NavGraph ReadFrom(BinaryReader r, NavGraph settings)
    {
        var g = new NavGraph
        {
            CellSize = settings.CellSize,
            AgentRadius = settings.AgentRadius,
            AgentHeight = settings.AgentHeight,
            StepHeight = settings.StepHeight,
            MaxSlopeDegrees = settings.MaxSlopeDegrees,
        };
        g.Width = r.ReadInt32();
        g.Depth = r.ReadInt32();
        g.Origin = ReadVector(r);
        var center = ReadVector(r);
        var extents = ReadVector(r);
        g.Area = new Bounds { Center = center, Extents = extents };
        var nodes = r.ReadInt32();
        var columns = (long)g.Width * g.Depth;
        if (g.Width <= 0 || g.Depth <= 0 || columns > 64_000_000 || nodes < 0 || nodes > columns * (NoLink - 1))
        {
            throw new InvalidDataException($"a grid of {g.Width} by {g.Depth} columns with {nodes} surfaces cannot be");
        }
        g._columnStart = new int[columns + 1];
        var total = 0;
        for (var c = 0; c < columns; c++)
        {
            g._columnStart[c] = total;
            total += r.ReadByte();
        }
        g._columnStart[columns] = total;
        if (total != nodes)
        {
            throw new InvalidDataException($"the columns hold {total} surfaces where {nodes} were written");
        }
        g._height = new float[nodes];
        g._column = new int[nodes];
        g._x = new float[nodes];
        g._z = new float[nodes];
        for (var c = 0; c < columns; c++)
        {
            for (var i = g._columnStart[c]; i < g._columnStart[c + 1]; i++)
            {
                g._column[i] = c;
                var centre = g.ColumnCentre(c);
                g._x[i] = centre.X;
                g._z[i] = centre.Y;
            }
        }
        for (var i = 0; i < nodes; i++)
        {
            g._height[i] = r.ReadSingle();
        }
        g._links = new int[nodes * 8];
        for (var i = 0; i < nodes; i++)
        {
            for (var k = 0; k < 8; k++)
            {
                var at = r.ReadByte();
                if (at == NoLink)
                {
                    g._links[(i * 8) + k] = -1;
                    continue;
                }
                var column = g.NeighbourColumn(g._column[i], k);
                if (column < 0 || at >= g._columnStart[column + 1] - g._columnStart[column])
                {
                    throw new InvalidDataException($"surface {i} links to a surface its neighbouring column does not hold");
                }
                g._links[(i * 8) + k] = g._columnStart[column] + at;
            }
        }
        g._edge = new bool[nodes];
        for (var i = 0; i < nodes; i++)
        {
            g._edge[i] = r.ReadBoolean();
        }
        g.FindRegions();
        g.MakeSearchRoom();
        return g;
    }

    /// <summary>The column one step in direction <paramref name="k"/> from another, or -1 off the grid.</summary>
    private int NeighbourColumn(int column, int k)
    {
        var nx = (column % Width) + _stepX[k];
        var nz = (column / Width) + _stepZ[k];
        return nx < 0 || nz < 0 || nx >= Width || nz >= Depth ? -1 : (nz * Width) + nx;
    }

    internal static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    internal static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(v.X));
        h = Mix(h, (uint)BitConverter.SingleToInt32Bits(v.Y));
        return Mix(h, (uint)BitConverter.SingleToInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (value >> (i * 8)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }
}
