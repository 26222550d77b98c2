using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Switching it off (or its object) takes it out of the picture;
/// it joins the render world when enabled and leaves when disabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material? shared;
    bool ownsInstance;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set { shared = value; ownsInstance = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so that a
    /// colour change here leaves every other renderer as it was.</summary>
    public Material material
    {
        get
        {
            if (!ownsInstance)
            {
                var src = shared ?? Material.Default;
                shared = new Material(src) { name = src.name + " (Instance)" };
                ownsInstance = true;
            }
            return shared!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>A single-entry view of the material list, for code that swaps whole sets.</summary>
    public Material[] sharedMaterials
    {
        get => shared is null ? [] : [shared];
        set => sharedMaterial = value is { Length: > 0 } ? value[0] : null;
    }

    public Material[] materials
    {
        get => [material];
        set => sharedMaterials = value;
    }

    /// <summary>Drop a soft shadow under it.</summary>
    public bool castShadows = true;
    /// <summary>With blob shadows (the low setting), whether this caster drops one. Scenery that
    /// stands on the ground for good reads well without, and hundreds of blobs cost frames.</summary>
    public bool blobShadow = true;

    internal abstract Mesh? DrawMesh { get; }

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var m = DrawMesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    protected sealed override void OnEnable() => RenderWorld.Of(this).Add(this);
    protected sealed override void OnDisable() => RenderWorld.Of(this).Remove(this);
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
    internal override Mesh? DrawMesh => mesh;
}

/// <summary>A robot or helicopter body mesh. The game's bodies are animated by moving their parts,
/// so this draws like a mesh renderer; it is a kind of its own so that paint code can find it.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    internal override Mesh? DrawMesh => sharedMesh;
}

/// <summary>Shortcuts for building scenes.</summary>
public static class Primitives
{
    /// <summary>A new object showing a built-in mesh with <paramref name="material"/> (or the default).</summary>
    public static GameObject Create(PrimitiveType type, string? name = null, Material? material = null, Transform? parent = null)
    {
        var go = new GameObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Primitive(type); r.sharedMaterial = material; });
        return go;
    }
}
