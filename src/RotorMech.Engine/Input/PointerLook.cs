using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Input;

/// <summary>
/// Turning the view with the mouse: the pointer's travel in pixels times degrees per pixel times
/// the player's sensitivity, never clamped, so that the same travel turns the view by the same
/// angle whether it took one frame or sixty. The look pad and the sticks keep their own path.
/// </summary>
public static class PointerLook
{
    /// <summary>Preference: sensitivity in percent (100 = <see cref="DegreesPerPixel"/>), 1 … 2000.</summary>
    public const string SensitivityKey = "mouse.sensitivity";
    /// <summary>Preference: 1 turns the view down when the mouse moves away from the player.</summary>
    public const string InvertYKey = "mouse.invertY";

    public const int DefaultSensitivityPercent = 100;
    public const int MinSensitivityPercent = 1, MaxSensitivityPercent = 2000;

    /// <summary>Degrees per pixel at 100 %: what a slow mouse turned the look pad's 400 degrees a
    /// second at full deflection before, where 1,500 pixels a second made full deflection.</summary>
    public const float DegreesPerPixel = 400f / InputBindings.MouseLookPixelsPerSecond;

    /// <summary>The sensitivity factor from the preferences (1 at 100 %); a value out of range counts as 100 %.</summary>
    public static float sensitivity
    {
        get
        {
            var prefs = EngineContext.Current.GetService<PrefsStore>();
            int pct = prefs.GetInt(SensitivityKey, DefaultSensitivityPercent);
            if (pct is < MinSensitivityPercent or > MaxSensitivityPercent)
            {
                ReportOnce(pct);
                pct = DefaultSensitivityPercent;
            }
            return pct / 100f;
        }
    }

    public static bool invertY => EngineContext.Current.GetService<PrefsStore>().GetInt(InvertYKey, 0) == 1;

    /// <summary>This frame's turn in degrees: x to the right (yaw), y upward (pitch). Zero unless
    /// gameplay holds the captured cursor.</summary>
    public static Vector2 Turn()
    {
        var d = Input.mouseLookDelta;
        if (d == Vector2.Zero) return Vector2.Zero;
        var turn = d * (DegreesPerPixel * sensitivity);
        if (invertY) turn.Y = -turn.Y;
        return turn;
    }

    [ThreadStatic] static int? reported;

    static void ReportOnce(int pct)
    {
        if (reported == pct) return;
        reported = pct;
        Log.Warning($"Mouse sensitivity {pct} % is outside {MinSensitivityPercent} … {MaxSensitivityPercent} %; using {DefaultSensitivityPercent} %");
    }
}
