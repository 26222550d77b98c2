using System.Numerics;

namespace RotorMech.Engine;

/// <summary>
/// A template: code that builds a fresh object tree. The prefab is the identity that pools and
/// spawners key on; every <see cref="Instantiate"/> runs the builder again.
/// </summary>
public sealed class Prefab
{
    readonly Func<GameObject> build;

    public string name { get; }

    /// <param name="name">Name of the template (and of its instances' root).</param>
    /// <param name="build">Builds the object tree. It runs with waking deferred, so it may
    /// configure every component before Awake.</param>
    public Prefab(string name, Func<GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>A template from a builder that fills in a root object made for it.</summary>
    public Prefab(string name, Action<GameObject> fill) : this(name, () =>
    {
        var go = new GameObject(name);
        fill(go);
        return go;
    }) { }

    internal GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var scenes = EngineContext.Current.Scenes;
        scenes.BeginBuild();
        GameObject go;
        try
        {
            go = build();
            go.prefab = this;
            if (parent is not null) go.transform.SetParent(parent, false);
            if (position is { } p) go.transform.position = p;
            if (rotation is { } r) go.transform.rotation = r;
        }
        finally
        {
            scenes.EndBuild();
        }
        return go;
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
