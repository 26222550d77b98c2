/*
 * Checks ray, line and sphere queries, and collider bounds, against figures that can be worked out
 * by hand. Street lays out a fixed row of objects along z, and the expected query distances come
 * from its faces, so moving one piece there changes many of them. The two theories run table rows
 * through one test body each. No test here steps the host: queries have to reflect the scene as it
 * stands.
 */
using System.Numerics;
using RotorMech.Engine.Physics;

namespace RotorMech.Engine.Tests.Physics;

using Physics = RotorMech.Engine.Physics.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: a query for it alone needs 1 &lt;&lt; 8 = 256.
    /// </summary>
    const int Special = 8;

    // Along +z from the origin at height 1: a trigger volume (z 2.5–3.5), a wall (4.5–5.5), a box on
    // layer 8 (6.5–7.5) and a dynamic ball at z 10. A box on "Ignore Raycast" sits at z −2.
    static void Street()
    {
        Kit.Ground();
        Kit.Box("Zone", new Vector3(0, 1, 3), body: false, trigger: true);
        Kit.Box("Wall", new Vector3(0, 1, 5), body: false);
        Kit.Box("Special", new Vector3(0, 1, 7), body: false).layer = Special;
        var ball = Kit.Ball("Ball", new Vector3(0, 1, 10));
        ball.GetComponent<Rigidbody>()!.useGravity = false;
        // Layer 2 is left out by DefaultRaycastLayers and included in AllLayers, as the two
        // backward rays in the table show.
        Kit.Box("Hidden", new Vector3(0, 1, -2), body: false).layer = 2;
    }

    /// <summary>
    /// A null name means a miss, and the distance is then not looked at. Distances run from the
    /// origin to the first face met: from z 20 looking back, the ball's far side is at 10.5, so
    /// 9.5. A ray that starts inside a collider passes over it: from z 5 in the wall, the next face
    /// is the special box at 6.5, so 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, QueryTriggerInteraction, string?, float> Rays => new()
    {
        // name, origin, direction, max distance, mask, triggers, expected collider, expected distance
        { "trigger hit by default", new(0, 1, 0), Vector3.UnitZ, float.PositiveInfinity, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Zone", 2.5f },
        { "trigger hit on request", new(0, 1, 0), Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Zone", 2.5f },
        { "trigger ignored on request", new(0, 1, 0), Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Wall", 4.5f },
        { "miss upward", new(0, 1, 0), Vector3.UnitY, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "too short to reach", new(0, 1, 0), Vector3.UnitZ, 2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "unnormalised direction", new(0, 1, 0), new(0, 0, 5), 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Wall", 4.5f },
        { "layer mask passes the wall", new(0, 1, 0), Vector3.UnitZ, 100f, 1 << Special, QueryTriggerInteraction.UseGlobal, "Special", 6.5f },
        { "first of two, from behind", new(0, 1, 20), -Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Ball", 9.5f },
        { "a dynamic body", new(0, 1, 8), Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Ball", 1.5f },
        { "Ignore Raycast layer skipped by default", new(0, 1, 0), -Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
        { "Ignore Raycast layer hit with all layers", new(0, 1, 0), -Vector3.UnitZ, 100f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, "Hidden", 1.5f },
        { "starting inside the wall finds what lies beyond", new(0, 1, 5), Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Special", 1.5f },
        { "down from inside a box to the ground", new(0, 1, 5), -Vector3.UnitY, 1.1f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Ground", 1f },
        { "zero direction", new(0, 1, 0), Vector3.Zero, 100f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_find_the_first_collider_the_rules_allow(string name, Vector3 origin, Vector3 direction, float max, int mask,
        QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var host = Kit.Host();
        Street();
        bool hit = Physics.Raycast(origin, direction, out var info, max, mask, triggers);
        Assert.True(hit == (expected is not null), $"{name}: hit {hit} ({info})");
        // Also keeps the zero direction row from being normalised below, which would give NaN.
        if (expected is null) return;
        Assert.Equal(expected, info.collider.gameObject.name);
        Kit.Near(distance, info.distance, 1e-3f);
        // Distance is in world units even for the direction (0, 0, 5), so the expected point is
        // built from the normalised direction: 4.5 along z, not 22.5.
        Kit.Near(origin + Vector3.Normalize(direction) * distance, info.point, 1e-3f);
        // Holds because these rays meet box faces squarely and the ball through its centre; a
        // slanted ray in the table would need its own expected normal.
        Kit.Near(-Vector3.Normalize(direction), info.normal, 1e-3f);
        Assert.Equal(expected == "Ball" ? info.collider.GetComponent<Rigidbody>() : null, info.rigidbody);
        Assert.Same(info.collider.gameObject, info.gameObject);
    }

    [Fact]
    public void Queries_see_colliders_as_game_code_left_them_without_a_step()
    {
        using var host = Kit.Host();
        Street();
        var wall = GameObject.Find("Wall")!;
        var ray = new Ray(new Vector3(0, 1, 0), Vector3.UnitZ);

        // The wall now spans z 1 to 2, ahead of the zone at 2.5, and no step runs before the
        // query.
        wall.transform.position = new Vector3(0, 1, 1.5f);        // moved in front of the zone
        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("Wall", hit.collider.name);
        Kit.Near(1f, hit.distance);

        wall.GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 2); // grown toward the origin
        Assert.True(Physics.Raycast(ray, out hit));
        Kit.Near(0.5f, hit.distance);

        wall.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("Zone", hit.collider.name);

        // The wall is still disabled, so with the zone gone too the special box at 6.5 is next.
        GameObject.Find("Zone")!.SetActive(false);
        Assert.True(Physics.Raycast(ray, out hit, 100f, Physics.DefaultRaycastLayers));
        Assert.Equal("Special", hit.collider.name);

        var late = Kit.Box("Late", new Vector3(0, 1, 0.9f), body: false, size: new Vector3(1, 1, 0.2f));
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Same(late, hit.gameObject);
        Kit.Near(0.8f, hit.distance);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_SphereCast_stops_at_the_surface()
    {
        using var host = Kit.Host();
        Street();
        // The ground runs parallel 1 m below and Hidden lies behind the origin, so neither appears
        // although AllLayers is used.
        var all = Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Physics.AllLayers);
        Assert.Equal(["Zone", "Wall", "Special", "Ball"], all.Select(h => h.collider.name));
        Assert.Equal([2.5f, 4.5f, 6.5f, 9.5f], all.Select(h => MathF.Round(h.distance, 3)));

        // The distance is how far the centre travels: from 5 to 1.75, where the sphere of radius
        // 0.25 touches 1.5, hence 3.25.
        Assert.True(Physics.SphereCast(new Vector3(0, 5, 5), 0.25f, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Wall", hit.collider.name);
        Kit.Near(3.25f, hit.distance, 2e-3f);           // the sphere's bottom meets the wall's top at y 1.5
        Kit.Near(1.5f, hit.point.Y, 2e-3f);
        Kit.Near(Vector3.UnitY, hit.normal, 1e-3f);
        // This line ends at z 6, past the wall's near face at 4.5; the one below ends at 4, short
        // of it. Triggers are ignored, or the zone would stop both.
        Assert.True(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 6), out hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.collider.name);
        Assert.False(Physics.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 4), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void A_collider_can_be_ray_cast_on_its_own()
    {
        using var host = Kit.Host();
        Street();
        var wall = GameObject.Find("Wall")!.GetComponent<Collider>()!;
        Assert.True(wall.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out var hit, 100f)); // through the zone
        Assert.Same(wall, hit.collider);
        Kit.Near(4.5f, hit.distance);
        Assert.False(wall.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _, 4f));
        wall.enabled = false;
        Assert.False(wall.Raycast(new Ray(new Vector3(0, 1, 0), Vector3.UnitZ), out _, 100f));
    }

    /// <summary>
    /// Names are listed in the order Street creates the pieces, and the test compares that order as
    /// well. In the corner row the nearest corner is (0.5, 1.5, 5.5), 0.4 away on each axis and so
    /// 0.69 in all: beyond the radius of 0.5, although the sphere's bounding box reaches it. Around
    /// the wall, the zone and the special box are both 1.5 off, out of reach of 1.2.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, QueryTriggerInteraction, string[]> Spheres => new()
    {
        { "around the wall", new(0, 1, 5), 1.2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["Ground", "Wall"] },
        { "reaching the zone", new(0, 1, 4), 0.6f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, ["Zone", "Wall"] },
        { "triggers ignored", new(0, 1, 4), 0.6f, Physics.AllLayers, QueryTriggerInteraction.Ignore, ["Wall"] },
        { "box corner not touched", new(0.9f, 1.9f, 5.9f), 0.5f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, [] },
        { "layer mask", new(0, 1, 6), 1.6f, 1 << Special, QueryTriggerInteraction.UseGlobal, ["Special"] },
        { "in the air", new(0, 10, 0), 2f, Physics.AllLayers, QueryTriggerInteraction.UseGlobal, [] },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void OverlapSphere_returns_the_colliders_it_touches(string name, Vector3 center, float radius, int mask,
        QueryTriggerInteraction triggers, string[] expected)
    {
        using var host = Kit.Host();
        Street();
        var found = Physics.OverlapSphere(center, radius, mask, triggers).Select(c => c.name).ToArray();
        Assert.True(expected.SequenceEqual(found), $"{name}: [{string.Join(", ", found)}]");
        Assert.Equal(expected.Length > 0, Physics.CheckSphere(center, radius, mask, triggers));
        // Room for one result: with two matches the count must stop at 1, and with none be 0.
        var buffer = new Collider[1];
        Assert.Equal(Math.Min(1, expected.Length), Physics.OverlapSphereNonAlloc(center, radius, buffer, mask, triggers));
    }

    [Fact]
    public void Bounds_follow_scale_rotation_and_centre()
    {
        using var host = Kit.Host();
        var go = GameObject.Create("b", new Vector3(1, 2, 3));
        go.transform.localScale = new Vector3(2, 1, 1);
        go.transform.rotation = Mathx.Euler(0, 90, 0);
        // Size (1, 2, 3) scaled by (2, 1, 1) gives (2, 2, 3), half of which is (1, 1, 1.5) before
        // the turn. The centre offset adds 1 to y 2, giving 3.
        var box = go.AddComponent<BoxCollider>(b => { b.size = new Vector3(1, 2, 3); b.center = new Vector3(0, 1, 0); });
        var bounds = box.bounds;
        Kit.Near(new Vector3(1, 3, 3), bounds.center);
        Kit.Near(new Vector3(1.5f, 1f, 1f), bounds.extents);       // x and z swap under the quarter turn

        var capsule = GameObject.Create("c", Vector3.Zero).AddComponent<CapsuleCollider>(c => { c.radius = 0.5f; c.height = 3f; });
        Kit.Near(new Vector3(0.5f, 1.5f, 0.5f), capsule.bounds.extents);
        capsule.direction = 2;
        Kit.Near(new Vector3(0.5f, 0.5f, 1.5f), capsule.bounds.extents);
        var sphere = GameObject.Create("s", Vector3.One).AddComponent<SphereCollider>(s => s.radius = 2f);
        // The sphere stays round under uneven scale by taking the largest factor: 2 × 3 = 6 on all
        // axes.
        sphere.transform.localScale = new Vector3(1, 3, 1);
        Kit.Near(new Vector3(6f), sphere.bounds.extents);
    }
}
