/*
 * Opens a window, builds the scene once and times five ways of drawing it plus an empty frame,
 * then prints a table and the ratios between them. The engine ways run the host's loop with the
 * renderer registered as a system; the raw ways draw from arrays that RawRaylib fills once in its
 * constructor. Engine and raw code share the camera and the render settings, so the order in which
 * a round changes them and measures matters. Shaders and meshes need the open window, which is why
 * everything that loads them lives inside Run's try block.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RotorMech.Engine;
using RotorMech.Engine.Desktop.Rendering;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using EMesh = RotorMech.Engine.Rendering.Mesh;

namespace RotorMech.Bench;

/// <summary>
/// Frames per second of <see cref="RenderScene"/> at 1280×720 in a real window (run it under
/// xvfb-run for the software renderer), drawn three ways in one run: by our renderer inside the
/// full engine frame, by raylib's DrawMesh once per object with the same lit-and-fog shader, and
/// by hand-written raylib instancing. Rounds alternate so that drift hits every way alike.
///   xvfb-run -a dotnet run -c Release --project bench/RotorMech.Bench -- render-fps
/// </summary>
internal static unsafe class RenderFps
{
    const int Warmup = 40, Frames = 240, Rounds = 3;

    /// <summary>
    /// Returns 1 when no window opens, before the try block, so CloseWindow runs only for a window
    /// that exists. A null shotsDir means no screenshots.
    /// </summary>
    public static int Run(string? shotsDir = null)
    {
        Log.Console = false;
        using var host = new HeadlessHost(rethrow: true);
        var ctx = host.Context;
        var screen = ctx.GetService<ScreenState>();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RotorMech render benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window (run under xvfb-run)"); return 1; }
        // Zero lifts raylib's frame cap; with one, EndDrawing would wait and the timings would
        // show the cap.
        Raylib.SetTargetFPS(0);
        try
        {
            screen.Width = Raylib.GetScreenWidth();
            screen.Height = Raylib.GetScreenHeight();
            var cam = RenderScene.Build();
            using var renderer = new DesktopRenderer(ctx);
            ctx.AddSystem(renderer);
            var settings = ctx.GetService<RenderSettingsState>();
            var items = RenderScene.Items();
            using var raw = new RawRaylib(items, cam, settings);

            var results = new Dictionary<string, List<double>>();
            var allocated = new Dictionary<string, long>();
            // The capture comes after the drawing but before EndDrawing swaps the buffers.
            void Frame(Action draw, string? capture = null)
            {
                Raylib.BeginDrawing();
                draw();
                if (capture is not null) RotorMech.Engine.Desktop.Screenshot.Capture(capture);
                Raylib.EndDrawing();
            }
            void Measure(string name, Action draw)
            {
                for (int i = 0; i < Warmup; i++) Frame(draw);
                // The name enters results only at the end of Measure, so this extra, untimed frame
                // is drawn in the first round alone. "engine, blob shadows" is saved as
                // engineblobshadows.png.
                if (shotsDir is not null && !results.ContainsKey(name))
                    Frame(draw, Path.Combine(shotsDir, string.Concat(name.Split(' ', ',')) + ".png"));
                var times = new double[Frames];
                var sw = new Stopwatch();
                // Counts this thread's allocations only, and the times array is already allocated.
                // The division by 240 is whole-number, so 239 stray bytes over the run show as 0.
                // Each round overwrites the figure, so the table shows the last round's.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < Frames; i++)
                {
                    sw.Restart();
                    Frame(draw);
                    times[i] = sw.Elapsed.TotalMilliseconds;
                }
                allocated[name] = (GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
                // Sorting makes times[120] the upper of the two middle values of 240, so a few
                // slow frames do not move the result.
                Array.Sort(times);
                (results.TryGetValue(name, out var l) ? l : results[name] = new()).Add(times[Frames / 2]);
            }

            // The loop gets a fixed 1/60 s however long the frame took, so game time advances
            // equally on slow and fast machines.
            void EngineFrame() => host.Loop.RunFrame(1f / 60f);

            for (int round = 0; round < Rounds; round++)
            {
                settings.blobShadows = true;
                Measure("engine, blob shadows", EngineFrame);
                settings.blobShadows = false;
                Measure("engine, no shadows", EngineFrame);
                cam.clearFlags = CameraClearFlags.SolidColor;
                Measure("engine, no shadows, no sky", EngineFrame);
                // Puts the sky back for the next round, whose first two engine ways are measured
                // with it.
                cam.clearFlags = CameraClearFlags.Skybox;
                Measure("raylib DrawMesh per object", raw.DrawPerObject);
                Measure("raylib DrawMeshInstanced by hand", raw.DrawInstanced);
                Measure("empty frame", () => Raylib.ClearBackground(Raylib_cs.Color.SkyBlue));
            }

            // DrawCalls is read after the rounds, so it comes from the last engine way run, the
            // one without shadows and sky.
            Console.WriteLine($"{RenderScene.Count} lit primitives at {screen.Width}x{screen.Height}, renderer: {Rlgl.GetVersion()}, {renderer.DrawCalls} draw calls per engine frame");
            Console.WriteLine($"{"way",-34} {"median ms",10} {"fps",8} {"B/frame",8}");
            foreach (var (name, list) in results)
            {
                // The middle of the three round medians: 4.0, 4.6 and 4.1 ms give 4.1 ms, or 243.9
                // fps.
                double ms = list.OrderBy(x => x).ElementAt(list.Count / 2);
                Console.WriteLine($"{name,-34} {ms,10:0.00} {1000.0 / ms,8:0.0} {allocated[name],8}");
            }
            // The names must match those given to Measure letter for letter, or the dictionary
            // lookup throws.
            double Med(string n) => results[n].OrderBy(x => x).ElementAt(results[n].Count / 2);
            double rawMs = Med("raylib DrawMesh per object");
            Console.WriteLine($"engine / raylib DrawMesh (frame time): {Med("engine, blob shadows") / rawMs:0.00} with shadows, {Med("engine, no shadows") / rawMs:0.00} without (goal ≤ 1.25)");
            Console.WriteLine($"engine / hand-written instancing: {Med("engine, no shadows") / Med("raylib DrawMeshInstanced by hand"):0.00} without shadows");
            ctx.RemoveSystem(renderer);
            return 0;
        }
        finally
        {
            // The renderer and RawRaylib are disposed on leaving the try block, before this runs,
            // so they free their GPU objects while the context still exists.
            Raylib.CloseWindow();
        }
    }

    /// <summary>Straight raylib: the same meshes, paints, camera and lit-and-fog shader, no engine
    /// (no culling, no sky, no sorting).</summary>
    sealed class RawRaylib : IDisposable
    {
        readonly Shader perObject, instanced;
        Raylib_cs.Material perObjectMat, instancedMat;
        readonly (Raylib_cs.Mesh mesh, Raylib_cs.Color color, Matrix4x4 model)[] draws;
        readonly List<(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Matrix4x4[] models)> groups = new();
        readonly GpuMeshCache cache = new();
        readonly Camera cam;
        readonly RenderSettingsState settings;

        public RawRaylib(List<(EMesh mesh, RotorMech.Engine.Rendering.Material material, Matrix4x4 world)> items, Camera cam, RenderSettingsState settings)
        {
            this.cam = cam;
            this.settings = settings;
            // DrawMesh folds the model matrix into mvp and also passes it alone as matModel.
            string perObjectVs = Shaders.LitVertex.Replace("in mat4 instanceTransform;", "uniform mat4 matModel;").Replace("instanceTransform", "matModel")
                .Replace("gl_Position = mvp * world;", "gl_Position = mvp * vec4(vertexPosition, 1.0);");
            // Replace does nothing when its text is absent, so a reworded LitVertex can slip past
            // these edits without an error. The declaration must be replaced before the general
            // rename, which would otherwise alter it first.
            perObject = Raylib.LoadShaderFromMemory(perObjectVs, Shaders.LitFragment);
            perObject.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(perObject, "matModel");
            instanced = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            // Here the model matrix arrives per instance as a vertex attribute, so the slot takes
            // an attribute location, not a uniform one.
            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
            perObjectMat = Raylib.LoadMaterialDefault(); perObjectMat.Shader = perObject;
            instancedMat = Raylib.LoadMaterialDefault(); instancedMat.Shader = instanced;
            // Transpose turns System.Numerics' row-vector matrices into the layout raylib expects.
            // Only the first mesh the cache returns for each item is drawn.
            draws = items.Select(i => (cache.Get(i.mesh)[0], DesktopRenderer.ToRaylib(i.material.color), Matrix4x4.Transpose(i.world))).ToArray();
            // One group, and so one draw call, per pair of mesh and material.
            foreach (var g in items.GroupBy(i => (i.mesh, i.material)))
                groups.Add((cache.Get(g.Key.mesh)[0], DesktopRenderer.ToRaylib(g.Key.material.color), g.Select(i => Matrix4x4.Transpose(i.world)).ToArray()));
            // Uniforms stay with their shader program, so setting them once is enough as long as
            // camera, sun and fog keep still.
            foreach (var s in new[] { perObject, instanced }) SetLighting(s);
        }

        void SetLighting(Shader s)
        {
            void V3(string n, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, n), v, ShaderUniformDataType.Vec3);
            // Needs a sun in the current render world, so the scene must be built first.
            V3("sunDir", Vector3.Normalize(RenderWorld.Current.Sun!.transform.forward));
            V3("sunColor", new Vector3(1f, 0.96f, 0.88f));
            V3("ambientSky", new Vector3(settings.ambientSkyColor.r, settings.ambientSkyColor.g, settings.ambientSkyColor.b));
            V3("ambientGround", new Vector3(settings.ambientGroundColor.r, settings.ambientGroundColor.g, settings.ambientGroundColor.b));
            V3("viewPos", cam.transform.position);
            V3("fogColor", new Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b));
            V3("emission", Vector3.Zero);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "fogDensity"), settings.fogDensity, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "pointCount"), 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "unlit"), 0, ShaderUniformDataType.Int);
        }

        public void DrawPerObject()
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            // The aspect ratio repeats the window size given to InitWindow; change them together.
            GlMath.BeginCamera(cam, 1280f / 720f);
            foreach (var (mesh, color, model) in draws)
            {
                // Maps points to native memory that the by-value copy passed to DrawMesh shares,
                // so the colour set here reaches that draw.
                perObjectMat.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, perObjectMat, model);
            }
            Raylib.EndMode3D();
        }

        public void DrawInstanced()
        {
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            GlMath.BeginCamera(cam, 1280f / 720f);
            foreach (var (mesh, color, models) in groups)
            {
                instancedMat.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMeshInstanced(mesh, instancedMat, models, models.Length);
            }
            Raylib.EndMode3D();
        }

        public void Dispose()
        {
            cache.Dispose();
            Raylib.UnloadShader(perObject);
            Raylib.UnloadShader(instanced);
        }
    }
}
