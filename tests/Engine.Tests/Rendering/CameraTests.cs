/*
 * Checks the camera's conversions between world, viewport and screen space, its pixel rectangle,
 * its place in the draw list and a manual render into a texture. MakeCamera places a fresh object
 * and adds the Camera; a test then sets the lens and compares results with hand-worked numbers or
 * with a round trip. Screen size, the camera list and RenderTexture.active are static state, so
 * the class sits in the "Engine" collection, whose test classes xUnit does not run in parallel.
 */
using Brazenwings.Engine;
using Brazenwings.Engine.Tests.Core;

namespace Brazenwings.Engine.Tests.Rendering;

[Collection("Engine")]
public class CameraTests : EngineTest
{
    static Camera MakeCamera(string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The numbers follow from half the view height being z * tan(45°) = z at 90 degrees. With x =
    /// 5 and z = 10 the viewport x is 0.5 + 5 / (2 * 10) = 0.75.
    /// </summary>
    [Theory]
    // A point straight ahead lands in the middle, its z the distance in front.
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f, 10f)]
    // At the top edge of a 90 degree view, 10 m ahead, the point is 10 m up.
    [InlineData(0f, 10f, 10f, 0.5f, 1f, 10f)]
    // Right is +X in our left-handed frame: it lands on the right of the viewport.
    [InlineData(5f, 0f, 10f, 0.75f, 0.5f, 10f)]
    // Behind the camera: negative z.
    [InlineData(0f, 0f, -4f, 0.5f, 0.5f, -4f)]
    public void World_to_viewport_maps_a_square_perspective_view(float x, float y, float z, float vx, float vy, float vz)
    {
        var cam = MakeCamera("cam", Vector3.zero, Quaternion.identity);
        cam.fieldOfView = 90f;
        cam.aspect = 1f;
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        // Viewport x and y are compared only in front of the camera; for the point behind it the
        // sign and size of z are the whole check.
        if (vz > 0f)
        {
            Assert.Equal(vx, v.x, 3);
            Assert.Equal(vy, v.y, 3);
        }
        Assert.Equal(vz, v.z, 3);
    }

    [Fact]
    public void Viewport_to_world_undoes_world_to_viewport_for_a_turned_camera()
    {
        var cam = MakeCamera("cam", new Vector3(10f, 5f, -3f), Quaternion.Euler(20f, 35f, 10f));
        cam.fieldOfView = 50f;
        var world = new Vector3(14f, 2f, 30f);
        // The depth in v.z has to be passed back unchanged, because x and y alone fix only a line
        // through the view.
        var v = cam.WorldToViewportPoint(world);
        var back = cam.ViewportToWorldPoint(v);
        Assert.True(Vector3.Distance(world, back) < 1e-2f, $"got {back}");
    }

    [Fact]
    public void A_screen_ray_through_a_points_pixel_passes_through_the_point()
    {
        var cam = MakeCamera("cam", new Vector3(0f, 100f, 0f), Quaternion.Euler(30f, -20f, 0f));
        var target = new Vector3(-40f, 10f, 150f);
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        var toTarget = target - ray.origin;
        // Subtracting the projection on the ray leaves the sideways miss. This holds only for a
        // ray direction of unit length. The target is about 179 m from the camera, so 0.05 m is a
        // tight limit.
        var offAxis = toTarget - ray.direction * Vector3.Dot(toTarget, ray.direction);
        Assert.True(offAxis.magnitude < 0.05f, $"the ray misses by {offAxis.magnitude} m");
    }

    [Fact]
    public void An_orthographic_camera_maps_its_size_to_the_viewport_edges_and_casts_parallel_rays()
    {
        var cam = MakeCamera("cam", new Vector3(0f, 50f, 0f), Quaternion.Euler(90f, 0f, 0f));
        cam.orthographic = true;
        // The size is half the view height: 12 m from the centre reaches viewport y = 1, where a
        // full height of 12 would give 1.5.
        cam.orthographicSize = 12f;
        cam.aspect = 1f;
        // Looking straight down, the top of the view is +Z.
        var v = cam.WorldToViewportPoint(new Vector3(0f, 0f, 12f));
        Assert.Equal(0.5f, v.x, 3);
        Assert.Equal(1f, v.y, 3);
        Assert.Equal(50f, v.z, 3);
        // Opposite corners are the strongest test of parallel rays, since a perspective view would
        // spread them furthest.
        var a = cam.ViewportPointToRay(new Vector3(0f, 0f, 0f));
        var b = cam.ViewportPointToRay(new Vector3(1f, 1f, 0f));
        Assert.True(Vector3.Distance(a.direction, b.direction) < 1e-4f);
        Assert.Equal(-1f, a.direction.y, 3);
    }

    [Fact]
    public void The_viewport_rectangle_sets_pixel_rect_aspect_and_screen_points()
    {
        Screen.width = 1280;
        Screen.height = 720;
        var cam = MakeCamera("cam", Vector3.zero, Quaternion.identity);
        cam.rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(640f, 0f, 640f, 360f), cam.pixelRect);
        // The aspect is not assigned here, so it has to come from the pixel rectangle, 640 / 360,
        // and not from the rect's own 0.5 / 0.5.
        Assert.Equal(640f / 360f, cam.aspect, 4);
        var s = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        // Screen points include the rectangle's offset: the centre is 640 + 640 / 2 = 960 across
        // and 360 / 2 = 180 up.
        Assert.Equal(960f, s.x, 1);
        Assert.Equal(180f, s.y, 1);
        // A target texture sizes the view instead of the screen.
        cam.targetTexture = new RenderTexture(200, 100, 0);
        Assert.Equal(new Rect(100f, 0f, 100f, 50f), cam.pixelRect);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_and_main_is_the_enabled_one_tagged_main()
    {
        // Created in the reverse of the expected order, so that a list in creation order would
        // fail.
        var b = MakeCamera("b", Vector3.zero, Quaternion.identity);
        var a = MakeCamera("a", Vector3.zero, Quaternion.identity);
        var off = MakeCamera("off", Vector3.zero, Quaternion.identity);
        b.depth = 2f;
        a.depth = -1f;
        off.enabled = false;
        Assert.Equal(["a", "b"], Camera.InDrawOrder().Select(c => c.name));
        Assert.Null(Camera.main);
        b.gameObject.tag = "MainCamera";
        Assert.Same(b, Camera.main);
        b.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        Assert.Equal(["a"], Camera.allCameras.Select(c => c.name));
    }

    [Fact]
    public void A_manual_render_into_a_texture_reads_back_the_clear_colour_headless()
    {
        var cam = MakeCamera("cam", Vector3.zero, Quaternion.identity);
        cam.enabled = false;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(1f, 0f, 0f, 1f);
        cam.targetTexture = new RenderTexture(8, 4, 0);
        cam.Render();

        // ReadPixels takes its data from the active render texture, so this must be set first; it
        // is static and is put back to null afterwards.
        RenderTexture.active = cam.targetTexture;
        var copy = new Texture2D(8, 4, TextureFormat.RGB24, false);
        copy.ReadPixels(new Rect(0, 0, 8, 4), 0, 0);
        RenderTexture.active = null;
        Assert.All(copy.GetPixels32(), p => Assert.Equal(new Color32(255, 0, 0, 255), p));
    }

    [Fact]
    public void A_destroyed_camera_leaves_the_draw_list_at_the_end_of_the_frame()
    {
        var cam = MakeCamera("cam", Vector3.zero, Quaternion.identity);
        // One frame runs with the camera alive; the frame after Destroy then carries out the
        // removal that the assertion looks for.
        EngineLoop.Step(0.02f);
        Object.Destroy(cam.gameObject);
        EngineLoop.Step(0.02f);
        Assert.Empty(Camera.InDrawOrder());
    }
}
