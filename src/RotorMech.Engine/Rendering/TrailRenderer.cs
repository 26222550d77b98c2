using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object, as long as the last <see cref="time"/> seconds of its
/// path. A time of zero or less shows nothing and forgets the path (pooled effects clear their
/// trail that way). As a renderer it is hidden by switching it off, and records no path meanwhile.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    struct Point { public Vector3 position; public float born; }

    Point[] ring = new Point[64];
    int head, countValue;   // ring[head] is the oldest point
    float timeValue = 5f;

    public float startWidth = 0.5f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    /// <summary>A new point is added once the object has moved this far from the last one.</summary>
    public float minVertexDistance = 0.1f;
    /// <summary>While false the trail adds no points (the old ones still fade).</summary>
    public bool emitting = true;

    /// <summary>How many seconds of path are shown.</summary>
    public float time
    {
        get => timeValue;
        set
        {
            timeValue = float.IsFinite(value) ? value : 0f;
            if (timeValue <= 0f) Clear();
        }
    }

    public float widthMultiplier
    {
        get => startWidth;
        set { startWidth = value; endWidth = value; }
    }

    public int positionCount => countValue;

    /// <summary>Point <paramref name="index"/>, oldest first, in world space.</summary>
    public Vector3 GetPosition(int index) => (uint)index < (uint)countValue ? ring[(head + index) % ring.Length].position : Vector3.Zero;

    /// <summary>Age fraction (0 new, 1 about to vanish) of point <paramref name="index"/>.</summary>
    public float GetAgeFraction(int index, float now) =>
        timeValue > 0f && (uint)index < (uint)countValue ? Mathx.Clamp01((now - ring[(head + index) % ring.Length].born) / timeValue) : 1f;

    public void Clear()
    {
        head = 0;
        countValue = 0;
    }

    internal void Record(float now)
    {
        // Drop what has outlived the trail.
        while (countValue > 0 && (timeValue <= 0f || now - ring[head].born > timeValue))
        {
            head = (head + 1) % ring.Length;
            countValue--;
        }
        if (!emitting || timeValue <= 0f) return;
        var p = transform.position;
        if (countValue > 0 && Vector3.Distance(ring[(head + countValue - 1) % ring.Length].position, p) < minVertexDistance) return;
        if (countValue == ring.Length) Grow();
        ring[(head + countValue) % ring.Length] = new Point { position = p, born = now };
        countValue++;
    }

    void Grow()
    {
        var bigger = new Point[ring.Length * 2];
        for (int i = 0; i < countValue; i++) bigger[i] = ring[(head + i) % ring.Length];
        ring = bigger;
        head = 0;
    }

    internal override Mesh? DrawMesh => null;
}
