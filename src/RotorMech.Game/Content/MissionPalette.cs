/*
 * Gives the mission colours one source as fixed float components; MissionProps copies the world
 * colours into its shared static materials when that class initialises, so one edit here recolours
 * the props that share a material.
 */
using RotorMech.Engine;

namespace RotorMech.Game.Content;

/// <summary>The colours of the mission interface and of the mission props in the world.</summary>
public static class MissionPalette
{
    /// <summary>Dims the game behind a dialog.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Card = new(0.09f, 0.12f, 0.16f, 0.96f);
    public static readonly Color CardEdge = new(0.95f, 0.68f, 0.15f);
    public static readonly Color Title = new(1f, 0.8f, 0.25f);
    public static readonly Color Body = new(0.92f, 0.94f, 0.96f);
    public static readonly Color Good = new(0.3f, 0.85f, 0.45f);
    public static readonly Color Bad = new(0.95f, 0.3f, 0.25f);
    public static readonly Color Button = new(0.95f, 0.68f, 0.15f);
    public static readonly Color ButtonQuiet = new(0.55f, 0.6f, 0.66f);
    /// <summary>
    /// Black at 0.45 alpha, lighter than the 0.6 of Shade, so more of the game shows through.
    /// </summary>
    public static readonly Color Strip = new(0f, 0f, 0f, 0.45f);
    public static readonly Color TimerFill = new(0.3f, 0.8f, 1f, 0.9f);

    public static readonly Color Ground = new(0.36f, 0.45f, 0.3f);
    public static readonly Color Road = new(0.3f, 0.3f, 0.32f);
    /// <summary>
    /// Also colours pad rims, the helipad deck and the even-numbered edge blocks, so a change
    /// reaches beyond one prop.
    /// </summary>
    public static readonly Color Concrete = new(0.62f, 0.62f, 0.6f);
    public static readonly Color Container = new(0.7f, 0.3f, 0.2f);
    /// <summary>
    /// ContainerYard alternates this with Container by the parity of row + col + s, so two stacked
    /// boxes always differ; odd-numbered edge blocks use it too.
    /// </summary>
    public static readonly Color ContainerAlt = new(0.2f, 0.4f, 0.65f);
    /// <summary>Mission markers: where a mission is offered.</summary>
    public static readonly Color Marker = new(1f, 0.78f, 0.1f);
    /// <summary>Finish points: where the current objective leads.</summary>
    public static readonly Color Beacon = new(0.2f, 0.9f, 1f);
    public static readonly Color Wreck = new(0.25f, 0.25f, 0.27f);
    public static readonly Color StandIn = new(0.9f, 0.9f, 0.95f);
    /// <summary>
    /// The readonly keyword fixes the array, not its elements, so callers sharing it must only
    /// read.
    /// </summary>
    public static readonly Color[] Paints = [new(0.85f, 0.2f, 0.2f), new(0.2f, 0.5f, 0.9f), new(0.95f, 0.75f, 0.15f)];
    public static readonly Color[] Variants = [new(0.5f, 0.5f, 0.55f), new(0.3f, 0.7f, 0.35f), new(0.6f, 0.35f, 0.75f)];
}
