using System.Numerics;

namespace RotorMech.Engine.UI;

/// <summary>
/// The root of an interface drawn over the 3D view. It is laid out on a 1280×720 reference
/// canvas and scaled to the window: the scale blends between fitting the width and fitting the
/// height (<see cref="matchWidthOrHeight"/>, geometrically, so that a window twice as wide and
/// half as high keeps the scale at 1 when matching half-way). Canvases with a higher
/// <see cref="sortingOrder"/> are drawn over, and receive pointers before, the others.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    public Vector2 referenceResolution = DefaultReferenceResolution;
    /// <summary>0 fits the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    internal long registrationOrder;

    /// <summary>True unless this canvas sits inside another one (then it is only a container).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled) return false;
            return true;
        }
    }

    /// <summary>Pixels per reference unit for a screen of this size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight) =>
        ScaleFactor(referenceResolution, matchWidthOrHeight, screenWidth, screenHeight);

    /// <summary>Pixels per reference unit of a canvas laid out at <paramref name="reference"/>.</summary>
    public static float ScaleFactor(Vector2 reference, float matchWidthOrHeight, int screenWidth, int screenHeight)
    {
        float rw = reference.X > 0f ? reference.X : DefaultReferenceResolution.X;
        float rh = reference.Y > 0f ? reference.Y : DefaultReferenceResolution.Y;
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float m = Mathx.Clamp01(float.IsFinite(matchWidthOrHeight) ? matchWidthOrHeight : 0.5f);
        float log = (1f - m) * MathF.Log2(w / rw) + m * MathF.Log2(h / rh);
        return MathF.Pow(2f, log);
    }

    /// <summary>Current pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            var s = EngineContext.Current.GetService<Services.ScreenState>();
            return ComputeScaleFactor(s.Width, s.Height);
        }
    }

    protected override void OnEnable() => EngineContext.Current.GetService<EventSystem>().Register(this);
    protected override void OnDisable() => EngineContext.CurrentOrNull?.FindService<EventSystem>()?.Unregister(this);
}

/// <summary>
/// Fades and switches a whole panel: its alpha multiplies every graphic below it, and clearing
/// <see cref="interactable"/> or <see cref="blocksRaycasts"/> affects every control below it
/// (a panel that does not block lets touches through to what lies underneath).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsFinite(value) ? Mathx.Clamp01(value) : alphaValue;
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one do not affect what is below it.</summary>
    public bool ignoreParentGroups;

    /// <summary>Shown: opaque, interactable, catching touches. Hidden: transparent, inert, letting touches through.</summary>
    public void SetShown(bool shown)
    {
        alpha = shown ? 1f : 0f;
        interactable = shown;
        blocksRaycasts = shown;
    }

    /// <summary>What the groups above and on <paramref name="go"/> allow.</summary>
    public static GroupState Evaluate(GameObject go)
    {
        var s = GroupState.Default;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                s = s.With(g);
                if (g.ignoreParentGroups) return s;
            }
        }
        return s;
    }
}

/// <summary>The combined effect of the canvas groups over an object.</summary>
public readonly record struct GroupState(float alpha, bool interactable, bool blocksRaycasts)
{
    public static GroupState Default => new(1f, true, true);
    public GroupState With(CanvasGroup g) => new(alpha * g.alpha, interactable && g.interactable, blocksRaycasts && g.blocksRaycasts);
}
