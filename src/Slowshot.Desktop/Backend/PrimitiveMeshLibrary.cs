using System.Numerics;
using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The GPU meshes of the built-in shapes, made once per window, each with the offset that puts it in the
/// shape's game-space place (the generated cylinder stands on its base; the quad is a plane turned to face -z).
/// </summary>
internal sealed unsafe class PrimitiveMeshLibrary : IDisposable
{
    private readonly RMesh[] _meshes = new RMesh[PrimitiveMeshes.Count];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[PrimitiveMeshes.Count];

    public PrimitiveMeshLibrary()
    {
        Set(PrimitiveMesh.Cube, GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveMesh.Sphere, GenMeshSphere(0.5f, 16, 24), Matrix4x4.Identity);
        Set(PrimitiveMesh.Capsule, BuildCapsule(0.5f, 1f, 16, 24), Matrix4x4.Identity);
        Set(PrimitiveMesh.Cylinder, GenMeshCylinder(0.5f, 2f, 24), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Set(PrimitiveMesh.Plane, GenMeshPlane(10f, 10f, 1, 1), Matrix4x4.Identity);
        Set(PrimitiveMesh.Quad, GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2f));
    }

    public ref readonly RMesh Mesh(PrimitiveMesh kind) => ref _meshes[(int)kind];

    /// <summary>The game-space offset applied before the object's own pose.</summary>
    public ref readonly Matrix4x4 Offset(PrimitiveMesh kind) => ref _offsets[(int)kind];

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].VaoId != 0)
            {
                UnloadMesh(_meshes[i]);
                _meshes[i] = default;
            }
        }
    }

    private void Set(PrimitiveMesh kind, RMesh mesh, Matrix4x4 offset)
    {
        _meshes[(int)kind] = mesh;
        _offsets[(int)kind] = offset;
    }

    /// <summary>A capsule along y: a sphere of <paramref name="radius"/> split at its equator and pulled apart by the cylinder's length.</summary>
    private static RMesh BuildCapsule(float radius, float cylinderHalf, int rings, int slices)
    {
        // Rings of the top half (0..rings/2) and bottom half (rings/2..rings), the equator doubled.
        var half = rings / 2;
        var rowCount = rings + 2;
        var columns = slices + 1;
        var vertexCount = rowCount * columns;
        var mesh = new RMesh
        {
            VertexCount = vertexCount,
            TriangleCount = (rowCount - 1) * slices * 2,
            Vertices = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };
        mesh.Indices = (ushort*)MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        var v = 0;
        for (var row = 0; row < rowCount; row++)
        {
            var ring = row <= half ? row : row - 1;
            var theta = MathF.PI * ring / rings;
            var y = MathF.Cos(theta);
            var r = MathF.Sin(theta);
            var shift = row <= half ? cylinderHalf : -cylinderHalf;
            for (var col = 0; col < columns; col++)
            {
                var phi = MathF.Tau * col / slices;
                var n = new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                mesh.Vertices[(v * 3) + 0] = n.X * radius;
                mesh.Vertices[(v * 3) + 1] = (n.Y * radius) + shift;
                mesh.Vertices[(v * 3) + 2] = n.Z * radius;
                mesh.Normals[(v * 3) + 0] = n.X;
                mesh.Normals[(v * 3) + 1] = n.Y;
                mesh.Normals[(v * 3) + 2] = n.Z;
                mesh.TexCoords[(v * 2) + 0] = col / (float)slices;
                mesh.TexCoords[(v * 2) + 1] = row / (float)(rowCount - 1);
                v++;
            }
        }
        var k = 0;
        for (var row = 0; row < rowCount - 1; row++)
        {
            for (var col = 0; col < slices; col++)
            {
                var a = (ushort)((row * columns) + col);
                var b = (ushort)(a + columns);
                // Counter-clockwise seen from outside, in the renderer's right-handed space.
                mesh.Indices[k++] = a;
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = (ushort)(a + 1);
                mesh.Indices[k++] = (ushort)(a + 1);
                mesh.Indices[k++] = b;
                mesh.Indices[k++] = (ushort)(b + 1);
            }
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
