using System.Numerics;

namespace RotorMech.Engine;

/// <summary>
/// A template: code that builds a fresh object tree. The prefab is the identity that pools and
/// spawners key on; every <see cref="Instantiate"/> runs the builder again. Its root's scale and
/// rotation are declared with it, so that a pool can read them without building a copy.
/// </summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;
    readonly Vector3? declaredScale;
    readonly Quaternion? declaredRotation;
    bool mismatchReported;

    public string name { get; }

    /// <summary>The local scale of an instance's root, as built.</summary>
    public Vector3 localScale => declaredScale ?? Vector3.One;

    /// <summary>The rotation of an instance's root when it is made without one.</summary>
    public Quaternion rotation => declaredRotation ?? Quaternion.Identity;

    /// <param name="name">Name of the template (and of its instances' root).</param>
    /// <param name="build">Builds the object tree. It runs with waking deferred, so it may
    /// configure every component before Awake.</param>
    /// <param name="localScale">The root's scale; every instance gets it (1 when not given).</param>
    /// <param name="rotation">The root's rotation when none is asked for (none when not given).</param>
    public Prefab(string name, Func<GameObject> build, Vector3? localScale = null, Quaternion? rotation = null)
    {
        this.name = name;
        this.build = build;
        if (localScale is { } s && !(float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)))
        {
            Log.Warning($"Prefab {name}: scale {s} refused, using 1");
            localScale = null;
        }
        declaredScale = localScale;
        declaredRotation = rotation is { } r && r.LengthSquared() > 1e-12f && float.IsFinite(r.LengthSquared()) ? Quaternion.Normalize(r) : null;
    }

    /// <summary>A template from a builder that fills in a root object made for it.</summary>
    public Prefab(string name, Action<GameObject> fill, Vector3? localScale = null, Quaternion? rotation = null) : this(name, () =>
    {
        var go = new GameObject(name);
        fill(go);
        return go;
    }, localScale, rotation) { }

    internal GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var scenes = EngineContext.Current.Scenes;
        scenes.BeginBuild();
        GameObject go;
        try
        {
            go = build();
            go.prefab = this;
            var t = go.transform;
            if (declaredScale is { } s) t.localScale = s;
            if (declaredRotation is { } q) t.localRotation = q;
            CheckDeclared(t);
            if (parent is not null) t.SetParent(parent, false);
            if (position is { } p) t.position = p;
            if (rotation is { } r) t.rotation = r;
        }
        finally
        {
            scenes.EndBuild();
        }
        return go;
    }

    // A builder that scales or turns its root behind the template's back would make a pool read
    // the wrong values: say so once.
    void CheckDeclared(Transform t)
    {
        if (mismatchReported) return;
        bool scaleOff = Vector3.DistanceSquared(t.localScale, localScale) > 1e-10f;
        bool rotationOff = MathF.Abs(Quaternion.Dot(t.localRotation, rotation)) < 1f - 1e-6f;
        if (!scaleOff && !rotationOff) return;
        mismatchReported = true;
        Log.Warning($"Prefab {name} builds its root with scale {t.localScale} and rotation {t.localRotation} but declares {localScale} and {this.rotation}; declare them with the template");
    }

    public override string ToString() => $"Prefab {name}";
}

/// <summary>Names for the 32 layers; a mask has bit n set for layer n.</summary>
public struct LayerMask
{
    static readonly string[] names = new string[32];

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = ~0;

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (names) names[layer] = name;
    }

    public static int NameToLayer(string name)
    {
        lock (names)
            for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
