using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.State;

namespace RotorMech.Game.Combat;

/// <summary>A lock-on marker drawn in the last interface pass, in screen pixels (y up).</summary>
public readonly record struct LockMarker(GameObject Target, Vector2 Screen, bool Locked);

public partial class WeaponLauncher
{
    /// <summary>Size of the lock-on markers and the crosshair, screen pixels.</summary>
    public const float MarkerSize = 64f, CrosshairSize = 48f;

    readonly List<LockMarker> marks = new();
    readonly char[] label = new char[96];
    int labelLength;

    /// <summary>The markers of the last interface pass.</summary>
    public IReadOnlyList<LockMarker> Markers => marks;
    /// <summary>Whether the last interface pass drew the crosshair.</summary>
    public bool CrosshairShown { get; private set; }
    /// <summary>The locked target's label of the last pass ("Drone 57m."), empty without one.</summary>
    public ReadOnlySpan<char> LockLabel => label.AsSpan(0, labelLength);

    protected override void OnGUI()
    {
        marks.Clear();
        labelLength = 0;
        bool wasShown = CrosshairShown;
        CrosshairShown = false;
        if (GameManager.Instance.HideUI || Time.timeScale != 1f || !OnActive) return;
        var cam = CurrentCamera is not null && CurrentCamera ? CurrentCamera : null;
        if (Seeker)
        {
            if (target != null) Mark(cam, target!, locked: true);
            else
            {
                var pos = transform.position;
                var fwd = transform.forward;
                foreach (var tag in TargetTag)
                {
                    GameObject.FindGameObjectsWithTag(tag, found);
                    foreach (var go in found)
                    {
                        var d = go.transform.position - pos;
                        float dist = d.Length();
                        if (dist > 1e-5f && Vector3.Dot(d / dist, fwd) >= AimDirection && dist < DistanceLock) Mark(cam, go, locked: false);
                    }
                }
                found.Clear();
            }
        }
        if (ShowCrosshair && cam is not null && aimed)
        {
            var s = cam.WorldToScreenPoint(AimPoint);
            // It glides after the aim, but appears where the aim is rather than sweeping in from a corner.
            var aim = new Vector3(s.X, s.Y, 0f);
            crosshairPos = wasShown ? crosshairPos + (aim - crosshairPos) / 5f : aim;
            CrosshairShown = true;
            DrawCrosshair(new Vector2(crosshairPos.X, crosshairPos.Y));
        }
    }

    void Mark(Camera? cam, GameObject go, bool locked)
    {
        if (!ShowHUD || cam is null) return;
        var camPos = cam.transform.position;
        var to = go.transform.position - camPos;
        if (to.LengthSquared() < 1e-10f || Vector3.Dot(Vector3.Normalize(to), cam.transform.forward) <= 0.5f) return;
        var s = cam.WorldToScreenPoint(go.transform.position);
        var screen = new Vector2(s.X, s.Y);
        marks.Add(new LockMarker(go, screen, locked));
        if (locked) WriteLabel(go, Vector3.Distance(go.transform.position, transform.position));
        DrawMarker(screen, locked);
        if (crosshair != null) crosshair!.transform.SetPositionAndRotation(AimPoint, transform.rotation);
    }

    /// <summary>"Name 57m.": the name, a space, the distance rounded down and "m.", without allocating.</summary>
    void WriteLabel(GameObject go, float distance)
    {
        var span = label.AsSpan();
        int n = Math.Min(go.name.Length, span.Length - 16);
        go.name.AsSpan(0, n).CopyTo(span);
        span[n++] = ' ';
        ((long)MathF.Floor(distance)).TryFormat(span[n..], out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        span[n++] = 'm';
        span[n++] = '.';
        labelLength = n;
    }

    static readonly Color LabelColour = new(1f, 0.9f, 0.85f);

    void DrawMarker(Vector2 screen, bool locked)
    {
        var at = Gui.ScreenToGui(screen);
        Gui.DrawPicture(at, new Vector2(MarkerSize, MarkerSize), locked ? TargetLockedTexture : TargetLockOnTexture);
        if (!locked) return;
        EngineContext.Current.GetService<HudPieces>().Rects(hudRects, Gui.scale);
        // The font's average glyph is about half its size wide; a little over that keeps the end clear.
        var size = new Vector2(labelLength * LabelFont * 0.6f + 8f, 30f);
        LockLabelBox = LockLabelPlacement.Box(at, size, Gui.size, hudRects);
        Gui.DrawText(LockLabelBox, LockLabel, LabelColour, LabelFont, TextAnchor.MiddleCenter);
    }

    const int LabelFont = 16;
    readonly List<Rect> hudRects = new();

    /// <summary>Where the last pass drew the lock-on label, reference units (y up).</summary>
    public Rect LockLabelBox { get; private set; }

    void DrawCrosshair(Vector2 screen) =>
        Gui.DrawPicture(Gui.ScreenToGui(screen), new Vector2(CrosshairSize, CrosshairSize), CrosshairTexture);
}
