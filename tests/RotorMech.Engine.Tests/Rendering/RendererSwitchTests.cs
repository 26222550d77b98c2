/*
 * Checks that switching the renderers found under a weapon hides and restores four kinds of
 * drawing: mesh, line, trail and particles. One headless host runs the whole test, and its steps
 * move both the simulation and the sets in RenderWorld.Current that the test reads. It goes from
 * visible to hidden and back, so each stage relies on the state left by the one before.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Engine.Tests.Rendering;

public class RendererSwitchTests
{
    [Fact]
    public void A_weapon_hides_its_mesh_line_trail_and_particles_through_its_renderers_and_shows_them_again()
    {
        using var host = new HeadlessHost();
        var world = RenderWorld.Current;
        var weapon = Primitives.Create(PrimitiveType.Cube, "Launcher");
        // The muzzle is a child of the weapon, so one search from the weapon must reach its
        // renderers too.
        var muzzle = new GameObject("Muzzle", weapon.transform);
        var laser = muzzle.AddComponent<LineRenderer>();
        var trail = muzzle.AddComponent<TrailRenderer>(t => t.minVertexDistance = 0.01f);
        var tint = new Material(new Color(1f, 0.5f, 0f), "Flash");
        var sparks = muzzle.AddComponent<ParticleSystem>(p => { p.emissionRate = 50f; p.material = tint; });
        host.Step(5);

        var renderers = weapon.GetComponentsInChildren<Renderer>();
        Assert.Equal(4, renderers.Length);
        Assert.Same(sparks.renderer, Assert.Single(renderers, r => r is ParticleSystemRenderer));
        Assert.Same(tint, sparks.renderer.sharedMaterial);
        Assert.True(sparks.isVisible);
        Assert.Contains(laser, world.Lines);
        Assert.Contains(trail, world.Trails);

        // The counts are read after switching off but before stepping, so later differences come
        // from hidden frames.
        foreach (var r in renderers) r.enabled = false;
        int points = trail.positionCount;
        int particles = sparks.particleCount;
        // Each move of 1 unit far exceeds the 0.01 vertex distance, so a trail still recording
        // would gain points.
        for (int i = 0; i < 10; i++) { muzzle.transform.position += Vector3.UnitX; host.Step(); }
        Assert.DoesNotContain(weapon.GetComponent<MeshRenderer>()!, world.Renderers);
        Assert.DoesNotContain(laser, world.Lines);
        Assert.DoesNotContain(trail, world.Trails);
        Assert.False(sparks.isVisible);
        Assert.Equal(points, trail.positionCount);             // a hidden trail lays no path
        Assert.True(sparks.particleCount > particles);          // hidden particles still live

        foreach (var r in renderers) r.enabled = true;
        host.Step();
        Assert.Contains(weapon.GetComponent<MeshRenderer>()!, world.Renderers);
        Assert.Contains(laser, world.Lines);
        Assert.Contains(trail, world.Trails);
        Assert.True(sparks.isVisible);
    }
}
