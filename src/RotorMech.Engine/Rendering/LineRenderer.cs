using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>A camera-facing ribbon through two or more points (a laser, a tracer, a tow line). As a
/// renderer it is hidden by switching it off, as meshes are; its material tints it.</summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];
    int countValue = 2;

    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    /// <summary>Points are world positions; otherwise they move with the object.</summary>
    public bool useWorldSpace = true;
    /// <summary>Join the last point back to the first.</summary>
    public bool loop;

    public float widthMultiplier
    {
        get => startWidth;
        set { startWidth = value; endWidth = value; }
    }

    public int positionCount
    {
        get => countValue;
        set
        {
            int n = Math.Max(0, value);
            if (n > points.Length) Array.Resize(ref points, Math.Max(n, points.Length * 2));
            for (int i = countValue; i < n; i++) points[i] = Vector3.Zero;
            countValue = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)countValue)
        {
            Log.Error($"LineRenderer on {gameObject.name}: point {index} is outside its {countValue} points");
            return;
        }
        points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)countValue ? points[index] : Vector3.Zero;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>The points in world space.</summary>
    public int GetWorldPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, countValue);
        if (useWorldSpace) { points.AsSpan(0, n).CopyTo(into); return n; }
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < n; i++) into[i] = Vector3.Transform(points[i], m);
        return n;
    }

    internal ReadOnlySpan<Vector3> RawPoints => points.AsSpan(0, countValue);

    internal override Mesh? DrawMesh => null;
}
