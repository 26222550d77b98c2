using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>
/// The map's materials, one small palette per district so that each reads at a glance: the city
/// in warm concrete, blue glass and red brick; the harbour in teal water, rusty cranes and
/// containers of four colours; the base in olive, sand and hazard stripes; the fields in two
/// greens, brown paths and grey rocks. Shared so that pieces of one kind draw in one batch.
/// </summary>
public static class DistrictPalette
{
    static Material M(float r, float g, float b, string name) => new(new Color(r, g, b), name);

    // Streets, everywhere.
    public static readonly Material Asphalt = M(0.24f, 0.24f, 0.26f, "Asphalt");
    public static readonly Material Kerb = M(0.68f, 0.66f, 0.62f, "Kerb");
    public static readonly Material LaneMark = new(new Color(0.92f, 0.9f, 0.82f), "Lane mark") { unlit = true };
    public static readonly Material Steel = M(0.42f, 0.44f, 0.47f, "Steel");
    public static readonly Material LampGlow = new(new Color(1f, 0.9f, 0.6f), "Lamp") { emissionColor = new Color(0.7f, 0.6f, 0.3f) };
    public static readonly Material RedLight = new(new Color(1f, 0.2f, 0.15f), "Warning light") { emissionColor = new Color(0.9f, 0.1f, 0.05f) };
    public static readonly Material SignWhite = new(new Color(0.95f, 0.95f, 0.95f), "Sign white") { unlit = true };
    public static readonly Material Concrete = M(0.62f, 0.61f, 0.58f, "Concrete");

    // City.
    public static readonly Material CityPaving = M(0.6f, 0.57f, 0.52f, "Paving");
    public static readonly Material WarmConcrete = M(0.78f, 0.72f, 0.62f, "Warm concrete");
    public static readonly Material Brick = M(0.62f, 0.32f, 0.25f, "Red brick");
    public static readonly Material BlueGlass = M(0.36f, 0.52f, 0.68f, "Blue glass");
    public static readonly Material Sandstone = M(0.82f, 0.76f, 0.6f, "Sandstone");
    public static readonly Material Window = new(new Color(0.2f, 0.3f, 0.42f), "Window") { emissionColor = new Color(0.04f, 0.07f, 0.1f) };
    public static readonly Material WindowWarm = new(new Color(0.3f, 0.3f, 0.34f), "Window dark") { emissionColor = new Color(0.12f, 0.1f, 0.05f) };
    public static readonly Material Roof = M(0.3f, 0.3f, 0.32f, "Roof");
    public static readonly Material Tank = M(0.55f, 0.5f, 0.45f, "Roof tank");
    public static readonly Material CitySign = M(0.22f, 0.42f, 0.75f, "City sign");

    // Harbour and yard.
    public static readonly Material QuayStone = M(0.5f, 0.5f, 0.48f, "Quay stone");
    public static readonly Material Rust = M(0.62f, 0.32f, 0.16f, "Rusty steel");
    public static readonly Material Cab = M(0.85f, 0.72f, 0.2f, "Crane cab");
    public static readonly Material[] Containers =
    [
        M(0.72f, 0.22f, 0.16f, "Container red"),
        M(0.16f, 0.38f, 0.66f, "Container blue"),
        M(0.22f, 0.55f, 0.32f, "Container green"),
        M(0.88f, 0.62f, 0.14f, "Container yellow"),
    ];
    public static readonly Material HarbourSign = M(0.1f, 0.55f, 0.58f, "Harbour sign");
    public static readonly Material Sea = new(new Color(0.1f, 0.45f, 0.5f, 0.9f), "Sea") { renderMode = RenderMode.Transparent, emissionColor = new Color(0.02f, 0.08f, 0.1f) };
    public static readonly Material Hull = M(0.2f, 0.25f, 0.35f, "Ship hull");
    public static readonly Material Deck = M(0.85f, 0.85f, 0.8f, "Ship deck");

    // Base.
    public static readonly Material Olive = M(0.4f, 0.44f, 0.26f, "Olive");
    public static readonly Material OliveDark = M(0.3f, 0.33f, 0.2f, "Olive dark");
    public static readonly Material Sand = M(0.76f, 0.68f, 0.5f, "Sand");
    public static readonly Material Hazard = M(0.95f, 0.76f, 0.12f, "Hazard yellow");
    public static readonly Material HazardBlack = M(0.12f, 0.12f, 0.12f, "Hazard black");
    public static readonly Material FenceMesh = new(new Color(0.55f, 0.58f, 0.6f, 0.35f), "Fence mesh") { renderMode = RenderMode.Transparent, doubleSided = true };
    public static readonly Material BaseSign = M(0.4f, 0.44f, 0.26f, "Base sign");

    // Fields.
    public static readonly Material Meadow = M(0.42f, 0.58f, 0.3f, "Meadow");
    public static readonly Material Path = M(0.55f, 0.42f, 0.28f, "Dirt path");
    public static readonly Material Bark = M(0.38f, 0.26f, 0.16f, "Bark");
    public static readonly Material Leaf = M(0.3f, 0.55f, 0.25f, "Leaves");
    public static readonly Material LeafDark = M(0.2f, 0.42f, 0.2f, "Leaves dark");
    public static readonly Material Rock = M(0.52f, 0.52f, 0.5f, "Rock");
    public static readonly Material Turf = M(0.35f, 0.5f, 0.26f, "Turf");
    /// <summary>The earth side of a grassy hump: light enough to read in shade.</summary>
    public static readonly Material Bank = M(0.66f, 0.54f, 0.38f, "Earth bank");
    public static readonly Material FieldsSign = M(0.3f, 0.55f, 0.25f, "Fields sign");
    public static readonly Material Barn = M(0.6f, 0.2f, 0.15f, "Barn red");

    /// <summary>A darker copy of a material's colour, for ribs, trims and stripes.</summary>
    public static Material Shade(Material m) => shades.TryGetValue(m, out var s) ? s : shades[m] = new Material(
        new Color(m.color.r * 0.75f, m.color.g * 0.75f, m.color.b * 0.75f), m.name + " trim");

    static readonly Dictionary<Material, Material> shades = new();
}
