namespace RotorMech.Engine.Rendering;

public enum RenderMode
{
    /// <summary>Solid; drawn first, in batches. A colour with alpha below 1 is still blended.</summary>
    Opaque,
    /// <summary>Alpha-blended, drawn after the solid world, far to near, without writing depth.</summary>
    Transparent,
    /// <summary>Light added onto what is behind (flashes, glows, sparks).</summary>
    Additive,
}

/// <summary>How a surface looks: colour, glow and blending. Renderers that share one material are
/// drawn together; <see cref="Renderer.material"/> gives a renderer its own copy to change.</summary>
public sealed class Material
{
    static int nextId;

    public string name;
    public int id { get; } = Interlocked.Increment(ref nextId);
    public Color color = Color.white;
    /// <summary>Light the surface gives off itself, unaffected by lights and shadow.</summary>
    public Color emissionColor = Color.black;
    public RenderMode renderMode = RenderMode.Opaque;
    /// <summary>Draw the back faces too (thin things: discs, leaves, flags).</summary>
    public bool doubleSided;
    /// <summary>Ignore lights: the surface shows its colour as it is (fog still applies).</summary>
    public bool unlit;

    public Material(string name = "Material") { this.name = name; }

    public Material(Color color, string name = "Material") : this(name) { this.color = color; }

    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        renderMode = source.renderMode;
        doubleSided = source.doubleSided;
        unlit = source.unlit;
    }

    /// <summary>Drawn in the blended pass: transparent or additive mode, or a colour that is not fully opaque.</summary>
    public bool isBlended => renderMode != RenderMode.Opaque || color.a < 0.999f;

    public void CopyPropertiesFromMaterial(Material other)
    {
        color = other.color;
        emissionColor = other.emissionColor;
        renderMode = other.renderMode;
        doubleSided = other.doubleSided;
        unlit = other.unlit;
    }

    public override string ToString() => $"{name} (Material)";

    /// <summary>Plain light grey, what a renderer without a material shows. Treat it as read-only.</summary>
    public static Material Default { get; } = new(new Color(0.8f, 0.8f, 0.8f), "Default-Material");
}
