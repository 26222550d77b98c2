using System.Globalization;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;

namespace RotorMech.Game.Frontend;

/// <summary>How the on-screen controls show on a machine with a mouse.</summary>
public enum TouchControlsMode { AfterTouch = 0, Always = 1, Never = 2 }

/// <summary>
/// The player's settings, kept in the preferences and applied at once by <see cref="SettingsSystem"/>.
/// A stored value out of its range reads as the default, with one warning per setting and run.
/// </summary>
public static class GameSettings
{
    public const string MasterKey = "settings.volume.master", MusicKey = "settings.volume.music", EffectsKey = "settings.volume.effects";
    public const string FovKey = "settings.fov", FrameCapKey = "settings.frameCap", VSyncKey = "settings.vsync";
    public const string FrameCounterKey = "settings.frameCounter", TouchControlsKey = "settings.touchControls";
    public const string ShadowsKey = "settings.shadows";

    public const int DefaultFov = 60, MinFov = 45, MaxFov = 90;
    public const int MinSensitivity = 10, MaxSensitivity = 400;
    /// <summary>The frame-rate caps offered: 0 follows the monitor, −1 is none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, -1];

    /// <summary>Raised after any change, so that what shows a setting can follow it.</summary>
    public static int Version { get; private set; }

    static PrefsStore Prefs => EngineContext.Current.GetService<PrefsStore>();

    static int Read(string key, int fallback, int min, int max)
    {
        int v = Prefs.GetInt(key, fallback);
        if (v >= min && v <= max) return v;
        var warned = EngineContext.Current.GetService<Warned>();
        if (warned.Keys.Add(key)) Log.Warning($"Setting {key} = {v} is outside {min} … {max}; using {fallback}");
        return fallback;
    }

    static void Write(string key, int v)
    {
        if (Prefs.HasKey(key) && Prefs.GetInt(key) == v) return;
        Prefs.SetInt(key, v);
        Version++;
    }

    /// <summary>Settings already reported as damaged in this run.</summary>
    internal sealed class Warned { public readonly HashSet<string> Keys = new(); }

    public static int MasterVolume { get => Read(MasterKey, 100, 0, 100); set => Write(MasterKey, Math.Clamp(value, 0, 100)); }
    public static int MusicVolume { get => Read(MusicKey, 70, 0, 100); set => Write(MusicKey, Math.Clamp(value, 0, 100)); }
    public static int EffectsVolume { get => Read(EffectsKey, 100, 0, 100); set => Write(EffectsKey, Math.Clamp(value, 0, 100)); }

    /// <summary>Mouse look in percent, kept where the look code reads it.</summary>
    public static int MouseSensitivity
    {
        get => Read(PointerLook.SensitivityKey, PointerLook.DefaultSensitivityPercent, PointerLook.MinSensitivityPercent, PointerLook.MaxSensitivityPercent);
        set => Write(PointerLook.SensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public static bool InvertY { get => Read(PointerLook.InvertYKey, 0, 0, 1) == 1; set => Write(PointerLook.InvertYKey, value ? 1 : 0); }
    public static int FieldOfView { get => Read(FovKey, DefaultFov, MinFov, MaxFov); set => Write(FovKey, Math.Clamp(value, MinFov, MaxFov)); }

    public static int FrameCap
    {
        get
        {
            int v = Read(FrameCapKey, 0, -1, 1000);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : 0;
        }
        set => Write(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 0);
    }

    public static bool VSync { get => Read(VSyncKey, 1, 0, 1) == 1; set => Write(VSyncKey, value ? 1 : 0); }
    public static bool FrameCounter { get => Read(FrameCounterKey, 0, 0, 1) == 1; set => Write(FrameCounterKey, value ? 1 : 0); }
    /// <summary>Low draws soft blobs under things; high casts the sun's shadows from a shadow map.</summary>
    public static ShadowQuality Shadows { get => (ShadowQuality)Read(ShadowsKey, 0, 0, 1); set => Write(ShadowsKey, (int)value); }
    public static TouchControlsMode TouchControls { get => (TouchControlsMode)Read(TouchControlsKey, 0, 0, 2); set => Write(TouchControlsKey, (int)value); }

    /// <summary>Borderless full screen; the window remembers it between runs itself.</summary>
    public static bool FullScreen
    {
        get => EngineContext.Current.GetService<ScreenState>().FullScreen;
        set
        {
            var screen = EngineContext.Current.GetService<ScreenState>();
            if (screen.FullScreen == value) return;
            screen.FullScreen = value;
            Version++;
        }
    }

    /// <summary>Every setting back to its default; key bindings are reset on their own.</summary>
    public static void ResetToDefaults()
    {
        foreach (var k in new[] { MasterKey, MusicKey, EffectsKey, PointerLook.SensitivityKey, PointerLook.InvertYKey, FovKey, FrameCapKey, VSyncKey, FrameCounterKey, TouchControlsKey, ShadowsKey })
            Prefs.DeleteKey(k);
        Version++;
    }

    public static string FrameCapLabel(int cap) => cap switch
    {
        0 => "Monitor",
        -1 => "None",
        _ => cap.ToString(CultureInfo.InvariantCulture),
    };

    public static string TouchControlsLabel(TouchControlsMode m) => m switch
    {
        TouchControlsMode.Always => "Always",
        TouchControlsMode.Never => "Never",
        _ => "After a touch",
    };
}
