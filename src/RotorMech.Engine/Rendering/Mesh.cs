using System.Numerics;

namespace RotorMech.Engine.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Cone, Capsule, Plane, Quad }

/// <summary>
/// Triangles in the world's left-handed convention: a face is seen from the side where its
/// corners run clockwise. Data is copied in and out, and every change raises <see cref="version"/>
/// so the renderer knows to upload it again.
/// </summary>
public sealed class Mesh
{
    static int nextId;

    Vector3[] vertexData = [];
    Vector3[] normalData = [];
    Vector2[] uvData = [];
    Color[] colorData = [];
    int[] triangleData = [];
    Bounds boundsValue;

    public string name;
    public int id { get; } = Interlocked.Increment(ref nextId);
    public int version { get; private set; }
    /// <summary>The shared built-in meshes refuse changes: every cube in the game draws them.</summary>
    public bool isReadOnly { get; private set; }

    public Mesh(string name = "Mesh") { this.name = name; }

    /// <summary>Coarser stand-ins, coarsest last, each drawn once the object's bounding radius on
    /// screen is below its pixel figure: there its facets differ from the full mesh's by under half
    /// a pixel, so the picture stays the same while the software rasterizer's vertex work shrinks.</summary>
    internal (Mesh mesh, float belowPixels)[] lowDetail = [];

    public int vertexCount => vertexData.Length;
    public int triangleCount => triangleData.Length / 3;
    public Bounds bounds => boundsValue;

    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            if (!Writable()) return;
            vertexData = (Vector3[])(value ?? []).Clone();
            if (triangleData.Length > 0 && triangleData.Max() >= vertexData.Length)
            {
                Log.Error($"Mesh {name}: {vertexData.Length} vertices leave triangle indices out of range; the triangles were cleared");
                triangleData = [];
            }
            RecalculateBoundsCore();
            version++;
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set { if (Writable()) { normalData = (Vector3[])(value ?? []).Clone(); version++; } }
    }

    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set { if (Writable()) { uvData = (Vector2[])(value ?? []).Clone(); version++; } }
    }

    public Color[] colors
    {
        get => (Color[])colorData.Clone();
        set { if (Writable()) { colorData = (Color[])(value ?? []).Clone(); version++; } }
    }

    /// <summary>Three indices per triangle. Indices outside the vertices are refused with a log line.</summary>
    public int[] triangles
    {
        get => (int[])triangleData.Clone();
        set
        {
            if (!Writable()) return;
            value ??= [];
            if (value.Length % 3 != 0)
            {
                Log.Error($"Mesh {name}: {value.Length} triangle indices is not a multiple of three; triangles not changed");
                return;
            }
            foreach (int i in value)
                if ((uint)i >= (uint)vertexData.Length)
                {
                    Log.Error($"Mesh {name}: triangle index {i} is outside its {vertexData.Length} vertices; triangles not changed");
                    return;
                }
            triangleData = (int[])value.Clone();
            version++;
        }
    }

    // Read-only views for the renderer: no copies per frame.
    internal ReadOnlySpan<Vector3> VertexSpan => vertexData;
    internal ReadOnlySpan<Vector3> NormalSpan => normalData;
    internal ReadOnlySpan<Vector2> UvSpan => uvData;
    internal ReadOnlySpan<Color> ColorSpan => colorData;
    internal ReadOnlySpan<int> TriangleSpan => triangleData;

    public void Clear()
    {
        if (!Writable()) return;
        vertexData = []; normalData = []; uvData = []; colorData = []; triangleData = [];
        boundsValue = default;
        version++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        if (!Writable()) return;
        normalData = ComputeNormals(vertexData, triangleData);
        version++;
    }

    public void RecalculateBounds()
    {
        if (!Writable()) return;
        RecalculateBoundsCore();
        version++;
    }

    void RecalculateBoundsCore()
    {
        if (vertexData.Length == 0) { boundsValue = default; return; }
        Vector3 lo = vertexData[0], hi = vertexData[0];
        foreach (var v in vertexData) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        boundsValue = Bounds.FromMinMax(lo, hi);
    }

    internal static Vector3[] ComputeNormals(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris)
    {
        var n = new Vector3[verts.Length];
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            // Clockwise seen from the front: (b − a) × (c − a) points out of the front face.
            var fn = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    bool Writable()
    {
        if (!isReadOnly) return true;
        Log.Error($"The built-in mesh {name} cannot be changed; make a new Mesh instead");
        return false;
    }

    /// <summary>Sets everything at once (the builders use this; one version bump, one check).</summary>
    public void SetData(Vector3[] verts, int[] tris, Vector3[]? norms = null, Vector2[]? uvs = null, Color[]? cols = null)
    {
        if (!Writable()) return;
        vertexData = [];
        triangleData = [];
        vertices = verts;
        triangles = tris;
        normalData = norms is { } nn && nn.Length == verts.Length ? (Vector3[])nn.Clone() : ComputeNormals(vertexData, triangleData);
        uvData = uvs is { } u && u.Length == verts.Length ? (Vector2[])u.Clone() : [];
        colorData = cols is { } c && c.Length == verts.Length ? (Color[])c.Clone() : [];
        version++;
    }

    /// <summary>
    /// Pieces of at most <paramref name="maxVertices"/> vertices each (the GPU takes 16-bit
    /// indices), with their own index lists. A small mesh comes back whole.
    /// </summary>
    internal List<MeshPart> SplitForIndex16(int maxVertices = 65535)
    {
        var parts = new List<MeshPart>();
        if (vertexData.Length <= maxVertices)
        {
            var idx = new ushort[triangleData.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)triangleData[i];
            parts.Add(new MeshPart(Enumerable.Range(0, vertexData.Length).ToArray(), idx));
            return parts;
        }
        var map = new Dictionary<int, ushort>();
        var verts = new List<int>();
        var indices = new List<ushort>();
        for (int t = 0; t + 2 < triangleData.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!map.ContainsKey(triangleData[t + k])) fresh++;
            if (verts.Count + fresh > maxVertices)
            {
                parts.Add(new MeshPart(verts.ToArray(), indices.ToArray()));
                map.Clear(); verts.Clear(); indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = triangleData[t + k];
                if (!map.TryGetValue(v, out var local))
                {
                    local = (ushort)verts.Count;
                    map[v] = local;
                    verts.Add(v);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) parts.Add(new MeshPart(verts.ToArray(), indices.ToArray()));
        return parts;
    }

    // ---- built-in primitives (low-poly: the software renderer pays per triangle) ----

    // A facet spanning angle a stands off the true curve by r·(1 − cos(a/2)): at 8 segments that is
    // 0.076 r, at 6 segments 0.134 r, so they pass for round below 6.5 and 3.7 pixels of radius.
    const float EightSegmentsBelow = 6.5f, SixSegmentsBelow = 3.7f;

    static readonly Lazy<Mesh>[] builtIns =
    [
        new(() => Frozen(MeshBuilder.Box(Vector3.One), "Cube")),
        new(() => Round(MeshBuilder.Sphere(0.5f, 12, 8), "Sphere", MeshBuilder.Sphere(0.5f, 8, 6), MeshBuilder.Sphere(0.5f, 6, 4))),
        new(() => Round(MeshBuilder.Cylinder(0.5f, 2f, 12), "Cylinder", MeshBuilder.Cylinder(0.5f, 2f, 8), MeshBuilder.Cylinder(0.5f, 2f, 6))),
        new(() => Round(MeshBuilder.Cone(0.5f, 1f, 12), "Cone", MeshBuilder.Cone(0.5f, 1f, 8), MeshBuilder.Cone(0.5f, 1f, 6))),
        new(() => Round(MeshBuilder.Capsule(0.5f, 2f, 12, 3), "Capsule", MeshBuilder.Capsule(0.5f, 2f, 8, 2), MeshBuilder.Capsule(0.5f, 2f, 6, 2))),
        new(() => Frozen(MeshBuilder.Plane(10f, 10f), "Plane")),
        new(() => Frozen(MeshBuilder.Quad(1f, 1f), "Quad")),
    ];

    static Mesh Round(Mesh full, string name, Mesh eight, Mesh six)
    {
        var m = Frozen(full, name);
        m.lowDetail = [(Frozen(eight, name + " (8 sides)"), EightSegmentsBelow), (Frozen(six, name + " (6 sides)"), SixSegmentsBelow)];
        return m;
    }

    static Mesh Frozen(Mesh m, string name)
    {
        m.name = name;
        m.isReadOnly = true;
        return m;
    }

    /// <summary>The shared mesh of a primitive: cube 1 m; sphere 1 m across; cylinder and capsule
    /// 1 m across and 2 m tall; cone 1 m across and 1 m tall; plane 10 × 10 m facing up; quad
    /// 1 × 1 m facing −z. All centred on the origin.</summary>
    public static Mesh Primitive(PrimitiveType type) => builtIns[(int)type].Value;
}

/// <summary>One 16-bit-indexable piece of a mesh: which source vertices, and triangles over them.</summary>
internal readonly record struct MeshPart(int[] SourceVertices, ushort[] Indices);
