using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>Every visible solid instance of one mesh with one material: one instanced draw.</summary>
public sealed class RenderBatch
{
    public Mesh Mesh { get; }
    public Material Material { get; }
    /// <summary>World matrices (System.Numerics row-vector convention); the first <see cref="Count"/> are live.</summary>
    public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[16];
    public int Count { get; internal set; }
    internal int lastUsedFrame;

    internal RenderBatch(Mesh mesh, Material material) { Mesh = mesh; Material = material; }

    internal void Add(in Matrix4x4 m)
    {
        if (Count == Matrices.Length)
        {
            var bigger = new Matrix4x4[Matrices.Length * 2];
            Array.Copy(Matrices, bigger, Count);
            Matrices = bigger;
        }
        Matrices[Count++] = m;
    }
}

/// <summary>A blended mesh instance, drawn one by one from far to near.</summary>
public readonly record struct BlendedItem(Mesh Mesh, Material Material, Matrix4x4 World, float Distance);

/// <summary>A soft dark disc on the ground under a shadow caster.</summary>
public readonly record struct BlobShadow(Vector3 Position, float Radius, float Alpha);

/// <summary>
/// What one camera draws this frame: solid instances grouped by mesh and material, blended
/// instances sorted back to front, and blob shadows. Rebuilt every frame into the same storage,
/// so a steady scene allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    readonly Dictionary<(Mesh, Material), RenderBatch> batchMap = new();
    readonly List<RenderBatch> opaque = new();
    readonly List<BlendedItem> blended = new();
    readonly List<BlobShadow> shadows = new();
    readonly List<RenderBatch> casters = new();
    /// <summary>Stands in for every material in the batches of the sun's shadow map, which draw depth only.</summary>
    static readonly Material CasterMaterial = new("Shadow caster");
    readonly List<(Mesh, Material)> stale = new();
    // A Comparison, not an IComparer: List.Sort wraps a comparer in a fresh delegate on every call.
    static readonly Comparison<BlendedItem> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    int frame;

    /// <summary>Batches of this frame, in a stable order (first seen first).</summary>
    public IReadOnlyList<RenderBatch> Opaque => opaque;
    public IReadOnlyList<BlendedItem> Blended => blended;
    public IReadOnlyList<BlobShadow> Shadows => shadows;
    /// <summary>With the shadow map on: the solid casters near <see cref="ShadowFocus"/>, by mesh,
    /// whether or not the camera sees them (a building behind the camera still shades the street).</summary>
    public IReadOnlyList<RenderBatch> Casters => casters;
    /// <summary>The point on the ground the sun's shadow map is centred on: ahead of the camera.</summary>
    public Vector3 ShadowFocus { get; private set; }
    /// <summary>Renderers that passed culling this frame.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Batches not used for this many frames are forgotten (their meshes may be gone).</summary>
    public const int BatchLifetimeFrames = 300;
    /// <summary>Casters wider than this get no blob: a house-sized disc would look wrong.</summary>
    public const float MaxShadowRadius = 8f;

    public void Build(Camera camera, RenderWorld world, RenderSettingsState settings)
    {
        frame++;
        foreach (var b in opaque) b.Count = 0;
        opaque.Clear();
        blended.Clear();
        shadows.Clear();
        casters.Clear();
        VisibleCount = 0;
        bool mapped = settings.shadowQuality == ShadowQuality.High;
        float reach = MathF.Max(1f, settings.shadowMapReach);
        var ahead = camera.transform.forward with { Y = 0f };
        ahead = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : Vector3.Zero;
        ShadowFocus = (camera.transform.position + ahead * (reach * 0.4f)) with { Y = settings.groundHeight };

        var frustum = new ViewFrustum(camera);
        var eye = camera.transform.position;
        int mask = camera.cullingMask;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mesh = r.DrawMesh;
            if (mesh is null || mesh.triangleCount == 0) continue;
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var m = r.transform.localToWorldMatrix;
            var mb = mesh.bounds;
            var centre = Vector3.Transform(mb.center, m);
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(Row(m, 0), Row(m, 1)), Row(m, 2)));
            float radius = mb.extents.Length() * scale;

            var mat = r.sharedMaterial ?? Material.Default;
            if (!mapped && settings.blobShadows && r.castShadows && r.blobShadow) AddShadow(mb.Transformed(m), settings, frustum);
            if (mapped && r.castShadows && !mat.isBlended && Vector3.Distance(centre, ShadowFocus) < reach + radius)
                Batch(casters, mesh, CasterMaterial, m);
            if (!frustum.Contains(centre, radius, out float depth)) continue;
            VisibleCount++;
            if (mesh.lowDetail.Length > 0) mesh = LowDetail(mesh, frustum.PixelRadius(radius, depth));

            if (mat.isBlended)
            {
                blended.Add(new BlendedItem(mesh, mat, m, Vector3.DistanceSquared(eye, centre)));
                continue;
            }
            Batch(opaque, mesh, mat, m);
        }
        if (blended.Count > 1) blended.Sort(FarToNear);
        if ((frame & 63) == 0) ForgetStaleBatches();
    }

    void Batch(List<RenderBatch> into, Mesh mesh, Material mat, in Matrix4x4 m)
    {
        if (!batchMap.TryGetValue((mesh, mat), out var batch))
        {
            batch = new RenderBatch(mesh, mat);
            batchMap[(mesh, mat)] = batch;
        }
        if (batch.lastUsedFrame != frame)
        {
            batch.lastUsedFrame = frame;
            batch.Count = 0;
            into.Add(batch);
        }
        batch.Add(m);
    }

    /// <summary>The coarsest stand-in that still looks like <paramref name="mesh"/> at this size on screen.</summary>
    static Mesh LowDetail(Mesh mesh, float pixelRadius)
    {
        var levels = mesh.lowDetail;
        for (int k = levels.Length - 1; k >= 0; k--)
            if (pixelRadius < levels[k].belowPixels) return levels[k].mesh;
        return mesh;
    }

    static float Row(in Matrix4x4 m, int row) => row switch
    {
        0 => m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        1 => m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23,
        _ => m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33,
    };

    void AddShadow(in Bounds wb, RenderSettingsState s, in ViewFrustum frustum)
    {
        float radius = MathF.Max(wb.extents.X, wb.extents.Z) * 1.1f;
        if (radius <= 0.01f || radius > MaxShadowRadius) return;
        var c = wb.center;
        // Probe from just under the caster, so that its own collider is not the ground it finds.
        float ground = s.groundProbe is { } probe ? probe(new Vector3(c.X, wb.min.Y - 0.05f, c.Z)) ?? s.groundHeight : s.groundHeight;
        float height = wb.min.Y - ground;
        if (height < -0.25f || height > s.shadowFadeHeight) return;
        float alpha = s.shadowStrength * (1f - MathF.Max(0f, height) / s.shadowFadeHeight);
        if (alpha <= 0.01f) return;
        var p = new Vector3(c.X, ground + 0.03f, c.Z);
        if (!frustum.Contains(p, radius)) return;
        // A higher caster throws a wider, fainter shadow.
        shadows.Add(new BlobShadow(p, radius * (1f + MathF.Max(0f, height) * 0.04f), alpha));
    }

    void ForgetStaleBatches()
    {
        stale.Clear();
        foreach (var kv in batchMap)
            if (frame - kv.Value.lastUsedFrame > BatchLifetimeFrames) stale.Add(kv.Key);
        foreach (var k in stale) batchMap.Remove(k);
    }

    internal int CachedBatchCount => batchMap.Count;
}
