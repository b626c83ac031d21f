using System.Numerics;
using Slowshot.Engine;

namespace Slowshot.Desktop.Backend;

/// <summary>
/// The poses of the figures that one figure mesh draws in a camera pass, as the lighting shader's figure
/// build takes them: figure after figure, part after part, each pose as the first three rows of its
/// renderer-space matrix (the last row of a pose is always 0, 0, 0, 1). A part the figure does not draw now
/// (switched off, given another mesh or material) or that the camera does not show gets rows of zeros,
/// which fold its triangles to a point that covers no pixel.
/// </summary>
public sealed class FigurePoses
{
    /// <summary>Rows a pose takes.</summary>
    public const int RowsPerPose = 3;

    private Vector4[] _rows;

    public FigurePoses(FigureMesh mesh)
    {
        Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));
        _rows = new Vector4[mesh.PartCount * RowsPerPose * 4];
    }

    public FigureMesh Mesh { get; }

    public int Parts => Mesh.PartCount;

    /// <summary>Figures gathered since the last <see cref="Clear"/>.</summary>
    public int Figures { get; private set; }

    /// <summary>Every gathered figure's poses, <see cref="RowsPerPose"/> rows per part.</summary>
    public ReadOnlySpan<Vector4> Rows => _rows.AsSpan(0, Figures * Parts * RowsPerPose);

    public void Clear() => Figures = 0;

    /// <summary>Adds a figure of this mesh with each part where its renderer is now, as <paramref name="camera"/> shows it.</summary>
    public void Add(Figure figure, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (!ReferenceEquals(figure.Mesh, Mesh))
        {
            throw new ArgumentException($"The figure '{figure.Mesh.Whole.Name}' is not drawn with '{Mesh.Whole.Name}'.", nameof(figure));
        }
        var stride = Parts * RowsPerPose;
        if ((Figures + 1) * stride > _rows.Length)
        {
            Array.Resize(ref _rows, _rows.Length * 2);
        }
        var rows = _rows.AsSpan(Figures * stride, stride);
        for (var p = 0; p < Parts; p++)
        {
            var part = figure.Part(p);
            var at = rows.Slice(p * RowsPerPose, RowsPerPose);
            if (part is not null && figure.Draws(part, p) && camera.DrawsLayer(part.GameObject.Layer))
            {
                WriteRows(RaylibSpace.Matrix(part.Transform.LocalToWorldMatrix), at);
            }
            else
            {
                at.Clear();
            }
        }
        Figures++;
    }

    /// <summary>The rows the shader takes for a renderer-space pose (the pose a single draw of the part would have had).</summary>
    public static void WriteRows(in Matrix4x4 pose, Span<Vector4> rows)
    {
        rows[0] = new Vector4(pose.M11, pose.M12, pose.M13, pose.M14);
        rows[1] = new Vector4(pose.M21, pose.M22, pose.M23, pose.M24);
        rows[2] = new Vector4(pose.M31, pose.M32, pose.M33, pose.M34);
    }
}
