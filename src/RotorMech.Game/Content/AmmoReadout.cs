using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.State;

namespace RotorMech.Game.Content;

/// <summary>
/// Under the health bar, on a dark plate: the current weapon's name and the shots left in its
/// magazine, or its name and a bar filling while it reloads. Kept off the crosshair and the player's model,
/// which it used to sit over. Hidden with the other weapon overlays (interface hidden, game frozen).
/// </summary>
public sealed class AmmoReadout : Behaviour
{
    public WeaponController? controller;
    readonly List<(WeaponLauncher launcher, string label)> labels = new();
    readonly char[] line = new char[48];

    static readonly Color Text = new(1f, 1f, 1f, 0.92f), Shadow = new(0f, 0f, 0f, 0.6f), Low = new(1f, 0.45f, 0.3f, 0.95f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.45f), BarFill = new(0.95f, 0.76f, 0.19f, 0.9f);
    static readonly Color Plate = new(0.06f, 0.07f, 0.09f, 0.85f);

    /// <summary>The plate's place, in reference units for a window of <paramref name="size"/>:
    /// held to the top-left corner just under the health bar, as wide as the longest line.</summary>
    public static Rect Area(Vector2 size) => Rect.MinMax(20f, size.Y - 196f, 220f, size.Y - 166f);
    const float Inset = 10f, BarStart = 110f; // past the longest name, "MISSILES"

    public void Name(WeaponLauncher launcher, string label) => labels.Add((launcher, label));

    protected override void OnGUI()
    {
        if (controller is null || GameManager.Instance.HideUI || Time.timeScale != 1f) return;
        if (controller.GetCurrentWeapon() is not { } w) return;
        string label = "";
        foreach (var (l, name) in labels) if (l == w) { label = name; break; }
        var plate = Area(Gui.size);
        Gui.DrawRect(plate, Plate);
        var at = new Vector2(plate.xMin + Inset, plate.center.Y);
        var colour = !w.InfinityAmmo && w.Ammo * 4 <= w.AmmoMax ? Low : Text;
        int n;
        if (w.Reloading)
        {
            // The weapon's name stays, so that a player knows what the filling bar is for.
            float from = plate.xMin + BarStart, width = plate.xMax - Inset - from;
            Gui.DrawRect(new Rect(from, at.Y - 5f, width, 10f), BarBack);
            Gui.DrawRect(new Rect(from, at.Y - 5f, width * Mathx.Clamp01(1f - w.ReloadingProcess), 10f), BarFill);
            n = Write(label, -1, 0);
            colour = Text;
        }
        else n = Write(label, w.InfinityAmmo ? -1 : w.Ammo, w.AmmoMax);
        var text = line.AsSpan(0, n);
        Gui.DrawText(at + new Vector2(1f, -1f), text, Shadow, 18, TextAnchor.MiddleLeft);
        Gui.DrawText(at, text, colour, 18, TextAnchor.MiddleLeft);
    }

    /// <summary>"BLASTER  24/30" into the line, without allocating.</summary>
    int Write(string label, int ammo, int max)
    {
        var span = line.AsSpan();
        int n = Math.Min(label.Length, 24);
        label.AsSpan(0, n).CopyTo(span);
        if (ammo < 0) return n;
        span[n++] = ' ';
        span[n++] = ' ';
        ammo.TryFormat(span[n..], out int a);
        n += a;
        span[n++] = '/';
        max.TryFormat(span[n..], out int b);
        return n + b;
    }
}
