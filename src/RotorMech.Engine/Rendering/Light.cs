namespace RotorMech.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. The first enabled directional light is the sun (its forward is the light's travel
/// direction); point lights reach <see cref="range"/> metres and suit flashes and lamps. Only the
/// few strongest point lights near the camera are drawn each frame.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.white;
    /// <summary>Brightness; 0 or less gives no light. Fading code may push it below 0.</summary>
    public float intensity = 1f;
    public float range = 10f;

    protected override void OnEnable() => RenderWorld.Of(this).Add(this);
    protected override void OnDisable() => RenderWorld.Of(this).Remove(this);
}
