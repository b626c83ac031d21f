using System.Numerics;
using Slowshot.Desktop.Backend;
using Slowshot.Engine;
using Slowshot.Game.Content;
using Slowshot.Game.Content.Scenes;

namespace Slowshot.Desktop.Tests;

public sealed class ShowroomWindowTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "slowshot-window-" + Guid.NewGuid().ToString("N"));

    public ShowroomWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public async Task Showroom_screenshot_shows_lit_shapes_the_panel_and_its_title()
    {
        var shot = Path.Combine(_folder, "shots", "showroom.png");
        var run = await GameProcess.RunAsync(
            ["--scene", "Showroom", "--frames", "30", "--screenshot", shot, "--seed", "5", "--profile", Path.Combine(_folder, "profile.db")]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var image = PngImage.Load(shot);
        Assert.Equal((Width, Height), (image.Width, image.Height));

        // The lit cube: each face it turns to the camera is red, and the faces differ in shade.
        using var host = LoadedShowroom();
        var faces = VisibleCubeFaces(host);
        Assert.Equal(3, faces.Count);
        var shades = new List<float>();
        foreach (var (x, y) in faces)
        {
            var (r, g, b) = Average(image, x, y, 3);
            Assert.True(r > g + 40 && r > b + 40, $"cube face at {x},{y} is not red: {r:0},{g:0},{b:0}");
            shades.Add(Luminance(r, g, b));
        }
        Assert.True(shades.Max() - shades.Min() > 12f, $"cube faces are all one shade: {string.Join(", ", shades.Select(s => s.ToString("0")))}");

        // The panel: its left padding strip is plain panel colour.
        var panel = ShowroomUi.PanelColorBytes;
        var strip = Region(28, 80, 36, 600).ToList();
        var onPanel = strip.Count(p => Near(image[p.X, p.Y], panel, 10));
        Assert.True(onPanel >= strip.Count * 0.9, $"only {onPanel} of {strip.Count} pixels of the panel strip are panel colour");

        // The title: light text on the panel, neither missing nor a solid block.
        var title = Region(40, 32, 300, 64).ToList();
        var bright = title.Count(p => Luminance(image[p.X, p.Y]) > 170f);
        Assert.InRange(bright, 40, title.Count * 6 / 10);

        // The held rifle, drawn by its own camera over the room: its wooden stock is there, brown, in front of the floor,
        // somewhere in the few pixels its sway carries it over.
        var (x0, y0, x1, y1) = HeldStockSweep(host);
        Assert.True(x0 > 2 && y0 > 2 && x1 < Width - 3 && y1 < Height - 3, $"the rifle's stock is off the screen at {x0},{y0}-{x1},{y1}");
        var onWood = Region(x0, y0, x1 + 1, y1 + 1).Count(p =>
        {
            var (wr, wg, wb) = Average(image, p.X, p.Y, 2);
            return wr > wb + 25 && wr > wg + 10;
        });
        var (cr, cg, cb) = Average(image, (x0 + x1) / 2, (y0 + y1) / 2, 2);
        Assert.True(onWood > 0, $"the rifle's stock is not wood-coloured anywhere in {x0},{y0}-{x1},{y1} (middle {cr:0},{cg:0},{cb:0})");
    }

    [DisplayFact]
    public async Task A_lighting_shader_that_does_not_compile_leaves_one_line_and_an_unlit_picture()
    {
        var broken = Path.Combine(_folder, "broken.frag");
        File.WriteAllText(broken, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(undeclared, 1.0); }\n");
        var shot = Path.Combine(_folder, "unlit.png");
        var run = await GameProcess.RunAsync(
            ["--scene", "Showroom", "--frames", "30", "--screenshot", shot, "--seed", "5", "--profile", Path.Combine(_folder, "profile.db")],
            new Dictionary<string, string?> { [LitShaderSource.FragmentFileVariable] = broken });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        var told = run.Errors.Split('\n').Count(line => line.Contains("lighting shader did not compile", StringComparison.Ordinal));
        Assert.True(told == 1, $"expected one line about the shader, got {told}:\n{run.Errors}");

        // The cube is still drawn, in its own colour, and every face has exactly that colour: no lighting.
        var image = PngImage.Load(shot);
        var (r, g, b, _) = CubeColor().ToBytes();
        foreach (var (x, y) in VisibleCubeFaces())
        {
            var patch = Region(x - 3, y - 3, x + 4, y + 4).ToList();
            var flat = patch.Count(p => Near(image[p.X, p.Y], (r, g, b), 2));
            Assert.True(flat >= patch.Count * 0.8, $"cube face at {x},{y}: only {flat} of {patch.Count} pixels are the plain cube colour {r},{g},{b}");
        }
    }

    private static Color CubeColor()
    {
        using var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue() });
        host.LoadScene(ShowroomScene.Name);
        host.Step();
        return RenderWorld.Of(host.World).Renderers.Single(r => r.Name == "Lit Cube").Material.Color;
    }

    private static HeadlessHost LoadedShowroom()
    {
        var host = new HeadlessHost(new WorldOptions { Catalogue = GameScenes.CreateCatalogue() });
        host.LoadScene(ShowroomScene.Name);
        host.Step();
        return host;
    }

    /// <summary>Screen points of the cube faces that face the showroom's main camera, from the scene itself.</summary>
    private static List<(int X, int Y)> VisibleCubeFaces()
    {
        using var host = LoadedShowroom();
        return VisibleCubeFaces(host);
    }

    private static List<(int X, int Y)> VisibleCubeFaces(HeadlessHost host)
    {
        var cam = Camera.Main!;
        var cube = RenderWorld.Of(host.World).Renderers.Single(r => r.Name == "Lit Cube").Transform;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var result = new List<(int, int)>();
        foreach (var n in normals)
        {
            var center = cube.TransformPoint(n * 0.5f);
            var outward = cube.TransformDirection(n);
            if (Vector3.Dot(outward, cam.Transform.Position - center) <= 0.05f)
            {
                continue;
            }
            // A little inside the face, away from the edges.
            var inset = cube.TransformPoint(n * 0.5f * 0.98f);
            var p = cam.WorldToScreenPoint(inset, Width, Height);
            result.Add(((int)p.X, (int)p.Y));
        }
        return result;
    }

    /// <summary>
    /// The screen box the top of the held rifle's stock sweeps over as the rifle sways, through the camera that
    /// draws the weapon. The window run steps on real time, so a slow machine ends its frames at another point of
    /// the sway than the scene's first frame here (several pixels apart, this close to the camera).
    /// </summary>
    private static (int X0, int Y0, int X1, int Y1) HeldStockSweep(HeadlessHost host)
    {
        var stock = RenderWorld.Of(host.World).Renderers.Single(r => r.Name == "Stock");
        var weaponCam = RenderWorld.Of(host.World).Cameras.Single(c => c.ClearFlags == CameraClearFlags.Depth);
        var rifle = stock.Transform.Parent!;
        var rest = rifle.LocalPosition;
        var (x0, y0, x1, y1) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var up in new[] { -1f, 1f })
            {
                rifle.LocalPosition = rest + new Vector3(side * WeaponSway.SideReach, up * WeaponSway.UpReach, 0f);
                // The top of the stock, towards the body: the part of it the camera frames.
                var p = weaponCam.WorldToScreenPoint(stock.Transform.TransformPoint(new Vector3(0f, 0.45f, 0.4f)), Width, Height);
                (x0, y0, x1, y1) = (Math.Min(x0, (int)p.X), Math.Min(y0, (int)p.Y), Math.Max(x1, (int)p.X), Math.Max(y1, (int)p.Y));
            }
        }
        rifle.LocalPosition = rest;
        return (x0, y0, x1, y1);
    }

    private static IEnumerable<(int X, int Y)> Region(int x0, int y0, int x1, int y1)
    {
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                yield return (x, y);
            }
        }
    }

    private static (float R, float G, float B) Average(PngImage image, int cx, int cy, int radius)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                var p = image[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    private static bool Near((byte R, byte G, byte B) p, (byte R, byte G, byte B) q, int tolerance) =>
        Math.Abs(p.R - q.R) <= tolerance && Math.Abs(p.G - q.G) <= tolerance && Math.Abs(p.B - q.B) <= tolerance;

    private static float Luminance((byte R, byte G, byte B) p) => Luminance(p.R, p.G, p.B);

    private static float Luminance(float r, float g, float b) => (0.299f * r) + (0.587f * g) + (0.114f * b);
}
