using RotorMech.Engine.Input;

namespace RotorMech.Engine.Hosting;

/// <summary>
/// What the command line asked of a run's input, clock and sound: a script to play (`--input`), a
/// recording to write (`--record-input`), a fixed frame time (`--fixed-dt`) and a WAV file of the
/// mix (`--audio-out`). Both hosts ask it for each frame's time and whether a played script is over.
/// </summary>
public sealed class RunSession
{
    readonly EngineContext ctx;
    readonly LaunchOptions options;
    readonly InputScriptPlayer? player;
    readonly InputRecorder? recorder;
    bool reportedEnd;

    RunSession(EngineContext ctx, LaunchOptions options, InputScriptPlayer? player, InputRecorder? recorder)
    {
        this.ctx = ctx;
        this.options = options;
        this.player = player;
        this.recorder = recorder;
    }

    /// <summary>Loads the script and starts the recordings; null (with the reason logged) when the
    /// script cannot be read or the sound file cannot be made.</summary>
    public static RunSession? Open(EngineContext ctx, LaunchOptions options)
    {
        InputScriptPlayer? player = null;
        if (options.InputScriptPath is { } path)
        {
            try
            {
                var script = InputScript.Load(path);
                player = InputScriptPlayer.Start(ctx, script);
                Log.Info($"Playing input script {path} ({script.Events.Count} events{(script.HasFrames ? ", a recording" : "")})");
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot play the input script: {e.Message}");
                return null;
            }
        }
        if (options.AudioOutPath is { } wav && !ctx.GetService<Audio.AudioSystem>().StartCapture(wav)) return null;
        var recorder = options.RecordInputPath is not null ? InputRecorder.Start(ctx) : null;
        return new RunSession(ctx, options, player, recorder);
    }

    public bool PlaysScript => player is not null;

    /// <summary>The time of the coming frame: a recording's own, else the fixed time asked for,
    /// else what the host measured.</summary>
    public float FrameDelta(float hostDelta)
    {
        float dt = options.FixedDelta ?? hostDelta;
        return player is not null ? player.NextFrameDelta(dt) : dt;
    }

    /// <summary>The script has played out (a recording: all its frames). The real devices stay
    /// ignored for the rest of the run, so that what the script holds stays held.</summary>
    public bool ScriptOver
    {
        get
        {
            if (player is null) return false;
            bool over = player.Script.HasFrames ? player.RecordingEnded : player.Finished;
            if (over && !reportedEnd)
            {
                reportedEnd = true;
                Log.Info($"Input script {options.InputScriptPath} played to its end ({player.FramesPlayed} frames)");
            }
            return over;
        }
    }

    /// <summary>End of the run: the recordings are written.</summary>
    public bool Close()
    {
        bool ok = options.AudioOutPath is null || ctx.GetService<Audio.AudioSystem>().StopCapture();
        if (recorder is null || options.RecordInputPath is not { } path) return ok;
        recorder.Stop();
        return recorder.Save(path) && ok;
    }
}
