using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Engine.Tests.Rendering;

public class LowDetailTests
{
    [Theory]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Cone)]
    [InlineData(PrimitiveType.Capsule)]
    public void Each_stand_in_differs_from_the_full_mesh_by_under_half_a_pixel_wherever_it_is_drawn(PrimitiveType type)
    {
        var full = Mesh.Primitive(type);
        Assert.NotEmpty(full.lowDetail);
        // The queue measures size by the bounding radius, so that is what a pixel is counted against.
        float radius = full.bounds.extents.Length();
        // Starting at infinity lets the first entry pass; after that each limit must be strictly
        // smaller than the one before it.
        float previous = float.PositiveInfinity;
        foreach (var (coarse, below) in full.lowDetail)
        {
            Assert.True(below < previous, "coarser stand-ins come later and only for smaller sizes");
            previous = below;
            Assert.True(coarse.triangleCount < full.triangleCount);
            Assert.Equal(full.bounds.size.X, coarse.bounds.size.X, 3);
            Assert.Equal(full.bounds.size.Y, coarse.bounds.size.Y, 3);
            // Measured both ways, because one direction alone can miss a part that sticks out:
            // points of the coarse mesh may all lie near the full one while a bulge of the full
            // mesh has nothing close to it.
            float gap = MathF.Max(Farthest(coarse, full), Farthest(full, coarse));
            // The gap as a share of the radius, times the radius in pixels, is the error on
            // screen. A gap of 0.01 on a radius of 0.866 with a limit of 40 px gives 0.46 px,
            // which passes.
            Assert.True(gap / radius * below < 0.5f, $"{coarse.name}: {gap / radius * below:0.00} px off at {below} px");
        }
    }

    [Fact]
    public void A_round_primitive_is_drawn_coarser_only_once_it_is_small_on_screen()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 1000f; });
        var mat = new Material(Color.white);
        var box = Primitives.Create(PrimitiveType.Cube, "Box", mat);
        box.transform.position = new Vector3(0, 0, 400);
        var ball = Primitives.Create(PrimitiveType.Sphere, "Ball", mat);
        var q = new RenderQueue();
        // Finds the ball's batch by its z translation, which reaches the matrix unchanged, so
        // exact comparison works. Do not pass 400: the box sits there and Single would find two. q
        // keeps the last build, which the box check further down reads.
        Mesh Drawn(float z)
        {
            ball.transform.position = new Vector3(0, 0, z);
            q.Build(cam, RenderWorld.Current, EngineContext.Current.GetService<RenderSettingsState>());
            return q.Opaque.Single(b => b.Matrices[0].M43 == z).Mesh;
        }
        var sphere = Mesh.Primitive(PrimitiveType.Sphere);
        Assert.Same(sphere, Drawn(10f));
        Assert.Same(sphere.lowDetail[0].mesh, Drawn(100f));
        Assert.Same(sphere.lowDetail[1].mesh, Drawn(200f));
        // A box has no stand-in however far it is.
        Assert.Same(Mesh.Primitive(PrimitiveType.Cube), q.Opaque.Single(b => b.Matrices[0].M43 == 400f).Mesh);
        // Closer than the near plane's depth the size means nothing: full detail.
        ball.transform.position = new Vector3(0, 0, 0.2f);
        // The ball's centre is at 0.2 but its surface reaches to z = 0.7, so it is still in the
        // queue.
        q.Build(cam, RenderWorld.Current, EngineContext.Current.GetService<RenderSettingsState>());
        Assert.Contains(q.Opaque, b => b.Mesh == sphere);
    }

    /// <summary>The largest distance from a point of <paramref name="from"/>'s surface (corners,
    /// edge middles, face middles) to <paramref name="to"/>'s surface.</summary>
    static float Farthest(Mesh from, Mesh to)
    {
        // Compares seven samples per triangle with the whole other mesh, so the cost grows with
        // the product of the two triangle counts; fine for low-poly primitives only.
        var v = from.vertices; var t = from.triangles;
        var tv = to.vertices; var tt = to.triangles;
        float worst = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, (a + b) / 2, (b + c) / 2, (c + a) / 2, (a + b + c) / 3])
            {
                // best is the nearest distance for one sample, worst the largest of those over the
                // samples taken.
                float best = float.PositiveInfinity;
                for (int j = 0; j < tt.Length; j += 3)
                    best = MathF.Min(best, Vector3.Distance(p, Closest(p, tv[tt[j]], tv[tt[j + 1]], tv[tt[j + 2]])));
                worst = MathF.Max(worst, best);
            }
        }
        return worst;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        // Works out which part of the triangle p is nearest to: a corner, an edge or the inside.
        // The dot products say how far p lies along ab and ac, seen from each corner in turn.
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // vc at or below zero puts p on the outer side of edge ab, and the quotient is the share
        // of the way along it. With ab 2 long and p level with 0.5, d1 = 1 and d3 = -3, giving 1 /
        // 4.
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + d5 - d6));
        // Reached only when no corner or edge claimed p. Dividing by the sum turns va, vb and vc
        // into weights that add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
