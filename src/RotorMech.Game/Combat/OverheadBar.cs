using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Combat;

/// <summary>Draws an enemy's health bar (the <see cref="Bar"/> image's fill) over its head while it
/// is alive, in view and near enough to matter. A bar whose owner stands behind a wall fades out:
/// drawn over the wall it gave away an enemy the player cannot see.</summary>
public class OverheadBar : Behaviour
{
    public Image? Bar;
    public float Height = 2.3f;
    public float ShowWithin = 70f;
    public Vector2 Size = new(64f, 8f);
    /// <summary>Frames between two looks for a wall between the camera and the owner's head.</summary>
    public int CheckEvery = 4;
    /// <summary>Opacity gained or lost per second as the owner comes into view or goes behind cover.</summary>
    public float FadeRate = 8f;

    /// <summary>What neither hides a bar nor stops the look: shots, shells, debris, the map's invisible walls.</summary>
    const int SeeThrough = WeaponSystem.PassThroughLayers;
    /// <summary>The owner's head, as a share of the bar's height: a gunner behind low cover still shows its bar.</summary>
    const float HeadShare = 0.8f;

    static readonly Color Back = new(0.08f, 0.08f, 0.1f, 0.8f);
    static readonly Color Fill = new(0.9f, 0.2f, 0.18f);

    DamageManager? unit;
    int nextCheck = -1;
    bool hidden;
    float alpha = 1f;

    /// <summary>How much of the bar shows, 0 (behind cover) to 1.</summary>
    public float Opacity => alpha;

    protected override void Start() => unit = GetComponent<DamageManager>();

    // The look happens in the frame's logic, on the bodies' real poses: during the interface pass
    // moving bodies stand at their drawn poses, which a query must not hand to the physics.
    protected override void LateUpdate()
    {
        if (Bar is null || (unit is not null && unit.HP <= 0)) return;
        var cam = Camera.main;
        if (cam is null) return;
        var eye = cam.transform.position;
        var head = transform.position + new Vector3(0f, Height * HeadShare, 0f);
        // Out of its range it is not looked after; back in range it looks at once.
        if (Vector3.DistanceSquared(eye, head) > ShowWithin * ShowWithin) { nextCheck = -1; return; }
        int frame = Time.frameCount;
        if (nextCheck >= 0 && frame < nextCheck) return;
        bool first = nextCheck < 0;
        hidden = Occluded(eye, head);
        int every = Math.Max(1, CheckEvery);
        // Spread over the frames, so that a crowd of bars does not look all at once.
        nextCheck = frame + every - (first ? InstanceId % every : 0);
        if (first) alpha = hidden ? 0f : 1f;
    }

    protected override void OnGUI()
    {
        if (Bar is null || (unit is not null && unit.HP <= 0)) return;
        var cam = Camera.current ?? Camera.main;
        if (cam is null) return;
        var p = cam.WorldToGuiPoint(transform.position + new Vector3(0f, Height, 0f));
        if (p.Z <= 0.5f || p.Z > ShowWithin) return;
        float step = FadeRate * Time.unscaledDeltaTime;
        alpha = hidden ? MathF.Max(0f, alpha - step) : MathF.Min(1f, alpha + step);
        if (alpha <= 0f) return;

        var box = new Rect(p.X - Size.X / 2f, p.Y, Size.X, Size.Y);
        Gui.DrawRect(new Rect(box.x - 1f, box.y - 1f, box.width + 2f, box.height + 2f), Back with { a = Back.a * alpha });
        Gui.DrawRect(new Rect(box.x, box.y, box.width * Bar.fillAmount, box.height), Fill with { a = Fill.a * alpha });
    }

    /// <summary>Whether scenery stands between <paramref name="eye"/> and <paramref name="head"/>. The
    /// owner itself, the player's machines and other enemies do not count: the look steps past them.</summary>
    bool Occluded(Vector3 eye, Vector3 head)
    {
        var d = head - eye;
        float left = d.Length();
        if (!(left > 1e-3f)) return false;
        var dir = d / left;
        var origin = eye;
        var self = transform.root;
        for (int i = 0; i < 4; i++)
        {
            if (!Physics.Raycast(origin, dir, out var hit, left, ~SeeThrough, QueryTriggerInteraction.Ignore)) return false;
            var root = hit.transform.root;
            if (root == self) return false;
            if (!root.gameObject.CompareTag(EnemyTargeting.PlayerTag) && !root.gameObject.CompareTag(ProjectileHitRules.EnemyTag)) return true;
            float step = hit.distance + 0.05f;
            origin += dir * step;
            left -= step;
            if (left <= 0f) return false;
        }
        return false;
    }
}
