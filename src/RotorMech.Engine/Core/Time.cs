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
    /// <summary>The clocks are summed in double: a single-precision sum stops taking a 60 Hz frame
    /// after about three days of game time (a long headless run gets there in minutes), and every
    /// timer with it. Callers read the single-precision views below.</summary>
    public double timeAsDouble;
    public double unscaledTimeAsDouble;
    public double fixedTimeAsDouble;
    public float time { get => (float)timeAsDouble; set => timeAsDouble = value; }
    public float unscaledTime { get => (float)unscaledTimeAsDouble; set => unscaledTimeAsDouble = value; }
    public float fixedTime { get => (float)fixedTimeAsDouble; set => fixedTimeAsDouble = value; }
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
    public static float time => (float)timeAsDouble;
    public static float fixedTime => S.fixedTime;
    public static float unscaledTime => S.unscaledTime;
    /// <summary>The clocks at full precision, for timers that must keep their resolution far into a session.</summary>
    public static double timeAsDouble => S.inFixedStep ? S.fixedTimeAsDouble : S.timeAsDouble;
    public static double fixedTimeAsDouble => S.fixedTimeAsDouble;
    public static double unscaledTimeAsDouble => S.unscaledTimeAsDouble;
    public static int frameCount => S.frameCount;
    public static bool inFixedTimeStep => S.inFixedStep;
}
