using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>
/// What is live in the picture of one host: enabled renderers, cameras, lights and effects. It
/// also runs the effects (particles, trails) once per frame just before drawing, headless too,
/// so game code and tests see the same particles and trail points the window shows.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    readonly IndexedList<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly IndexedList<ParticleSystem> particles = new();
    readonly IndexedList<LineRenderer> lines = new();
    readonly IndexedList<TrailRenderer> trails = new();
    readonly List<Camera> drawOrder = new();

    public static RenderWorld Current => EngineContext.Current.GetService<RenderWorld>();
    internal static RenderWorld Of(Component _) => Current;

    /// <summary>Before the desktop renderer draws.</summary>
    public int Order => -100;

    public IReadOnlyList<Renderer> Renderers => renderers.Items;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles.Items;
    public IReadOnlyList<LineRenderer> Lines => lines.Items;
    public IReadOnlyList<TrailRenderer> Trails => trails.Items;

    // Lines and trails are renderers drawn by the effects pass, not meshes; a particle system's
    // renderer only says whether its particles show, which the painter asks.
    internal void Add(Renderer r)
    {
        switch (r)
        {
            case LineRenderer l: lines.Add(l); break;
            case TrailRenderer t: trails.Add(t); break;
            case ParticleSystemRenderer: break;
            default: renderers.Add(r); break;
        }
    }

    internal void Remove(Renderer r)
    {
        switch (r)
        {
            case LineRenderer l: lines.Remove(l); break;
            case TrailRenderer t: trails.Remove(t); break;
            case ParticleSystemRenderer: break;
            default: renderers.Remove(r); break;
        }
    }

    internal void Add(ParticleSystem p) => particles.Add(p);
    internal void Remove(ParticleSystem p) => particles.Remove(p);

    internal void Add(Camera c)
    {
        if (cameras.Contains(c)) return;
        // Creation order, so that "the first camera tagged MainCamera" is stable.
        int i = cameras.FindIndex(o => o.gameObject.creationOrder > c.gameObject.creationOrder);
        if (i < 0) cameras.Add(c); else cameras.Insert(i, c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras) if (c.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Set by the window's renderer while it draws this camera's view.</summary>
    internal Camera? rendering;

    /// <summary>See <see cref="Camera.current"/>.</summary>
    public Camera? CurrentCamera
    {
        get
        {
            if (rendering is not null) return rendering;
            // Among equal depths the later one draws later, so ">=" keeps the last drawn.
            Camera? filling = null, first = null;
            foreach (var c in cameras)
            {
                if (c.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor && (filling is null || c.depth >= filling.depth)) filling = c;
                if (first is null || c.depth < first.depth) first = c;
            }
            return filling ?? first;
        }
    }

    /// <summary>Enabled cameras in drawing order: by depth, then creation.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        drawOrder.Clear();
        drawOrder.AddRange(cameras);
        // Insertion sort: stable, no allocation, and the list is tiny.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var c = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && drawOrder[j].depth > c.depth) { drawOrder[j + 1] = drawOrder[j]; j--; }
            drawOrder[j + 1] = c;
        }
        return drawOrder;
    }

    /// <summary>The sun: the first enabled directional light, if any.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights) if (l.type == LightType.Directional) return l;
            return null;
        }
    }

    /// <summary>Up to <paramref name="into"/>.Length lit point lights that matter most from
    /// <paramref name="viewer"/>: those whose reach comes nearest. Returns how many.</summary>
    public int SelectPointLights(Vector3 viewer, Span<Light?> into)
    {
        int n = 0;
        Span<float> score = stackalloc float[into.Length];
        foreach (var l in lights)
        {
            if (l.type != LightType.Point || !(l.intensity > 0f) || !(l.range > 0f)) continue;
            float s = Vector3.Distance(viewer, l.transform.position) - l.range;
            if (n < into.Length) { into[n] = l; score[n] = s; n++; continue; }
            int worst = 0;
            for (int i = 1; i < n; i++) if (score[i] > score[worst]) worst = i;
            if (s < score[worst]) { into[worst] = l; score[worst] = s; }
        }
        return n;
    }

    /// <summary>Advances particles and trails by this frame's game time, before anything draws.</summary>
    public void Render()
    {
        float dt = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        var ps = particles.Items;
        for (int i = 0; i < ps.Count; i++) ps[i].Simulate(ps[i].useUnscaledTime ? unscaled : dt);
        var ts = trails.Items;
        float now = Time.time;
        for (int i = 0; i < ts.Count; i++) ts[i].Record(now);
    }
}

/// <summary>A list with O(1) add and remove that keeps no duplicates (order is not kept).</summary>
internal sealed class IndexedList<T> where T : class
{
    readonly List<T> items = new();
    readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance as IEqualityComparer<T>);

    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        if (index.ContainsKey(item)) return;
        index[item] = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!index.Remove(item, out int i)) return;
        int last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            index[moved] = i;
        }
        items.RemoveAt(last);
    }
}
