using System.Numerics;
using Raylib_cs;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using EngineColor = RotorMech.Engine.Color;
using RColor = Raylib_cs.Color;

namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>
/// Draws the render world into the window: per camera the sky, solid batches (one instanced
/// draw per mesh and material), blob shadows, blended meshes far to near, then particles, lines
/// and trails. Runs in the frame loop's render phase; needs a window.
/// </summary>
public sealed unsafe class DesktopRenderer : IEngineSystem, IDisposable
{
    readonly EngineContext ctx;
    readonly GpuMeshCache meshes = new();
    readonly RenderQueue queue = new();
    readonly EffectsPainter effects;
    /// <summary>The lit surface program in use this frame: <see cref="plainLit"/>, or <see cref="shadowedLit"/> with the shadow map.</summary>
    LitProgram lit;
    readonly LitProgram plainLit, shadowedLit;
    Shader blob, unlit, sky, depth;
    Raylib_cs.Material blobMaterial, skyMaterial, depthMaterial;
    readonly RotorMech.Engine.Rendering.Mesh skyDome;
    readonly RotorMech.Engine.Rendering.Mesh shadowQuad;
    Matrix4x4[] gpuMatrices = new Matrix4x4[256];
    readonly Light?[] pointLights = new Light?[4];

    int unlitViewPos, unlitFogColor, unlitFogDensity, unlitModel;

    // The sun's shadow map: a depth texture drawn from the sun before the camera's pass.
    const int ShadowMapSize = 2048;
    uint shadowFbo;
    Texture2D shadowTexture;
    bool shadowMapFailed;

    /// <summary>Draw calls issued in the last frame (instanced draws count once).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>What the last frame cost on our side, for the frame-rate benchmarks.</summary>
    public RenderStats Stats;
    public int Order => 100;
    /// <summary>Extra work after the 3D pass and before the interface (the UI painter hooks in here).</summary>
    public Action<EngineContext>? DrawInterface { get; set; }

    public DesktopRenderer(EngineContext ctx)
    {
        this.ctx = ctx;
        var plain = Load(Shaders.LitVertex, Shaders.LitFragment, instanced: true);
        // Every program drawing the meshes keeps its per-instance matrix in the same slots, or raylib
        // points the meshes' normal and colour slots at it for good.
        int instanceSlot = Raylib.GetShaderLocationAttrib(plain, "instanceTransform");
        string pinned = $"layout(location = {instanceSlot}) in mat4 instanceTransform";
        plainLit = lit = new LitProgram(plain);
        shadowedLit = new LitProgram(Load(Shaders.LitVertex.Replace("in mat4 instanceTransform", pinned), Shaders.LitFragmentWithShadows, instanced: true));
        // The shadow map rides on the material's normal-map slot, which raylib binds on every draw.
        shadowedLit.Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Loc(shadowedLit.Shader, "shadowMap");
        blob = Load(Shaders.BlobVertex, Shaders.BlobFragment, instanced: true);
        unlit = Load(Shaders.UnlitVertex, Shaders.UnlitFragment, instanced: false);
        sky = Load(Shaders.SkyVertex, Shaders.SkyFragment, instanced: false);
        depth = Load(Shaders.DepthVertex.Replace("in mat4 instanceTransform", pinned), Shaders.DepthFragment, instanced: true);
        unlitViewPos = Loc(unlit, "viewPos"); unlitFogColor = Loc(unlit, "fogColor"); unlitFogDensity = Loc(unlit, "fogDensity");
        unlitModel = Loc(unlit, "matModel");
        unlit.Locs[(int)ShaderLocationIndex.MatrixModel] = unlitModel;

        blobMaterial = Raylib.LoadMaterialDefault(); blobMaterial.Shader = blob;
        skyMaterial = Raylib.LoadMaterialDefault(); skyMaterial.Shader = sky;
        depthMaterial = Raylib.LoadMaterialDefault(); depthMaterial.Shader = depth;
        skyDome = BuildSkyDome();
        shadowQuad = new MeshBuilder().AddPlane(2f, 2f).ToMesh("Blob shadow");
        effects = new EffectsPainter(unlit);
    }

    static Shader Load(string vs, string fs, bool instanced)
    {
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (s.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("A renderer shader failed to compile; see the log above");
        // Instanced shaders take the model matrix per instance; raylib finds it at this location.
        if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    static int Loc(Shader s, string name) => Raylib.GetShaderLocation(s, name);

    RotorMech.Engine.Rendering.Mesh BuildSkyDome()
    {
        // A low sphere around the eye whose vertex colours run from the zenith to the horizon to
        // the ground; its shader puts it at the far plane, behind everything.
        var b = new MeshBuilder();
        b.AddSphere(1f, 16, 10);
        var m = b.ToMesh("Sky");
        return m;
    }

    void ColourSky(RenderSettingsState s)
    {
        var verts = skyDome.VertexSpan;
        var cols = new EngineColor[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            float y = verts[i].Y;
            cols[i] = y >= 0f
                ? EngineColor.Lerp(s.skyHorizonColor, s.skyTopColor, MathF.Pow(y, 0.6f))
                : EngineColor.Lerp(s.skyHorizonColor, s.skyGroundColor, MathF.Min(1f, -y * 4f));
        }
        skyDome.colors = cols;
    }

    (EngineColor top, EngineColor horizon, EngineColor ground) skyColoursUsed;
    bool warnedNoCamera;

    public void Render()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCalls = 0;
        Stats = default;
        var world = RenderWorld.Current;
        var settings = ctx.GetService<RenderSettingsState>();
        var screen = ctx.GetService<ScreenState>();
        int w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        var cams = world.CamerasInDrawOrder();
        if (cams.Count == 0)
        {
            Raylib.ClearBackground(RColor.Black);
            if (!warnedNoCamera) { warnedNoCamera = true; Log.Info("No enabled camera: the world is not drawn"); }
        }
        try
        {
            for (int i = 0; i < cams.Count; i++)
            {
                world.rendering = cams[i];
                DrawCamera(cams[i], i == 0, world, settings, w, h);
            }
        }
        finally { world.rendering = null; }
        meshes.EndFrame();
        Stats.DrawCalls = DrawCalls;
        Stats.RenderTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>The last camera's batches, biggest first: what the frame-rate benchmarks print.</summary>
    public IEnumerable<string> DescribeBatches() =>
        queue.Opaque.Select(b => (b, tris: b.Mesh.triangleCount * b.Count)).OrderByDescending(x => x.tris)
            .Select(x => $"{x.b.Mesh.name} × {x.b.Count} ({x.tris} triangles), {x.b.Material.name}")
            .Concat(queue.Blended.GroupBy(i => (i.Mesh.name, i.Material.name)).Select(g => $"blended {g.Key.Item1} × {g.Count()}, {g.Key.Item2}"));

    public void Gui() => DrawInterface?.Invoke(ctx);

    void DrawCamera(Camera cam, bool first, RenderWorld world, RenderSettingsState settings, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor: Raylib.ClearBackground(ToRaylib(cam.backgroundColor)); break;
            case CameraClearFlags.Skybox:
                // The dome covers every pixel the world leaves, so clearing the colour too would
                // only write the whole window once more on the software rasterizer.
                Rlgl.DrawRenderBatchActive();
                if (!GlDirect.ClearDepth()) Raylib.ClearBackground(ToRaylib(settings.skyHorizonColor));
                break;
            case CameraClearFlags.Depth when !first:
                // An overlay camera (a weapon, a map) draws over the picture but in front of it.
                Rlgl.DrawRenderBatchActive();
                if (!GlDirect.ClearDepth()) Raylib.ClearBackground(RColor.Black);
                break;
            default: if (first) Raylib.ClearBackground(RColor.Black); break;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        queue.Build(cam, world, settings);
        Stats.QueueTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        Stats.Renderers += world.Renderers.Count;
        Stats.Visible += queue.VisibleCount;
        Stats.Batches += queue.Opaque.Count;
        Stats.Blended += queue.Blended.Count;
        Stats.BlobShadows += queue.Shadows.Count;
        bool mapped = first && settings.shadowQuality == ShadowQuality.High && DrawShadowMap(world, settings);
        lit = mapped ? shadowedLit : plainLit;
        GlMath.BeginCamera(cam, w / (float)h);

        var eye = cam.transform.position;
        SetFrameUniforms(world, settings, eye);
        DrawOpaque();
        // After the solid geometry: the depth test leaves only the uncovered pixels to shade.
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawSky(settings, eye);
        DrawShadows();
        DrawBlended();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        effects.Draw(world, cam, settings);
        DrawCalls += effects.Draws;
        Stats.EffectsTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t1;

        Raylib.EndMode3D();
    }

    /// <summary>Draws the casters near the view into the sun's depth map and hands the lit shader
    /// the matrix to look it up with. False where the map cannot be made (then no shadows at all
    /// this run, rather than a broken picture).</summary>
    bool DrawShadowMap(RenderWorld world, RenderSettingsState s)
    {
        if (shadowMapFailed) return false;
        if (shadowFbo == 0)
        {
            shadowFbo = Rlgl.LoadFramebuffer();
            shadowTexture = new Texture2D { Id = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false), Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1 };
            Rlgl.FramebufferAttach(shadowFbo, shadowTexture.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (shadowFbo == 0 || shadowTexture.Id == 0 || !Rlgl.FramebufferComplete(shadowFbo))
            {
                shadowMapFailed = true;
                Log.Warning("The sun's shadow map could not be made on this machine; shadows are off");
                return false;
            }
            shadowedLit.Material.Maps[(int)MaterialMapIndex.Normal].Texture = shadowTexture;
        }

        var sun = world.Sun;
        var dir = Vector3.Normalize(sun is not null ? sun.transform.forward : s.defaultSunDirection);
        float reach = MathF.Max(1f, s.shadowMapReach);
        var focus = queue.ShadowFocus;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        const float back = 200f;
        var view = Matrix4x4.CreateLookAt(focus - dir * back, focus, up);
        // Whole texels only: a map that slides by fractions of a texel makes every edge crawl.
        float texel = 2f * reach / ShadowMapSize;
        var f = Vector3.Transform(focus, view);
        view *= Matrix4x4.CreateTranslation(MathF.Round(f.X / texel) * texel - f.X, MathF.Round(f.Y / texel) * texel - f.Y, 0f);
        var proj = Matrix4x4.CreateOrthographic(2f * reach, 2f * reach, 1f, back + 150f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        var batches = queue.Casters;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            int n = batch.Count;
            EnsureMatrices(n);
            var src = batch.Matrices;
            for (int i = 0; i < n; i++) gpuMatrices[i] = Matrix4x4.Transpose(src[i]);
            foreach (var part in meshes.Get(batch.Mesh)) { Raylib.DrawMeshInstanced(part, depthMaterial, gpuMatrices, n); DrawCalls++; }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        var shadowed = shadowedLit.Shader;
        Raylib.SetShaderValueMatrix(shadowed, Loc(shadowed, "lightVP"), Matrix4x4.Transpose(view * proj));
        Raylib.SetShaderValue(shadowed, Loc(shadowed, "shadowTexel"), 1f / ShadowMapSize, ShaderUniformDataType.Float);
        return true;
    }

    void SetFrameUniforms(RenderWorld world, RenderSettingsState s, Vector3 eye)
    {
        var sun = world.Sun;
        Vector3 sunDir = sun is not null ? sun.transform.forward : s.defaultSunDirection;
        var sunCol = sun is not null ? sun.color * MathF.Max(0f, sun.intensity) : s.defaultSunColor;
        var sh = lit.Shader;
        SetVec3(sh, lit.SunDir, Vector3.Normalize(sunDir));
        SetVec3(sh, lit.SunColor, Rgb(sunCol));
        SetVec3(sh, lit.AmbSky, Rgb(s.ambientSkyColor));
        SetVec3(sh, lit.AmbGround, Rgb(s.ambientGroundColor));
        SetVec3(sh, lit.ViewPos, eye);
        SetVec3(sh, lit.FogColor, Rgb(s.fogColor));
        float density = s.fog ? MathF.Max(0f, s.fogDensity) : 0f;
        Raylib.SetShaderValue(sh, lit.FogDensity, density, ShaderUniformDataType.Float);
        SetVec3(unlit, unlitViewPos, eye);
        SetVec3(unlit, unlitFogColor, Rgb(s.fogColor));
        Raylib.SetShaderValue(unlit, unlitFogDensity, density, ShaderUniformDataType.Float);

        int n = world.SelectPointLights(eye, pointLights);
        Vector4* pos = stackalloc Vector4[4];
        Vector3* col = stackalloc Vector3[4];
        for (int i = 0; i < n; i++)
        {
            var l = pointLights[i]!;
            pos[i] = new Vector4(l.transform.position, l.range);
            col[i] = Rgb(l.color) * l.intensity;
        }
        Raylib.SetShaderValue(sh, lit.PointCount, n, ShaderUniformDataType.Int);
        if (n > 0)
        {
            Raylib.SetShaderValueV(sh, lit.PointPos, pos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, lit.PointColor, col, ShaderUniformDataType.Vec3, n);
        }
        Array.Clear(pointLights);
    }

    void DrawSky(RenderSettingsState s, Vector3 eye)
    {
        var want = (s.skyTopColor, s.skyHorizonColor, s.skyGroundColor);
        if (want != skyColoursUsed || skyDome.ColorSpan.Length == 0) { ColourSky(s); skyColoursUsed = want; }
        // Depth test on (less-or-equal: the dome lies exactly at the cleared depth), no depth write.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(eye);
        foreach (var part in meshes.Get(skyDome)) { Raylib.DrawMesh(part, skyMaterial, Matrix4x4.Transpose(model)); DrawCalls++; }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawOpaque()
    {
        var batches = queue.Opaque;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var parts = meshes.Get(batch.Mesh);
            SetMaterial(batch.Material);
            int n = batch.Count;
            EnsureMatrices(n);
            var src = batch.Matrices;
            for (int i = 0; i < n; i++) gpuMatrices[i] = Matrix4x4.Transpose(src[i]);
            if (batch.Material.doubleSided) Rlgl.DisableBackfaceCulling();
            foreach (var part in parts) { Raylib.DrawMeshInstanced(part, lit.Material, gpuMatrices, n); DrawCalls++; Stats.Triangles += part.TriangleCount * n; }
            if (batch.Material.doubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    void DrawShadows()
    {
        var shadows = queue.Shadows;
        if (shadows.Count == 0) return;
        EnsureMatrices(shadows.Count);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            // The disc is flat, so its y scale is free to carry its darkness to the shader.
            gpuMatrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(s.Radius, s.Alpha, s.Radius) * Matrix4x4.CreateTranslation(s.Position));
        }
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var part in meshes.Get(shadowQuad)) { Raylib.DrawMeshInstanced(part, blobMaterial, gpuMatrices, shadows.Count); DrawCalls++; }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    void DrawBlended()
    {
        var items = queue.Blended;
        if (items.Count == 0) return;
        Rlgl.DisableDepthMask();
        EnsureMatrices(items.Count);
        for (int i = 0; i < items.Count;)
        {
            var it = items[i];
            // A run of neighbours in the far-to-near order with the same mesh and material is one
            // instanced draw: instances are blended in their order, so the picture is the same.
            int n = 0;
            do gpuMatrices[n++] = Matrix4x4.Transpose(items[i++].World);
            while (i < items.Count && items[i].Mesh == it.Mesh && items[i].Material == it.Material);
            Raylib.BeginBlendMode(it.Material.renderMode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            SetMaterial(it.Material);
            if (it.Material.doubleSided) Rlgl.DisableBackfaceCulling();
            foreach (var part in meshes.Get(it.Mesh)) { Raylib.DrawMeshInstanced(part, lit.Material, gpuMatrices, n); DrawCalls++; }
            if (it.Material.doubleSided) Rlgl.EnableBackfaceCulling();
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    void SetMaterial(RotorMech.Engine.Rendering.Material m)
    {
        Stats.MaterialChanges++;
        lit.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.color);
        SetVec3(lit.Shader, lit.Emission, Rgb(m.emissionColor));
        Raylib.SetShaderValue(lit.Shader, lit.Unlit, m.unlit ? 1 : 0, ShaderUniformDataType.Int);
    }

    void EnsureMatrices(int n)
    {
        if (gpuMatrices.Length < n) gpuMatrices = new Matrix4x4[Math.Max(n, gpuMatrices.Length * 2)];
    }

    static void SetVec3(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    internal static RColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        effects.Dispose();
        meshes.Dispose();
        Raylib.UnloadShader(plainLit.Shader);
        Raylib.UnloadShader(shadowedLit.Shader);
        Raylib.UnloadShader(blob);
        Raylib.UnloadShader(unlit);
        Raylib.UnloadShader(sky);
        Raylib.UnloadShader(depth);
        if (shadowTexture.Id != 0) Rlgl.UnloadTexture(shadowTexture.Id);
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
    }
}

/// <summary>Counts and CPU times of one rendered frame (times in <see cref="System.Diagnostics.Stopwatch"/> ticks).</summary>
public struct RenderStats
{
    public int DrawCalls, Renderers, Visible, Batches, Blended, BlobShadows, MaterialChanges, Triangles;
    public long RenderTicks, QueueTicks, EffectsTicks;
}

/// <summary>A lit surface program with its uniform locations and the raylib material that draws with it.</summary>
internal sealed class LitProgram
{
    public readonly Shader Shader;
    public Raylib_cs.Material Material;
    public readonly int Emission, Unlit, SunDir, SunColor, AmbSky, AmbGround, ViewPos, FogColor, FogDensity, PointCount, PointPos, PointColor;

    public LitProgram(Shader s)
    {
        Shader = s;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = s;
        int L(string name) => Raylib.GetShaderLocation(s, name);
        Emission = L("emission"); Unlit = L("unlit");
        SunDir = L("sunDir"); SunColor = L("sunColor");
        AmbSky = L("ambientSky"); AmbGround = L("ambientGround");
        ViewPos = L("viewPos"); FogColor = L("fogColor"); FogDensity = L("fogDensity");
        PointCount = L("pointCount"); PointPos = L("pointPosRange"); PointColor = L("pointColor");
    }
}
