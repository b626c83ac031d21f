using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EMesh = Slowshot.Engine.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The GPU copies of the game's meshes: each mesh is uploaded the first time it is drawn and kept while
/// the game still holds it; once the game has let a mesh go (a level unloaded), its GPU copy is freed at
/// the next <see cref="Sweep"/>. The upload turns the game's left-handed space into the renderer's
/// right-handed one (z negated, winding reversed), so instance poses go through <see cref="RaylibSpace.Matrix"/>.
/// </summary>
internal sealed unsafe class MeshUploads : IDisposable
{
    private readonly ConditionalWeakTable<EMesh, Upload> _byMesh = new();
    private readonly List<(WeakReference<EMesh> Mesh, Upload Upload)> _all = new();
    private bool _disposed;

    /// <summary>Meshes on the GPU now.</summary>
    public int Count => _all.Count;

    /// <summary>Uploads done since the window opened (a steady scene stops adding to it).</summary>
    public int UploadsDone { get; private set; }

    /// <summary>The GPU mesh of <paramref name="mesh"/>, uploaded now if this is its first draw.</summary>
    public ref readonly RMesh Get(EMesh mesh) => ref GetUpload(mesh).Gpu;

    /// <summary>The GPU copy of <paramref name="mesh"/> with what the renderer keeps about it, uploaded now if this is its first draw.</summary>
    public Upload GetUpload(EMesh mesh)
    {
        if (!_byMesh.TryGetValue(mesh, out var upload))
        {
            upload = new Upload(Build(mesh));
            _byMesh.Add(mesh, upload);
            _all.Add((new WeakReference<EMesh>(mesh), upload));
            UploadsDone++;
        }
        return upload;
    }

    /// <summary>Frees the GPU copies of meshes the game no longer holds.</summary>
    public void Sweep()
    {
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            if (!_all[i].Mesh.TryGetTarget(out _))
            {
                Free(_all[i].Upload);
                _all[i] = _all[^1];
                _all.RemoveAt(_all.Count - 1);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var (_, upload) in _all)
        {
            Free(upload);
        }
        _all.Clear();
        _byMesh.Clear();
    }

    /// <summary>The renderer's copy of a mesh: z mirrored, each triangle's winding reversed to match.</summary>
    internal static RMesh Build(EMesh source)
    {
        var count = source.VertexCount;
        var mesh = new RMesh
        {
            VertexCount = count,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(count * 4)),
            Indices = (ushort*)MemAlloc((uint)(source.TriangleCount * 3 * sizeof(ushort))),
        };
        var vertices = source.Vertices;
        var normals = source.Normals;
        var colors = source.Colors;
        var parts = source.VertexParts;
        for (var i = 0; i < count; i++)
        {
            // A figure mesh's vertex says which part's pose moves it in its first texture coordinate.
            mesh.TexCoords[i * 2] = parts.IsEmpty ? 0f : parts[i];
            mesh.TexCoords[(i * 2) + 1] = 0f;
            mesh.Vertices[(i * 3) + 0] = vertices[i].X;
            mesh.Vertices[(i * 3) + 1] = vertices[i].Y;
            mesh.Vertices[(i * 3) + 2] = -vertices[i].Z;
            mesh.Normals[(i * 3) + 0] = normals[i].X;
            mesh.Normals[(i * 3) + 1] = normals[i].Y;
            mesh.Normals[(i * 3) + 2] = -normals[i].Z;
            var (r, g, b, a) = colors[i].ToBytes();
            mesh.Colors[(i * 4) + 0] = r;
            mesh.Colors[(i * 4) + 1] = g;
            mesh.Colors[(i * 4) + 2] = b;
            mesh.Colors[(i * 4) + 3] = a;
        }
        var indices = source.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            mesh.Indices[t] = (ushort)indices[t];
            mesh.Indices[t + 1] = (ushort)indices[t + 2];
            mesh.Indices[t + 2] = (ushort)indices[t + 1];
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Free(Upload upload)
    {
        if (upload.Gpu.VaoId != 0)
        {
            UnloadMesh(upload.Gpu);
            upload.Gpu = default;
        }
    }

    internal sealed class Upload(RMesh gpu)
    {
        public RMesh Gpu = gpu;

        /// <summary>
        /// The first of the four attribute slots whose per-instance arrays are switched on in this mesh's vertex
        /// array (a drawing of many instances), or -1 when none are and a single pose comes from the slots' values.
        /// </summary>
        public int InstanceArraysAt = -1;
    }
}
