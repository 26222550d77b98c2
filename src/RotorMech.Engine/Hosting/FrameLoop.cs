namespace RotorMech.Engine.Hosting;

/// <summary>
/// One frame of the game: input poll → fixed steps (FixedUpdate, physics) → Update → timed
/// sequences and delayed calls → animators → LateUpdate → render → interface pass → deferred
/// destroys → a pending scene swap. Hosts call <see cref="RunFrame"/> with the real time passed.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>At most this many fixed steps per frame; a slower machine drops the rest.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    readonly EngineContext ctx;

    public FrameLoop(EngineContext ctx) { this.ctx = ctx; }

    public EngineContext Context => ctx;

    public void RunFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        var t = ctx.Time;
        var scenes = ctx.Scenes;
        var reg = scenes.Registry;
        var systems = ctx.systemArray;

        t.frameCount++;
        t.unscaledDeltaTime = realDelta;
        t.unscaledTimeAsDouble += realDelta;
        float dt = MathF.Min(realDelta, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = dt;
        t.timeAsDouble += dt;

        foreach (var s in systems) Guard(s, Phase.PollInput);
        // Devices first: their bindings press virtual buttons, which must show in this frame.
        ctx.Input.BeginFrame();
        ctx.VirtualInput.BeginFrame();

        reg.FlushStarts();

        // Fixed steps on accumulated scaled time.
        t.fixedAccumulator += dt;
        float fdt = t.fixedDeltaTime;
        int steps = 0;
        while (t.fixedAccumulator >= fdt - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            t.fixedAccumulator -= fdt;
            t.fixedTimeAsDouble += fdt;
            t.inFixedStep = true;
            try
            {
                var list = reg.fixedUpdate;
                for (int i = 0; i < list.Count; i++)
                {
                    var b = list[i];
                    if (b.enableCalled && b.started && !b.destroyed) b.CallFixedUpdate();
                }
                foreach (var s in systems) GuardStep(s, fdt);
            }
            finally { t.inFixedStep = false; }
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && t.fixedAccumulator > fdt) t.fixedAccumulator = 0f;
        // The physics clock is the frame clock less what waits for the next step. Steps a slow
        // frame drops would leave it behind for good, and a timer armed in a physics step would
        // then wait on a frame clock that never catches up: put it back once it is a step off.
        double physicsClock = t.timeAsDouble - t.fixedAccumulator;
        if (Math.Abs(t.fixedTimeAsDouble - physicsClock) > fdt) t.fixedTimeAsDouble = physicsClock;

        reg.FlushStarts();

        var upd = reg.update;
        for (int i = 0; i < upd.Count; i++)
        {
            var b = upd[i];
            if (b.enableCalled && b.started && !b.destroyed) b.CallUpdate();
        }

        scenes.Scheduler.Run(t.frameCount, t.timeAsDouble, t.timeScale == 0f);
        scenes.RunDelayedDestroys(t.timeAsDouble);

        foreach (var s in systems) GuardAnimate(s, dt);

        var late = reg.lateUpdate;
        for (int i = 0; i < late.Count; i++)
        {
            var b = late[i];
            if (b.enableCalled && b.started && !b.destroyed) b.CallLateUpdate();
        }

        foreach (var s in systems) Guard(s, Phase.Render);

        var gui = reg.gui;
        var guiPass = ctx.GetService<UI.GuiPass>();
        guiPass.Begin(t.frameCount);
        try
        {
            for (int i = 0; i < gui.Count; i++)
            {
                var b = gui[i];
                if (b.enableCalled && b.started && !b.destroyed) { guiPass.drawing = b; b.CallOnGUI(); }
            }
        }
        finally { guiPass.End(); }
        foreach (var s in systems) Guard(s, Phase.Gui);

        scenes.ProcessDestroys();
        reg.Compact();
        scenes.ApplyPendingLoad();
        foreach (var s in systems) Guard(s, Phase.EndFrame);
    }

    enum Phase { PollInput, Render, Gui, EndFrame }

    // A switch rather than a method-group delegate: that would allocate per system per phase per frame.
    void Guard(IEngineSystem s, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.PollInput: s.PollInput(); break;
                case Phase.Render: s.Render(); break;
                case Phase.Gui: s.Gui(); break;
                default: s.EndFrame(); break;
            }
        }
        catch (Exception e) { ctx.ReportException(e, $"{s.GetType().Name}.{phase}"); }
    }

    void GuardStep(IEngineSystem s, float dt)
    {
        try { s.FixedStep(dt); }
        catch (Exception e) { ctx.ReportException(e, $"{s.GetType().Name}.FixedStep"); }
    }

    void GuardAnimate(IEngineSystem s, float dt)
    {
        try { s.Animate(dt); }
        catch (Exception e) { ctx.ReportException(e, $"{s.GetType().Name}.Animate"); }
    }
}
