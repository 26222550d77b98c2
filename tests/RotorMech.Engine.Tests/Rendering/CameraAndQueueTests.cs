/*
 * Checks how a camera projects, picks and culls, and how RenderQueue turns the renderers of the
 * current RenderWorld into draw lists. Tests open a HeadlessHost first, because the camera, world
 * and settings they use are looked up through static state such as Camera.main,
 * RenderWorld.Current and EngineContext.Current. The queue tests then place boxes, call Build and
 * read the Opaque, Blended, Shadows and Casters lists. Those lists describe the latest Build, so a
 * change to a box or setting shows only after building again.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The default 90° view makes expected values easy to work out by hand: tan 45° is 1, so at
    /// depth 10 the view reaches 10 units up and down. The camera keeps its default pose, at the
    /// origin looking along +z, unless a test moves it.
    /// </summary>
    static Camera MakeCamera(string name = "Cam", string tag = "MainCamera", float fov = 90f)
    {
        var go = new GameObject(name) { tag = tag };
        return go.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_live_one_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.main);
        var untagged = MakeCamera("Other", "Untagged");
        var first = MakeCamera("First");
        var second = MakeCamera("Second");
        Assert.Same(first, Camera.main);
        // Switching off the component and, below, deactivating the whole object must each take a
        // camera out of the running. Enabling the first again puts it back in front.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);
        // The two are the untagged camera and the first: the count ignores tags but leaves out the
        // second, whose object is inactive.
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.NotNull(untagged);
    }

    [Theory]
    // Camera at the origin looking along +z, 90° vertical view on 1280×720.
    [InlineData(0f, 0f, 10f, 640f, 360f, 10f)]
    [InlineData(0f, 10f, 10f, 640f, 720f, 10f)]      // top edge: y grows upward
    [InlineData(-17.7778f, 0f, 10f, 0f, 360f, 10f)]  // left edge
    [InlineData(0f, -5f, 10f, 640f, 180f, 10f)]
    [InlineData(0f, 0f, -10f, 640f, 360f, -10f)]     // behind: negative depth
    public void World_points_map_to_pixels_from_the_bottom_left(float x, float y, float z, float sx, float sy, float sz)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // At depth 10 the 720 pixels span 20 units, or 36 pixels a unit, on both axes. So y = -5
        // gives 360 - 180 = 180, and x = -17.7778 gives 640 - 640 = 0; that rounded input is why
        // one decimal is compared.
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        Assert.Equal(sz, p.Z, 3);
    }

    [Fact]
    public void A_ray_through_a_points_screen_position_passes_through_the_point()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(fov: 60f);
        cam.transform.position = new Vector3(3, 4, -5);
        cam.transform.rotation = Mathx.Euler(15f, 30f, 5f);
        var target = new Vector3(7, 1, 12);
        // The pose is turned about all three axes and off the origin, so a swapped axis or a
        // missed translation in either direction of the mapping would show up here. The screen
        // point carries its depth in Z, which ScreenToWorldPoint needs to come back to the same
        // spot.
        var ray = cam.ScreenPointToRay(cam.WorldToScreenPoint(target));
        var toTarget = Vector3.Normalize(target - ray.origin);
        Assert.True(Vector3.Dot(toTarget, ray.direction) > 0.99999f);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(target));
        Assert.True(Vector3.Distance(target, back) < 1e-3f);
    }

    /// <summary>
    /// At depth 10 the side edges lie at x = ±17.78. A sphere at 19.5 with radius 2 has its centre
    /// outside but still crosses the edge plane, so it must stay; at 40 with radius 1 it is clear
    /// of it. The near case reaches only to z = 0.2, short of the 0.3 near plane.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)]      // behind
    [InlineData(0f, 0f, 2000f, 1f, false)]     // past the far plane
    [InlineData(40f, 0f, 10f, 1f, false)]      // well off to the side
    [InlineData(19.5f, 0f, 10f, 2f, true)]     // straddles the left/right edge
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]    // entirely before the near plane
    public void Culling_keeps_spheres_that_may_show(float x, float y, float z, float r, bool visible)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera();
        cam.nearClipPlane = 0.3f;
        Assert.Equal(visible, cam.IsVisible(new Vector3(x, y, z), r));
    }
}

public class RenderQueueTests
{
    /// <summary>
    /// Call this after the host exists, since it reads the current world and settings. The camera
    /// stands at z = -10 looking along +z, so a box is in front only when its z is greater than
    /// that.
    /// </summary>
    static (Camera cam, RenderWorld world, RenderSettingsState settings) Setup()
    {
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 2, -10);
        return (cam, RenderWorld.Current, EngineContext.Current.GetService<RenderSettingsState>());
    }

    static MeshRenderer Box(Material mat, Vector3 pos)
    {
        var go = Primitives.Create(PrimitiveType.Cube, "Box", mat);
        go.transform.position = pos;
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Renderers_sharing_mesh_and_material_draw_as_one_batch_and_switching_off_or_swapping_moves_them()
    {
        using var host = new HeadlessHost();
        var (cam, world, settings) = Setup();
        var grey = new Material(Color.gray);
        var red = new Material(Color.red);
        // Equal mesh and the same Material instance are what let these ten share a batch.
        var boxes = Enumerable.Range(0, 10).Select(i => Box(grey, new Vector3(i - 5, 0, 5))).ToArray();
        var q = new RenderQueue();
        q.Build(cam, world, settings);
        Assert.Equal(10, Assert.Single(q.Opaque).Count);

        boxes[0].enabled = false;
        boxes[1].gameObject.SetActive(false);
        boxes[2].sharedMaterial = red;
        boxes[3].material.color = Color.blue; // its own copy; the others keep grey
        boxes[4].gameObject.layer = 5;
        // Clears only bit 5, so layer 5 is hidden and the other layers still draw.
        cam.cullingMask = ~(1 << 5);
        boxes[5].transform.position = new Vector3(0, 0, -30); // behind the camera
        q.Build(cam, world, settings);
        // Boxes 0 and 1 are off, 4 is masked out and 5 is behind the view. That leaves 6 to 9 in
        // grey, 2 in red and 3 in its own blue copy: three batches and 4 + 1 + 1 = 6 visible.
        Assert.Equal(3, q.Opaque.Count);
        Assert.Equal(4, q.Opaque.Single(b => b.Material == grey).Count);
        Assert.Equal(1, q.Opaque.Single(b => b.Material == red).Count);
        Assert.Equal(Color.blue, q.Opaque.Single(b => b.Material == boxes[3].sharedMaterial).Material.color);
        Assert.Equal(Color.gray, grey.color);
        Assert.Equal(6, q.VisibleCount);
    }

    [Fact]
    public void Blended_materials_are_drawn_after_the_solid_world_from_far_to_near()
    {
        using var host = new HeadlessHost();
        var (cam, world, settings) = Setup();
        var glass = new Material(new Color(1, 1, 1, 0.5f)); // opaque mode, but see-through colour
        var glow = new Material { renderMode = RenderMode.Additive };
        Box(glass, new Vector3(0, 0, 5));
        Box(glow, new Vector3(0, 0, 30));
        Box(glass, new Vector3(0, 0, 15));
        var q = new RenderQueue();
        q.Build(cam, world, settings);
        Assert.Empty(q.Opaque);
        // M43 is the z translation of the world matrix. The two glass boxes share mesh and
        // material yet stay separate entries, because the glow at 30 has to come before both and
        // the order must follow depth, not material.
        Assert.Equal([30f, 15f, 5f], q.Blended.Select(b => MathF.Round(b.World.M43)).ToArray());
    }

    [Fact]
    public void Blob_shadows_fade_with_height_and_follow_the_ground_probe()
    {
        using var host = new HeadlessHost();
        var (cam, world, settings) = Setup();
        var mat = new Material();
        Box(mat, new Vector3(-2, 0.5f, 5));                  // standing on the ground
        Box(mat, new Vector3(0, 6.5f, 5));                   // 6 m up
        Box(mat, new Vector3(2, 20f, 40));                   // too high to throw one
        Box(mat, new Vector3(4, 0.5f, 5)).castShadows = false;
        var q = new RenderQueue();
        q.Build(cam, world, settings);
        // Only the first two boxes count: the third is too high above the flat ground and the
        // fourth has castShadows off. The shadows are then told apart by X, as the list's order is
        // not relied on.
        Assert.Equal(2, q.Shadows.Count);
        var low = q.Shadows.Single(s => s.Position.X < -1);
        var high = q.Shadows.Single(s => MathF.Abs(s.Position.X) < 0.5f);
        Assert.Equal(settings.shadowStrength, low.Alpha, 3);
        Assert.True(high.Alpha < low.Alpha && high.Radius > low.Radius);

        // A roof under the high box.
        var roof = new GameObject("Roof");
        // The roof is 1 high and centred at 17.5, so its top is at 18. The third box, with its
        // underside at 19.5, is now only 1.5 above a surface and gets a blob at 18 plus a lift of
        // 0.03. The roof has a collider and no renderer, so it adds no shadow of its own.
        roof.transform.position = new Vector3(2, 17.5f, 40);
        roof.AddComponent<RotorMech.Engine.Physics.BoxCollider>(b => b.size = new Vector3(10, 1, 10));
        host.Step(); // the collider joins the world
        settings.UsePhysicsGround();
        q.Build(cam, world, settings);
        Assert.Equal(3, q.Shadows.Count);
        Assert.Equal(18.03f, q.Shadows.Single(s => s.Position.X > 1).Position.Y, 2);
        Assert.Equal(0.03f, q.Shadows.Single(s => s.Position.X < -1).Position.Y, 2); // no collider below: the flat ground
    }

    [Fact]
    public void The_shadow_map_setting_trades_blobs_for_casters_near_the_view_seen_or_not()
    {
        using var host = new HeadlessHost();
        var (cam, world, settings) = Setup();
        var a = new Material();
        var b = new Material();
        Box(a, new Vector3(0, 0.5f, 5));                     // in view
        Box(b, new Vector3(0, 0.5f, -16));                   // behind the camera, its shadow may fall ahead
        // This box is still in view, so it counts towards the two blobs at low quality, yet it is
        // left out of the caster list at high quality.
        Box(a, new Vector3(0, 0.5f, 400));                   // far beyond the map's reach
        Box(a, new Vector3(2, 0.5f, 5)).blobShadow = false;  // scenery: a sun shadow, no blob
        var q = new RenderQueue();

        q.Build(cam, world, settings);
        Assert.Equal(ShadowQuality.Low, settings.shadowQuality);
        // Blobs under what is seen, none under the scenery.
        Assert.Equal(2, q.Shadows.Count);
        Assert.DoesNotContain(q.Shadows, s => s.Position.X > 1f);
        Assert.Empty(q.Casters);

        settings.shadowQuality = ShadowQuality.High;
        q.Build(cam, world, settings);
        Assert.Empty(q.Shadows);
        // One batch per mesh whatever the material, holding the three within reach.
        Assert.Equal(3, q.Casters.Sum(c => c.Count));
        Assert.Single(q.Casters);
        // Only the box at z = -16 can match, which proves that casters are not limited to what the
        // camera sees. Take(3) keeps to the three matrices counted above.
        Assert.Contains(q.Casters[0].Matrices.Take(3), m => m.Translation.Z < -10f);
    }
}
