/*
 * Checks the built-in primitive meshes, the rules Mesh keeps for its vertex and triangle lists,
 * and what MeshBuilder produces. Facing is tested from the winding: the cross product of a
 * triangle's first two edges must point out of its front. Refused changes do not throw; they leave
 * the mesh usable and write an error, so those tests open a HeadlessHost and read its LogSink.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Engine.Tests.Rendering;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Cone, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    public void Solid_primitives_have_their_size_unit_normals_and_every_face_turned_outward(PrimitiveType type, float sx, float sy, float sz)
    {
        var m = Mesh.Primitive(type);
        // Rounded to three decimals first, because vector equality is exact and curved shapes
        // carry float error.
        Assert.Equal(new Vector3(sx, sy, sz), Round(m.bounds.size));
        Assert.Equal(Vector3.Zero, Round(m.bounds.center));
        var v = m.vertices;
        var n = m.normals;
        var t = m.triangles;
        Assert.All(n, x => Assert.Equal(1f, x.Length(), 3));
        Assert.InRange(m.triangleCount, 4, 400); // low-poly: the software renderer pays per triangle
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            if (face.Length() < 1e-6f) continue; // collapsed pole triangles
            // Clockwise seen from outside: the winding normal points away from the centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveType.Quad, 0f, 0f, -1f)]
    public void Flat_primitives_face_their_documented_side(PrimitiveType type, float x, float y, float z)
    {
        var m = Mesh.Primitive(type);
        var v = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // For a triangle (0,0,0), (0,1,0), (1,0,0) this gives Y × X = -Z, the side that a
            // camera looking along +z sees.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.Equal(new Vector3(x, y, z), Round(face));
        }
    }

    [Fact]
    public void Built_in_meshes_refuse_changes_and_stay_whole()
    {
        using var host = new HeadlessHost();
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        int before = cube.vertexCount;
        cube.vertices = [Vector3.Zero];
        cube.Clear();
        Assert.Equal(before, cube.vertexCount);
        Assert.Contains(host.LogSink.Messages(LogLevel.Error), e => e.Contains("built-in mesh Cube"));
    }

    [Fact]
    public void Bad_triangle_lists_are_refused_with_a_log_line()
    {
        using var host = new HeadlessHost();
        var m = new Mesh("Test");
        // Vertices go in first, since triangle indices are checked against the current vertex
        // count.
        m.vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        m.triangles = [0, 1, 2];
        // Index 3 is out of range for three vertices, and the next list is not a multiple of
        // three. Both are refused, leaving the last good list in place.
        m.triangles = [0, 1, 3];
        m.triangles = [0, 1];
        Assert.Equal([0, 1, 2], m.triangles);
        // Index 2 now points past the end, so the triangles are dropped, not left dangling. This
        // is the third error, after the two refused lists.
        m.vertices = [Vector3.Zero, Vector3.UnitX];
        Assert.Empty(m.triangles);
        Assert.Equal(3, host.LogSink.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_splits_into_pieces_with_the_same_triangles()
    {
        using var host = new HeadlessHost();
        var b = new MeshBuilder();
        // Boxes of 24 vertices spaced 2 apart never touch, so a wrong index between boxes changes
        // a position and fails the comparison.
        for (int i = 0; i < 3000; i++) { b.transform = Matrix4x4.CreateTranslation(i * 2f, 0, 0); b.AddBox(Vector3.One); } // 72,000 vertices
        var m = b.ToMesh();
        var parts = m.SplitForIndex16();
        Assert.True(parts.Count >= 2);
        var verts = m.vertices;
        // Both sides are flattened to corner positions in drawing order, so the pieces must also
        // keep the order of the triangles.
        var expected = m.triangles.Select(i => verts[i]).ToList();
        var rebuilt = parts.SelectMany(p =>
        {
            Assert.True(p.SourceVertices.Length <= 65535);
            // A piece's index is local to it: it selects an entry of SourceVertices, which holds
            // the vertex's index in the whole mesh.
            return p.Indices.Select(i => verts[p.SourceVertices[i]]);
        }).ToList();
        Assert.Equal(expected, rebuilt);
    }

    [Fact]
    public void Builder_places_shapes_and_winds_raw_triangles_clockwise_from_their_front()
    {
        using var host = new HeadlessHost();
        var b = new MeshBuilder { transform = Matrix4x4.CreateTranslation(0, 5, 0), color = Color.red };
        b.AddBox(new Vector3(2, 2, 2));
        // The transform applies as a shape is added, so resetting it leaves the box where it was,
        // with its top corner at (1, 6, 1).
        b.transform = Matrix4x4.Identity;
        // Seen from −z (a camera looking along +z) these run clockwise: up, then right.
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        var m = b.ToMesh();
        Assert.Equal(new Vector3(1, 6, 1), Round(m.bounds.max));
        // The triangle was added last, so the last normal is its own, worked out by the builder
        // from the winding.
        Assert.Equal(-Vector3.UnitZ, m.normals[^1]);
        Assert.Equal(Color.red, m.colors[0]);
    }

    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
