/*
 * Checks which cameras draw and in what order, what a camera's frustum lets through, how world and
 * screen points convert, and how the render registry and scene settings follow live objects. Each
 * test builds its objects in the callback given to TestScenes.Open, which has run by the time Open
 * returns, so the null! locals are set before their first use. The test then changes those objects
 * and reads the effect back through Camera, RenderWorld or RenderSettings. The host sits in a
 * using declaration, so it is disposed even when an assertion fails.
 */
using System.Numerics;

namespace Slowshot.Engine.Tests;

public sealed class CameraTests
{
    /// <summary>
    /// Has to run inside the scene callback, like any other object creation here. Without the tag
    /// argument the camera is no candidate for Camera.Main.
    /// </summary>
    private static Camera MakeCamera(string name, float depth, string tag = GameObject.Untagged)
    {
        var go = new GameObject(name) { Tag = tag };
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    [Fact]
    public void Cameras_draw_lowest_depth_first_and_disabled_ones_not_at_all()
    {
        Camera main = null!, weapon = null!, bullet = null!;
        using var host = TestScenes.Open(() =>
        {
            // The cameras are made with depths 5, 0 and 1, so the expected order 0, 1, 5 can only
            // come from sorting by depth.
            bullet = MakeCamera("Bullet", 5f);
            main = MakeCamera("Main", 0f, Camera.MainCameraTag);
            weapon = MakeCamera("Weapon", 1f);
        });
        var order = new List<Camera>();
        var render = RenderWorld.Of(host.World);

        render.GetCamerasInDrawOrder(order);
        Assert.Equal(["Main", "Weapon", "Bullet"], order.Select(c => c.Name));

        bullet.Enabled = false;
        weapon.GameObject.SetActive(false);
        // The same list goes in again, so the call has to empty it first; otherwise the three
        // earlier entries would still be there.
        render.GetCamerasInDrawOrder(order);
        Assert.Equal(["Main"], order.Select(c => c.Name));

        // Weapon's object is still inactive, so only Bullet comes back, behind Main because 5 is
        // greater than 0.
        bullet.Enabled = true;
        render.GetCamerasInDrawOrder(order);
        Assert.Equal(["Main", "Bullet"], order.Select(c => c.Name));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        Camera first = null!, second = null!;
        using var host = TestScenes.Open(() =>
        {
            // Has the lowest depth of the three but no tag, so a lookup that went by depth would
            // pick it and fail the test.
            MakeCamera("Untagged", -1f);
            first = MakeCamera("First", 0f, Camera.MainCameraTag);
            second = MakeCamera("Second", 0f, Camera.MainCameraTag);
        });

        // Both tagged cameras have depth 0; while both are enabled, the one made first is
        // expected.
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    /// <summary>
    /// A sphere stays visible as long as part of it is nearer than the far plane. With a far clip
    /// of 10, a centre at 11 m has its nearest point at 11 - 0.0866 = 10.91 m and is culled, while
    /// one at 9 m lies wholly inside.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0.5f, true)]
    [InlineData(1000f, 50f, true)]
    [InlineData(0.1f, 0.5f, false)]
    [InlineData(0.1f, 50f, false)]
    [InlineData(10f, 9f, true)]
    [InlineData(10f, 11f, false)]
    public void Far_clip_culls_what_lies_beyond_it(float farClip, float distanceAhead, bool visible)
    {
        Camera cam = null!;
        using var host = TestScenes.Open(() => cam = MakeCamera("Eye", 0f));
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = farClip;

        // A 10 cm cube straight ahead.
        var frustum = cam.GetFrustum(16f / 9f);

        // The radius is that of the sphere around the cube: half the edge times the square root of
        // 3, 0.05 * 1.732 = 0.0866.
        Assert.Equal(visible, frustum.Intersects(new Vector3(0f, 0f, distanceAhead), 0.0866f));
    }

    /// <summary>
    /// The coordinates are the centre of a sphere of radius 0.5. At 10 m the top of the view is
    /// 5.77 m up, so a centre at 7 m lies (7 - 5.77) * cos 30° = 1.06 m outside the slanted top
    /// plane, more than the radius.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(30f, 0f, 10f, false)]
    [InlineData(5f, 0f, 10f, true)]
    [InlineData(0f, 4f, 10f, true)]
    [InlineData(0f, 7f, 10f, false)]
    public void Frustum_culls_behind_and_beside_the_view(float x, float y, float z, bool visible)
    {
        Camera cam = null!;
        using var host = TestScenes.Open(() => cam = MakeCamera("Eye", 0f));
        cam.FieldOfView = 60f;

        Assert.Equal(visible, cam.GetFrustum(16f / 9f).Intersects(new Vector3(x, y, z), 0.5f));
    }

    /// <summary>
    /// The two shares scale the half width and half height. Half of the width reaches 5.13 m at 10
    /// m, so x = 8 drops out and x = 4 stays. The last row is a close one: x = 11 is only 0.51 m
    /// outside the slanted side plane, just over the 0.5 radius.
    /// </summary>
    [Theory]
    // At 10 m a 60 degree, 16:9 view reaches 10.26 m to each side and 5.77 m up and down.
    [InlineData(8f, 0f, 1f, 1f, true)]
    [InlineData(8f, 0f, 0.5f, 1f, false)]
    [InlineData(4f, 0f, 0.5f, 1f, true)]
    [InlineData(-8f, 0f, 0.5f, 1f, false)]
    [InlineData(0f, 5f, 1f, 0.5f, false)]
    [InlineData(0f, 2.5f, 1f, 0.5f, true)]
    [InlineData(0f, 5f, 0.5f, 1f, true)]
    [InlineData(11f, 0f, 1f, 1f, false)]
    public void The_middle_of_the_view_reaches_its_share_of_each_side(float x, float y, float across, float down, bool visible)
    {
        Camera cam = null!;
        using var host = TestScenes.Open(() => cam = MakeCamera("Eye", 0f));
        cam.FieldOfView = 60f;

        Assert.Equal(visible, cam.GetFrustum(16f / 9f, across, down).Intersects(new Vector3(x, y, 10f), 0.5f));
        // The whole of it is the camera's own view.
        if (across == 1f && down == 1f)
        {
            Assert.Equal(cam.GetFrustum(16f / 9f).Intersects(new Vector3(x, y, 10f), 0.5f), visible);
        }
    }

    [Fact]
    public void Far_clip_of_a_tenth_draws_next_to_nothing_of_a_scene()
    {
        Camera cam = null!;
        var renderers = new List<MeshRenderer>();
        using var host = TestScenes.Open(() =>
        {
            cam = MakeCamera("Eye", 0f);
            for (var i = 0; i < 20; i++)
            {
                var box = new GameObject($"Box {i}").AddComponent<MeshRenderer>();
                // x runs from -2 to 2 and z from 2 to 21, so even the nearest box is well beyond
                // the far clip of 0.1 set later.
                box.Transform.Position = new Vector3((i % 5) - 2f, 0f, 2f + i);
                renderers.Add(box);
            }
        });
        var frustum = cam.GetFrustum(16f / 9f);
        Assert.Equal(20, renderers.Count(r => r.IsVisibleFrom(frustum)));

        cam.FarClipPlane = 0.1f;
        // Asked for again so that it reflects the new far clip.
        frustum = cam.GetFrustum(16f / 9f);

        Assert.Equal(0, renderers.Count(r => r.IsVisibleFrom(frustum)));
    }

    [Fact]
    public void Screen_point_and_ray_agree_for_a_turned_camera()
    {
        Camera cam = null!;
        using var host = TestScenes.Open(() => cam = MakeCamera("Eye", 0f));
        cam.Transform.Position = new Vector3(1f, 2f, -3f);
        cam.Transform.EulerAngles = new Vector3(10f, 30f, 0f);
        var target = new Vector3(4f, 1f, 6f);

        // The Z of the screen point carries the depth, which ScreenToWorldPoint needs to find the
        // one point on the ray.
        var screen = cam.WorldToScreenPoint(target, 1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y), 1280, 720);
        var back = cam.ScreenToWorldPoint(screen, 1280, 720);

        var toTarget = Vector3.Normalize(target - ray.Origin);
        // For unit vectors the dot product is the cosine of the angle between them; 0.99999 allows
        // about a quarter of a degree.
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f, $"ray {ray} misses {target}");
        Assert.True(Vector3.Distance(back, target) < 1e-3f, $"{back} is not {target}");
    }

    /// <summary>
    /// Pixel rows count downwards: a point at the top edge lands on row 0, and the centre of 1280
    /// by 720 is (640, 360).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 0f, 1280f, 360f)]
    [InlineData(0f, 1f, 640f, 0f)]
    public void World_to_screen_puts_right_to_the_right_and_up_at_the_top(float x, float y, float sx, float sy)
    {
        Camera cam = null!;
        using var host = TestScenes.Open(() => cam = MakeCamera("Eye", 0f));
        cam.FieldOfView = 90f;
        var aspect = 1280f / 720f;

        // At depth 1 with a 90 degree view, the top edge is 1 up and the right edge is aspect across.
        var p = cam.WorldToScreenPoint(new Vector3(x * aspect, y, 1f), 1280, 720);

        Assert.Equal(sx, p.X, 2);
        Assert.Equal(sy, p.Y, 2);
        Assert.Equal(1f, p.Z, 4);
    }

    [Fact]
    public void Registry_follows_enable_disable_and_destroy()
    {
        MeshRenderer a = null!, b = null!;
        Light lamp = null!;
        using var host = TestScenes.Open(() =>
        {
            a = new GameObject("A").AddComponent<MeshRenderer>();
            b = new GameObject("B").AddComponent<MeshRenderer>();
            lamp = new GameObject("Lamp").AddComponent<Light>();
        });
        var render = RenderWorld.Of(host.World);
        Assert.Equal(2, render.Renderers.Count);
        Assert.Single(render.Lights);

        a.Enabled = false;
        EngineObject.Destroy(lamp.GameObject);
        // The destroyed lamp is looked for only after a step, whereas the enable and deactivation
        // further down must show in the registry at once.
        host.Step();
        Assert.Equal([b], render.Renderers);
        Assert.Empty(render.Lights);

        a.Enabled = true;
        b.GameObject.SetActive(false);
        Assert.Equal([a], render.Renderers);
    }

    [Fact]
    public void Latest_scene_look_is_in_force_and_the_earlier_returns_when_it_goes()
    {
        SceneLook day = null!, night = null!;
        using var host = TestScenes.Open(() =>
        {
            day = new GameObject("Day").AddComponent<SceneLook>();
            day.Settings.SkyColor = Color.White;
            night = new GameObject("Night").AddComponent<SceneLook>();
            night.Settings.SkyColor = Color.Black;
        });

        Assert.Equal(Color.Black, RenderSettings.SkyColor);
        night.GameObject.SetActive(false);
        Assert.Equal(Color.White, RenderSettings.SkyColor);
        // With Night gone, a write through RenderSettings is expected to land in Day's own
        // settings, which is why FogEnabled is read from there.
        RenderSettings.FogDensity = 0.05f;
        Assert.True(day.Settings.FogEnabled);
    }
}
