using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Combat;

/// <summary>Draws an enemy's health bar (the <see cref="Bar"/> image's fill) over its head while it
/// is alive, in view and near enough to matter.</summary>
public class OverheadBar : Behaviour
{
    public Image? Bar;
    public float Height = 2.3f;
    public float ShowWithin = 70f;
    public Vector2 Size = new(64f, 8f);

    static readonly Color Back = new(0.08f, 0.08f, 0.1f, 0.8f);
    static readonly Color Fill = new(0.9f, 0.2f, 0.18f);

    DamageManager? unit;

    protected override void Start() => unit = GetComponent<DamageManager>();

    protected override void OnGUI()
    {
        if (Bar is null || (unit is not null && unit.HP <= 0)) return;
        var cam = Camera.current ?? Camera.main;
        if (cam is null) return;
        var p = cam.WorldToGuiPoint(transform.position + new Vector3(0f, Height, 0f));
        if (p.Z <= 0.5f || p.Z > ShowWithin) return;
        var box = new Rect(p.X - Size.X / 2f, p.Y, Size.X, Size.Y);
        Gui.DrawRect(new Rect(box.x - 1f, box.y - 1f, box.width + 2f, box.height + 2f), Back);
        Gui.DrawRect(new Rect(box.x, box.y, box.width * Bar.fillAmount, box.height), Fill);
    }
}
