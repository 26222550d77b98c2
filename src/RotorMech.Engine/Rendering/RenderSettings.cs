using System.Numerics;

namespace RotorMech.Engine.Rendering;

/// <summary>How shadows are drawn: soft blobs under casters, or the sun's shadow map.</summary>
public enum ShadowQuality { Low = 0, High = 1 }

/// <summary>Scene-wide look of one host: ambient light, fog, sky and shadows.</summary>
public sealed class RenderSettingsState
{
    /// <summary>Light from the sky above and bounced from the ground below.</summary>
    public Color ambientSkyColor = new(0.42f, 0.47f, 0.55f);
    public Color ambientGroundColor = new(0.25f, 0.23f, 0.2f);
    public bool fog = true;
    public Color fogColor = new(0.68f, 0.76f, 0.84f);
    /// <summary>Exponential-squared fog: visibility falls as exp(−(density·distance)²).</summary>
    public float fogDensity = 0.006f;
    public Color skyTopColor = new(0.28f, 0.47f, 0.78f);
    public Color skyHorizonColor = new(0.68f, 0.76f, 0.84f);
    public Color skyGroundColor = new(0.36f, 0.36f, 0.34f);
    /// <summary>Used when the scene has no directional light.</summary>
    public Vector3 defaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color defaultSunColor = new(1f, 0.96f, 0.88f);

    /// <summary>Soft round shadows under renderers that cast them.</summary>
    public bool blobShadows = true;
    /// <summary>High replaces the blobs with a shadow map from the sun where the host can draw one.</summary>
    public ShadowQuality shadowQuality = ShadowQuality.Low;
    /// <summary>Metres round the view that the sun's shadow map covers.</summary>
    public float shadowMapReach = 70f;
    public float shadowStrength = 0.55f;
    /// <summary>Shadows fade out over this height above the ground.</summary>
    public float shadowFadeHeight = 12f;
    public float groundHeight;
    /// <summary>Finds the ground below a point (a ray cast, say); null means "use <see cref="groundHeight"/>".
    /// Returns the ground's height or null when there is none.</summary>
    public Func<Vector3, float?>? groundProbe;

    /// <summary>Lays shadows on whatever solid colliders lie below (roofs, ramps, hills) instead
    /// of the flat <see cref="groundHeight"/>: one downward ray per caster per frame.</summary>
    public void UsePhysicsGround(int layerMask = Physics.Physics.DefaultRaycastLayers)
    {
        float reach = shadowFadeHeight + 1f;
        groundProbe = p =>
            Physics.Physics.Raycast(p, -Vector3.UnitY, out var hit, reach, layerMask, Physics.QueryTriggerInteraction.Ignore) ? hit.point.Y : null;
    }
}

public static class RenderSettings
{
    static RenderSettingsState S => EngineContext.Current.GetService<RenderSettingsState>();

    public static Color ambientLight { get => S.ambientSkyColor; set => S.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => S.ambientGroundColor; set => S.ambientGroundColor = value; }
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = float.IsFinite(value) && value >= 0 ? value : S.fogDensity; }
    public static RenderSettingsState State => S;
}
