namespace RotorMech.Engine;

/// <summary>The clock state of one host. Read through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public float timeScale = 1f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    /// <summary>A long real frame is cut to this much game time so that physics cannot spiral.</summary>
    public float maximumDeltaTime = 0.1f;
    public float time;
    public float unscaledTime;
    public float fixedTime;
    public int frameCount;
    public bool inFixedStep;
    internal float fixedAccumulator;
}

/// <summary>Game time. Everything scaled stops while <see cref="timeScale"/> is 0.</summary>
public static class Time
{
    static TimeState S => EngineContext.Current.Time;

    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Time scale {value} refused, keeping {S.timeScale}");
                return;
            }
            S.timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value > 0 ? value : S.fixedDeltaTime; }
    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float fixedTime => S.fixedTime;
    public static float unscaledTime => S.unscaledTime;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
}
