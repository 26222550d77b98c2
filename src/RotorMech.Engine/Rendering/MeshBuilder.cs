using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>
/// Builds meshes in code: add shapes (each with an optional placement and vertex colour), then
/// <see cref="ToMesh"/>. Faces are wound clockwise seen from outside, the world's convention.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> verts = new();
    readonly List<Vector3> norms = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> cols = new();
    readonly List<int> tris = new();

    /// <summary>Placement applied to shapes added from now on.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;
    /// <summary>Vertex colour of shapes added from now on (multiplied by the material colour).</summary>
    public Color color = Color.white;

    public int VertexCount => verts.Count;

    int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        verts.Add(Vector3.Transform(p, transform));
        var wn = Vector3.TransformNormal(n, transform);
        norms.Add(wn.LengthSquared() > 1e-20f ? Vector3.Normalize(wn) : Vector3.UnitY);
        uvs.Add(uv);
        cols.Add(color);
        return verts.Count - 1;
    }

    /// <summary>A triangle facing the way its vertex normals point.</summary>
    void Tri(int a, int b, int c)
    {
        // Orient by the vertex normals so that no generator has to get the winding right by hand.
        var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        var n = norms[a] + norms[b] + norms[c];
        if (Vector3.Dot(fn, n) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public MeshBuilder AddBox(Vector3 size)
    {
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h; var dv = v * h;
            int i0 = AddVertex(c - du - dv, n, new(0, 0));
            int i1 = AddVertex(c + du - dv, n, new(1, 0));
            int i2 = AddVertex(c + du + dv, n, new(1, 1));
            int i3 = AddVertex(c - du + dv, n, new(0, 1));
            Quad(i0, i1, i2, i3);
        }
        return this;
    }

    /// <summary>A UV sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments = 12, int rings = 8)
    {
        rings = Math.Max(2, rings);
        var rows = new (float theta, float lift)[rings + 1];
        for (int r = 0; r <= rings; r++) rows[r] = (MathF.PI * r / rings, 0f);
        return AddLathe(segments, rows, radius);
    }

    /// <summary>Upright cylinder centred on the origin, with caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        int ring0 = verts.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            AddVertex(d * radius + new Vector3(0, -h, 0), d, new(s / (float)segments, 0));
            AddVertex(d * radius + new Vector3(0, h, 0), d, new(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = ring0 + s * 2;
            Quad(i, i + 2, i + 3, i + 1);
        }
        AddDisc(radius, h, Vector3.UnitY, segments);
        AddDisc(radius, -h, -Vector3.UnitY, segments);
        return this;
    }

    /// <summary>Upright cone centred on the origin: base of <paramref name="radius"/> below, apex above.</summary>
    public MeshBuilder AddCone(float radius, float height, int segments = 12)
    {
        float h = height * 0.5f;
        float slope = radius / height;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments, am = (a0 + a1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var dm = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            Vector3 N(Vector3 d) => Vector3.Normalize(d + new Vector3(0, slope, 0));
            int b0 = AddVertex(d0 * radius + new Vector3(0, -h, 0), N(d0), new(s / (float)segments, 0));
            int b1 = AddVertex(d1 * radius + new Vector3(0, -h, 0), N(d1), new((s + 1) / (float)segments, 0));
            int tip = AddVertex(new Vector3(0, h, 0), N(dm), new((s + 0.5f) / segments, 1));
            Tri(b0, b1, tip);
        }
        AddDisc(radius, -h, -Vector3.UnitY, segments);
        return this;
    }

    /// <summary>Upright capsule centred on the origin; <paramref name="height"/> includes the caps.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 12, int capRings = 3)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        capRings = Math.Max(1, capRings);
        // Two hemispheres pulled apart: the band between their equators is the straight side.
        var rows = new (float theta, float lift)[2 * (capRings + 1)];
        for (int r = 0; r <= capRings; r++)
        {
            rows[r] = (MathF.PI * 0.5f * r / capRings, half);
            rows[capRings + 1 + r] = (MathF.PI * 0.5f * (1f + r / (float)capRings), -half);
        }
        return AddLathe(segments, rows, radius);
    }

    /// <summary>Flat grid facing up, centred on the origin.</summary>
    public MeshBuilder AddPlane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        int start = verts.Count;
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float fx = x / (float)cellsX, fz = z / (float)cellsZ;
                AddVertex(new Vector3((fx - 0.5f) * width, 0, (fz - 0.5f) * depth), Vector3.UnitY, new(fx, fz));
            }
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = start + z * (cellsX + 1) + x;
                Quad(i, i + 1, i + cellsX + 2, i + cellsX + 1);
            }
        return this;
    }

    /// <summary>Upright quad facing −z (towards a camera that looks along +z).</summary>
    public MeshBuilder AddQuad(float width, float height)
    {
        var n = -Vector3.UnitZ;
        float w = width * 0.5f, h = height * 0.5f;
        int a = AddVertex(new(-w, -h, 0), n, new(0, 0));
        int b = AddVertex(new(w, -h, 0), n, new(1, 0));
        int c = AddVertex(new(w, h, 0), n, new(1, 1));
        int d = AddVertex(new(-w, h, 0), n, new(0, 1));
        Quad(a, b, c, d);
        return this;
    }

    /// <summary>A triangle from three points, facing the side from which they run clockwise.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = AddVertex(a, n, new(0, 0)), j = AddVertex(b, n, new(1, 0)), k = AddVertex(c, n, new(0, 1));
        tris.Add(i); tris.Add(j); tris.Add(k);
        return this;
    }

    /// <summary>Surface of revolution about y, row by row from the top pole (θ = 0) to the bottom
    /// one (θ = π); each row is raised by its lift.</summary>
    MeshBuilder AddLathe(int segments, ReadOnlySpan<(float theta, float lift)> rows, float radius)
    {
        segments = Math.Max(3, segments);
        int start = verts.Count;
        int rowCount = rows.Length;
        for (int r = 0; r < rowCount; r++)
        {
            var (th, lift) = rows[r];
            float y = MathF.Cos(th), ring = MathF.Sin(th);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                if (n.LengthSquared() < 1e-12f) n = new Vector3(0, MathF.Sign(y), 0);
                AddVertex(n * radius + new Vector3(0, lift, 0), n, new(s / (float)segments, 1f - r / (float)(rowCount - 1)));
            }
        }
        for (int r = 0; r < rowCount - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = start + r * (segments + 1) + s;
                int j = i + segments + 1;
                if (r == 0) Tri(i, j + 1, j);
                else if (r == rowCount - 2) Tri(i, i + 1, j);
                else Quad(i, i + 1, j + 1, j);
            }
        return this;
    }

    void AddDisc(float radius, float y, Vector3 n, int segments)
    {
        int c = AddVertex(new Vector3(0, y, 0), n, new(0.5f, 0.5f));
        int first = verts.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            AddVertex(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius), n, new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
        }
        for (int s = 0; s < segments; s++) Tri(c, first + s, first + s + 1);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var m = new Mesh(name);
        bool coloured = cols.Exists(c => c != Color.white);
        m.SetData(verts.ToArray(), tris.ToArray(), norms.ToArray(), uvs.ToArray(), coloured ? cols.ToArray() : null);
        return m;
    }

    // One-shape shortcuts.
    public static Mesh Box(Vector3 size) => new MeshBuilder().AddBox(size).ToMesh("Box");
    public static Mesh Sphere(float radius, int segments = 12, int rings = 8) => new MeshBuilder().AddSphere(radius, segments, rings).ToMesh("Sphere");
    public static Mesh Cylinder(float radius, float height, int segments = 12) => new MeshBuilder().AddCylinder(radius, height, segments).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int segments = 12) => new MeshBuilder().AddCone(radius, height, segments).ToMesh("Cone");
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 3) => new MeshBuilder().AddCapsule(radius, height, segments, capRings).ToMesh("Capsule");
    public static Mesh Plane(float width, float depth) => new MeshBuilder().AddPlane(width, depth).ToMesh("Plane");
    public static Mesh Quad(float width, float height) => new MeshBuilder().AddQuad(width, height).ToMesh("Quad");
}
