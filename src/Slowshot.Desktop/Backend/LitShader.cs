using System.Numerics;
using Raylib_cs;
using Slowshot.Engine;
using static Raylib_cs.Raylib;

namespace Slowshot.Desktop.Backend;

/// <summary>Which build of the lighting shader a quality level draws with.</summary>
/// <param name="Specular">Shiny highlights from the sun and the lamps: everything is lit per pixel.</param>
/// <param name="PerVertex">The lamps too are worked out at each vertex and blended across the triangle.</param>
/// <param name="Fog">The scene's distance fog.</param>
/// <param name="PixelData">
/// Without highlights, the build for a draw that needs each pixel's place and facing: one a lamp reaches
/// (lit per pixel) or one with a rim light. The other draws use the build without it, which hands each
/// pixel only its colour, its light and its depth, and so costs little more than an unlit draw.
/// </param>
/// <param name="Figure">
/// The build for figure meshes: each vertex takes its pose from the figure's part it belongs to, out of an
/// array of poses, so a whole figure (every figure of a look, up to the array's size) is one draw.
/// </param>
/// <param name="Lamps">
/// A build for exactly this many lamps (null: any number, counted when drawing). On a software rasteriser a
/// loop of known length costs a fifth to a third less per vertex (where the lamps are worked out at the
/// corners) and an eighth less per pixel than one counted at run time.
/// </param>
public readonly record struct LitShaderVariant(bool Specular, bool PerVertex, bool Fog, bool PixelData = false, int? Lamps = null, bool Figure = false)
{
    /// <summary>Everything on: what the scene looked like before there were quality levels.</summary>
    public static LitShaderVariant Full => new(Specular: true, PerVertex: false, Fog: true);

    public static LitShaderVariant Of(RenderQuality quality) =>
        new(quality.Specular && quality.PerPixelLighting, !quality.PerPixelLighting, quality.Fog);

    /// <summary>This build, or its sibling that hands each pixel its place and facing.</summary>
    public LitShaderVariant WithPixelData(bool pixelData) => Specular ? this : this with { PixelData = pixelData };

    /// <summary>The build for a draw lit by exactly <paramref name="lamps"/> lamps (0 to <see cref="LitShader.MaxPointLights"/>).</summary>
    public LitShaderVariant WithLamps(int lamps) => this with { Lamps = Math.Clamp(lamps, 0, LitShader.MaxPointLights) };

    /// <summary>
    /// The preprocessor lines that pick this build out of the one source. Without highlights the sun and
    /// ambient are worked out per vertex (exact on the flat faces levels are made of).
    /// </summary>
    public string Defines =>
        (Specular ? "#define SPECULAR\n#define PIXEL_DATA\n" : "#define SUN_AT_VERTEX\n") +
        (PerVertex ? "#define VERTEX_LIGHTS\n" : string.Empty) +
        (PixelData && !Specular ? "#define PIXEL_DATA\n" : string.Empty) +
        (Fog ? "#define FOG\n" : string.Empty) +
        (Lamps is { } lamps ? $"#define LAMPS {lamps}\n" : string.Empty) +
        (Figure ? $"#define FIGURE\n#define FIGURE_ROWS {LitShader.MaxFigurePoses * FigurePoses.RowsPerPose}\n" : string.Empty);
}

/// <summary>
/// The scene's lighting shader: one directional light, up to <see cref="MaxPointLights"/> point lights,
/// ambient, fog, emission and a rim light, on instanced meshes with vertex colours. Built per
/// <see cref="LitShaderVariant"/>: highlights, per-vertex lighting and fog are switched at compile time,
/// so a cheaper quality level pays for nothing it does not show. When it does not compile the renderer
/// says so once and draws unlit instead.
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>Point lights a single draw takes into account at most.</summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// Part poses one figure draw holds (its figures times their parts): 192 rows, which with the other
    /// uniforms stays inside the 256 a vertex stage is promised everywhere.
    /// </summary>
    public const int MaxFigurePoses = 64;

    public const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef FIGURE
        in vec2 vertexTexCoord;
        uniform vec4 figurePose[FIGURE_ROWS];
        uniform int figureParts;
        #else
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        out vec4 fragColor;
        out float fragDepth;
        #ifdef PIXEL_DATA
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #ifdef SUN_AT_VERTEX
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec3 fragLight;
        #endif
        #ifdef VERTEX_LIGHTS
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        #endif
        void main()
        {
        #ifdef FIGURE
            // The pose of this vertex's part of this figure: three rows of the array (the fourth is 0, 0, 0, 1).
            int row = 3 * (gl_InstanceID * figureParts + int(vertexTexCoord.x + 0.5));
            mat4 instanceTransform = transpose(mat4(figurePose[row], figurePose[row + 1], figurePose[row + 2], vec4(0.0, 0.0, 0.0, 1.0)));
        #endif
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceTransform);
            // Rotation times scale: dividing by the squared scale gives the inverse-transpose's direction.
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 normal = m * (vertexNormal / max(scale2, vec3(1e-8)));
            fragColor = vertexColor;
        #ifdef PIXEL_DATA
            fragPosition = world.xyz;
            fragNormal = normal;
        #endif
        #ifdef SUN_AT_VERTEX
            // On the flat faces the level is made of, sunlight worked out at the corners is exactly the per-pixel one.
            vec3 n = normalize(normal);
            vec3 diffuse = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
        #ifdef VERTEX_LIGHTS
        #ifdef LAMPS
            for (int i = 0; i < LAMPS; i++)
        #else
            for (int i = 0; i < pointCount; i++)
        #endif
            {
                vec3 d = pointPosition[i] - world.xyz;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                diffuse += pointColor[i] * max(dot(n, d / max(dist, 1e-4)), 0.0) * fade * fade;
            }
        #endif
            fragLight = diffuse;
        #endif
            gl_Position = mvp * world;
            // The distance in front of the eye, which blends exactly across a triangle: what the fog goes by.
            fragDepth = gl_Position.w;
        }
        """;

    public const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragDepth;
        #ifdef PIXEL_DATA
        in vec3 fragPosition;
        in vec3 fragNormal;
        #endif
        #ifdef SUN_AT_VERTEX
        in vec3 fragLight;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 ambientColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform int pointCount;
        uniform vec3 pointPosition[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 rimColor;
        uniform float rimPower;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float exposure;
        out vec4 finalColor;
        #ifdef SPECULAR
        // The highlights' sharpness, x to the 32nd: five squarings cost a software rasteriser far less than pow.
        float sharpen(float x)
        {
            x *= x;
            x *= x;
            x *= x;
            x *= x;
            return x * x;
        }
        #endif
        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            vec3 color = base;
            if (unlit < 0.5)
            {
        #ifdef SUN_AT_VERTEX
                vec3 diffuse = fragLight;
        #if defined(PIXEL_DATA) && !defined(VERTEX_LIGHTS)
                vec3 pn = normalize(fragNormal);
        #ifdef LAMPS
                for (int i = 0; i < LAMPS; i++)
        #else
                for (int i = 0; i < pointCount; i++)
        #endif
                {
                    vec3 d = pointPosition[i] - fragPosition;
                    float dist = length(d);
                    float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    diffuse += pointColor[i] * max(dot(pn, d / max(dist, 1e-4)), 0.0) * fade * fade;
                }
        #endif
                color = base * diffuse * exposure;
        #else
                vec3 n = normalize(fragNormal);
                vec3 toEye = normalize(viewPos - fragPosition);
                vec3 diffuse = ambientColor;
                vec3 shine = vec3(0.0);
                float sun = max(dot(n, -sunDirection), 0.0);
                diffuse += sunColor * sun;
        #ifdef SPECULAR
                if (sun > 0.0)
                {
                    shine += sunColor * sharpen(max(dot(n, normalize(toEye - sunDirection)), 0.0)) * 0.2;
                }
        #endif
        #ifdef LAMPS
                for (int i = 0; i < LAMPS; i++)
        #else
                for (int i = 0; i < pointCount; i++)
        #endif
                {
                    vec3 d = pointPosition[i] - fragPosition;
                    float dist = length(d);
                    vec3 l = d / max(dist, 1e-4);
                    float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                    fade *= fade;
                    float facing = max(dot(n, l), 0.0);
                    diffuse += pointColor[i] * facing * fade;
        #ifdef SPECULAR
                    if (facing > 0.0)
                    {
                        shine += pointColor[i] * sharpen(max(dot(n, normalize(l + toEye)), 0.0)) * 0.2 * fade;
                    }
        #endif
                }
                color = (base * diffuse + shine) * exposure;
        #endif
        #ifdef PIXEL_DATA
                if (rimPower > 0.0)
                {
                    // Light along the silhouette, so a figure reads against a background of its own tone.
                    vec3 rn = normalize(fragNormal);
                    vec3 rimEye = normalize(viewPos - fragPosition);
                    color += rimColor * pow(1.0 - max(dot(rn, rimEye), 0.0), rimPower);
                }
        #endif
            }
            color += emission;
        #ifdef FOG
            // Exponential-squared fog by the distance in front of the eye: exp(-x*x) as one base-2 exponential.
            float f = fogDensity * fragDepth;
            color = mix(fogColor, color, clamp(exp2(-1.442695 * f * f), 0.0, 1.0));
        #endif
            finalColor = vec4(color, colDiffuse.a * fragColor.a);
        }
        """;

    private readonly Vector3[] _pointPositions = new Vector3[MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[MaxPointLights];
    private readonly float[] _pointRanges = new float[MaxPointLights];
    private readonly int _viewPos;
    private readonly int _ambient;
    private readonly int _sunDirection;
    private readonly int _sunColor;
    private readonly int _pointCount;
    private readonly int _pointPosition;
    private readonly int _pointColor;
    private readonly int _pointRange;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _rimColor;
    private readonly int _exposure;
    private readonly int _rimPower;
    private readonly int _fogColor;
    private readonly int _fogDensity;
    private readonly int _figurePose;
    private readonly int _figureParts;
    private bool _disposed;
    private bool _materialSet;
    private Vector3 _lastEmission;
    private bool _lastUnlit;
    private Vector3 _lastRim;
    private float _lastRimPower;

    private LitShader(Shader shader, LitShaderVariant variant)
    {
        Shader = shader;
        Variant = variant;
        _viewPos = GetShaderLocation(shader, "viewPos");
        _ambient = GetShaderLocation(shader, "ambientColor");
        _sunDirection = GetShaderLocation(shader, "sunDirection");
        _sunColor = GetShaderLocation(shader, "sunColor");
        _pointCount = GetShaderLocation(shader, "pointCount");
        _pointPosition = GetShaderLocation(shader, "pointPosition");
        _pointColor = GetShaderLocation(shader, "pointColor");
        _pointRange = GetShaderLocation(shader, "pointRange");
        _emission = GetShaderLocation(shader, "emission");
        _unlit = GetShaderLocation(shader, "unlit");
        _rimColor = GetShaderLocation(shader, "rimColor");
        _exposure = GetShaderLocation(shader, "exposure");
        _rimPower = GetShaderLocation(shader, "rimPower");
        _fogColor = GetShaderLocation(shader, "fogColor");
        _fogDensity = GetShaderLocation(shader, "fogDensity");
        _figurePose = GetShaderLocation(shader, "figurePose");
        _figureParts = GetShaderLocation(shader, "figureParts");
        unsafe
        {
            // Instanced drawing feeds each instance's pose through this attribute.
            InstanceLocation = GetShaderLocationAttrib(shader, "instanceTransform");
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceLocation;
            _mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            _color = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        }
    }

    private readonly int _mvp;
    private readonly int _color;

    /// <summary>The renderer's camera pass whose uniforms this build holds (0: none yet).</summary>
    internal int CameraPass { get; set; }

    /// <summary>Which of the camera's lamps this build holds, by the renderer's numbering: the first <see cref="LampsHeldCount"/>.</summary>
    internal int[] LampsHeld { get; } = new int[MaxPointLights];

    /// <summary>How many lamps this build holds for the camera pass, -1 before the pass set any.</summary>
    internal int LampsHeldCount { get; set; } = -1;

    /// <summary>The first of the four attribute slots a drawn instance's pose comes through (its matrix, row by row).</summary>
    public int InstanceLocation { get; }

    public Shader Shader { get; }

    public LitShaderVariant Variant { get; }

    /// <summary>Compiles the shader (the window must be open); null with the compiler's complaint when it fails.</summary>
    public static LitShader? TryLoad(out string? problem, LitShaderSource? source = null, LitShaderVariant? variant = null)
    {
        source ??= LitShaderSource.BuiltIn;
        var build = variant ?? LitShaderVariant.Full;
        var shader = LoadShaderFromMemory(WithDefines(source.Vertex, build.Defines), WithDefines(source.Fragment, build.Defines));
        if (shader.Id == 0 || !IsShaderValid(shader))
        {
            problem = "The lighting shader did not compile (the renderer's log above has the compiler's message); the scene is drawn unlit.";
            if (shader.Id != 0)
            {
                UnloadShader(shader);
            }
            return null;
        }
        problem = null;
        return new LitShader(shader, build);
    }

    /// <summary>The source with the build's defines put straight after its version line.</summary>
    internal static string WithDefines(string source, string defines)
    {
        if (defines.Length == 0)
        {
            return source;
        }
        var trimmed = source.TrimStart();
        if (!trimmed.StartsWith("#version", StringComparison.Ordinal))
        {
            return defines + source;
        }
        var end = trimmed.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? trimmed + "\n" + defines : trimmed[..(end + 1)] + defines + trimmed[(end + 1)..];
    }

    /// <summary>Sets what stays the same for a whole camera: eye, ambient, fog and the sun, in renderer space.</summary>
    public void SetCameraUniforms(Vector3 eye, SceneLookSettings look, Vector3 sunDirection, Vector3 sunColor)
    {
        SetShaderValue(Shader, _viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, Rgb(look.AmbientColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, Rgb(look.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogDensity, look.FogDensity, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _exposure, look.Exposure, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the camera uniforms and one set of point lights for every draw after.</summary>
    public void SetCameraUniforms(Vector3 eye, SceneLookSettings look, Vector3 sunDirection, Vector3 sunColor, ReadOnlySpan<PointLightValues> points)
    {
        SetCameraUniforms(eye, look, sunDirection, sunColor);
        SetPointLights(points);
    }

    /// <summary>The point lights that light the next draws (the first <see cref="MaxPointLights"/> of them).</summary>
    public void SetPointLights(ReadOnlySpan<PointLightValues> points)
    {
        var count = Math.Min(points.Length, MaxPointLights);
        for (var i = 0; i < count; i++)
        {
            _pointPositions[i] = points[i].Position;
            _pointColors[i] = points[i].Color;
            _pointRanges[i] = points[i].Range;
        }
        SetShaderValue(Shader, _pointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            SetShaderValueV(Shader, _pointPosition, _pointPositions, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(Shader, _pointColor, _pointColors, ShaderUniformDataType.Vec3, count);
            SetShaderValueV(Shader, _pointRange, _pointRanges, ShaderUniformDataType.Float, count);
        }
    }

    /// <summary>Makes this build the one the next draws go through, until another is bound or the window library's own drawing takes over.</summary>
    public void Bind() => Rlgl.EnableShader(Shader.Id);

    /// <summary>The camera's view and projection, for the bound build (each instance brings its own pose).</summary>
    public void SetViewProjection(in Matrix4x4 viewProjection)
    {
        if (_mvp >= 0)
        {
            Rlgl.SetUniformMatrix(_mvp, viewProjection);
        }
    }

    /// <summary>
    /// For the bound figure build: the poses of the figures the next draw shows, <see cref="FigurePoses.RowsPerPose"/>
    /// rows per part and <paramref name="parts"/> parts per figure (at most <see cref="MaxFigurePoses"/> poses).
    /// </summary>
    public unsafe void SetFigurePoses(ReadOnlySpan<Vector4> rows, int parts)
    {
        if (_figurePose < 0 || rows.IsEmpty)
        {
            return;
        }
        var count = Math.Min(rows.Length, MaxFigurePoses * FigurePoses.RowsPerPose);
        fixed (Vector4* first = rows)
        {
            Rlgl.SetUniform(_figurePose, first, (int)ShaderUniformDataType.Vec4, count);
        }
        Rlgl.SetUniform(_figureParts, &parts, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>The colour the next draws of the bound build are multiplied by (a material's colour).</summary>
    public unsafe void SetColor(Vector4 color)
    {
        if (_color >= 0)
        {
            Rlgl.SetUniform(_color, &color, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>Sets what a material adds: its emission, whether lighting applies, and its rim light (black for none); nothing is sent when they are what the last draw had.</summary>
    public void SetMaterialUniforms(Vector3 emission, bool unlit, Vector3 rim = default, float rimPower = 3f)
    {
        if (_materialSet && emission == _lastEmission && unlit == _lastUnlit && rim == _lastRim && rimPower == _lastRimPower)
        {
            return;
        }
        _materialSet = true;
        _lastEmission = emission;
        _lastUnlit = unlit;
        _lastRim = rim;
        _lastRimPower = rimPower;
        SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _rimColor, rim, ShaderUniformDataType.Vec3);
        // A zero power tells the shader to skip the rim altogether.
        SetShaderValue(Shader, _rimPower, rim == Vector3.Zero ? 0f : rimPower, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        UnloadShader(Shader);
    }

    public static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);
}

/// <summary>
/// The GLSL the lighting shader is built from. Normally the built-in pair; a fragment shader file named by
/// SLOWSHOT_LIT_FRAGMENT replaces the built-in fragment stage, to try a lighting change without a rebuild
/// (and to see the unlit fallback).
/// </summary>
public sealed record LitShaderSource(string Vertex, string Fragment)
{
    public const string FragmentFileVariable = "SLOWSHOT_LIT_FRAGMENT";

    public static LitShaderSource BuiltIn { get; } = new(LitShader.VertexSource, LitShader.FragmentSource);

    /// <summary>The built-in source, or the built-in vertex stage with the named fragment file; a file that cannot be read is reported and skipped.</summary>
    public static LitShaderSource FromEnvironment(Func<string, string?> environment, out string? problem)
    {
        problem = null;
        var path = environment(FragmentFileVariable);
        if (string.IsNullOrEmpty(path))
        {
            return BuiltIn;
        }
        try
        {
            return BuiltIn with { Fragment = File.ReadAllText(path) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"Cannot read the fragment shader named by {FragmentFileVariable} ('{path}'): {ex.Message}; the built-in one is used.";
            return BuiltIn;
        }
    }
}

/// <summary>A point light as the shader takes it: renderer-space position, colour times intensity, range.</summary>
public readonly record struct PointLightValues(Vector3 Position, Vector3 Color, float Range);
