using System.Numerics;

namespace RotorMech.Engine.Packages;

/// <summary>How a minimap icon looks: a coloured marker with a shape, optionally a picture path.</summary>
public enum MinimapIconShape { Dot, Square, Triangle, Diamond }

/// <summary>
/// An object's mark on the minimap. It shows while its object is active and the icon is shown;
/// removing it takes it off the map until it is restored.
/// </summary>
public sealed class MinimapIcon : Behaviour
{
    public Vector4 color = new(1f, 0.2f, 0.2f, 1f);
    public MinimapIconShape shape = MinimapIconShape.Dot;
    /// <summary>Size on the map in reference pixels.</summary>
    public float size = 12f;
    /// <summary>Stays at the map's rim when farther than the map shows.</summary>
    public bool clampToEdge;
    /// <summary>Turns with its object's heading (the player's arrow).</summary>
    public bool rotateWithObject;
    public string? picture;

    bool hidden;
    bool removed;

    public bool isShown => !hidden && !removed && isActiveAndEnabled;
    public bool isRemoved => removed;

    public void Show() { if (!removed) hidden = false; }
    public void Hide() => hidden = true;

    /// <summary>Takes the icon off the map at once; it comes back only if restored.</summary>
    public void Remove()
    {
        removed = true;
        Minimap.Current?.Unregister(this);
    }

    /// <summary>Puts a removed icon back, for an object that comes back (a revived enemy).</summary>
    public void Restore()
    {
        if (!removed) return;
        removed = false;
        if (isActiveAndEnabled) Minimap.Registry.Register(this);
    }

    protected override void OnEnable() { if (!removed) Minimap.Registry.Register(this); }
    protected override void OnDisable() => Minimap.Current?.Unregister(this);
}

/// <summary>
/// A stretch of ground drawn on the minimap under the icons: a rectangle of world metres centred
/// on its object (x across, z along), in its colour, with an optional name.
/// </summary>
public sealed class MinimapArea : Behaviour
{
    public Vector2 size = new(10f, 10f);
    public Vector4 color = new(0.5f, 0.5f, 0.5f, 0.5f);
    public string? label;

    protected override void OnEnable() => Minimap.Registry.Register(this);
    protected override void OnDisable() => Minimap.Current?.Unregister(this);
}

/// <summary>The minimap of one host: the followed object, the icons, the shown radius.</summary>
public sealed class MinimapState : IEngineSystem
{
    /// <summary>The map outlives scenes; what it followed in a left one is let go.</summary>
    void IEngineSystem.SceneUnloaded()
    {
        if (followed is { } f && !f) followed = null;
    }

    readonly List<MinimapIcon> icons = new();
    readonly List<MinimapArea> areas = new();
    public IReadOnlyList<MinimapArea> Areas => areas;
    internal void Register(MinimapArea a) { if (!areas.Contains(a)) areas.Add(a); }
    internal void Unregister(MinimapArea a) => areas.Remove(a);

    /// <summary>A world point as the map places it: metres from the followed object, x right and
    /// y forward, turned with its heading when <see cref="rotateWithTarget"/>.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        Vector3 centre = followed is { } f && f ? f.position : Vector3.Zero;
        float heading = followed is { } g && g && rotateWithTarget ? g.eulerAngles.Y * Mathx.Deg2Rad : 0f;
        float c = MathF.Cos(heading), s = MathF.Sin(heading);
        var d = world - centre;
        return new Vector2(d.X * c - d.Z * s, d.X * s + d.Z * c);
    }

    public Transform? followed { get; set; }
    /// <summary>World metres from the centre to the map's edge.</summary>
    public float radius { get; set; } = 120f;
    public bool rotateWithTarget { get; set; } = true;

    public IReadOnlyList<MinimapIcon> Icons => icons;

    internal void Register(MinimapIcon icon) { if (!icons.Contains(icon)) icons.Add(icon); }
    internal void Unregister(MinimapIcon icon) => icons.Remove(icon);

    /// <summary>Icons to draw now, with their map position relative to the followed object
    /// (x right, y forward, in metres; turned with its heading when <see cref="rotateWithTarget"/>).</summary>
    public void Visible(List<(MinimapIcon icon, Vector2 offset)> result)
    {
        result.Clear();
        Vector3 centre = followed is { } f && f ? f.position : Vector3.Zero;
        float heading = followed is { } g && g && rotateWithTarget ? g.eulerAngles.Y * Mathx.Deg2Rad : 0f;
        float c = MathF.Cos(heading), s = MathF.Sin(heading);
        foreach (var icon in icons)
        {
            if (!icon || !icon.isShown) continue;
            var d = icon.transform.position - centre;
            // Turn the world offset into the followed object's frame (its forward is up on the map).
            var local = new Vector2(d.X * c - d.Z * s, d.X * s + d.Z * c);
            if (local.Length() > radius)
            {
                if (!icon.clampToEdge) continue;
                local = Vector2.Normalize(local) * radius;
            }
            result.Add((icon, local));
        }
    }
}

/// <summary>The minimap package: what it follows, and its icons.</summary>
public static class Minimap
{
    internal static MinimapState Registry => EngineContext.Current.GetService<MinimapState>();
    internal static MinimapState? Current => EngineContext.CurrentOrNull?.FindService<MinimapState>();

    public static MinimapState State => Registry;

    /// <summary>Makes the map centre on (and turn with) this object.</summary>
    public static void Follow(Transform? target) => Registry.followed = target;
    public static Transform? Followed => Registry.followed;

    public static void ShowIcon(GameObject go) => go.GetComponent<MinimapIcon>()?.Show();
    public static void HideIcon(GameObject go) => go.GetComponent<MinimapIcon>()?.Hide();
    public static void RemoveIcon(GameObject go) => go.GetComponent<MinimapIcon>()?.Remove();
}
