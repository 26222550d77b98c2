using System.Numerics;
using Raylib_cs;
using RotorMech.Engine.Rendering;
using EngineColor = RotorMech.Engine.Color;

namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads, lines and trails as camera-facing ribbons, all through
/// raylib's vertex batch with the unlit fog shader: alpha-blended ones first, additive ones after.
/// </summary>
internal sealed unsafe class EffectsPainter : IDisposable
{
    readonly Shader shader;
    readonly Texture2D softDot;
    readonly uint white;
    Vector3[] scratch = new Vector3[64];
    EngineColor tint;

    public EffectsPainter(Shader unlit)
    {
        shader = unlit;
        var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        white = Rlgl.GetTextureIdDefault();
    }

    public void Draw(RenderWorld world, Camera cam, RenderSettingsState settings)
    {
        var ps = world.ParticleSystems;
        var ls = world.Lines;
        var ts = world.Trails;
        if (ps.Count == 0 && ls.Count == 0 && ts.Count == 0) return;
        int mask = cam.cullingMask;
        var eye = cam.transform.position;
        var right = cam.transform.right;
        var up = cam.transform.up;

        Raylib.BeginShaderMode(shader);
        var identity = Matrix4x4.Identity;
        Raylib.SetShaderValueMatrix(shader, shader.Locs[(int)ShaderLocationIndex.MatrixModel], identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            for (int i = 0; i < ps.Count; i++)
                if (ps[i].isVisible && Visible(ps[i], mask) && IsAdditive(ps[i].material, defaultAdditive: false) == additive) DrawParticles(ps[i], right, up);
            for (int i = 0; i < ls.Count; i++)
                if (Visible(ls[i], mask) && IsAdditive(ls[i].sharedMaterial, false) == additive) DrawLine(ls[i], eye);
            for (int i = 0; i < ts.Count; i++)
                if (Visible(ts[i], mask) && IsAdditive(ts[i].sharedMaterial, false) == additive) DrawTrail(ts[i], eye);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    static bool Visible(Behaviour b, int mask) => (mask & (1 << b.gameObject.layer)) != 0;

    static bool IsAdditive(RotorMech.Engine.Rendering.Material? m, bool defaultAdditive) =>
        m is null ? defaultAdditive : m.renderMode == RenderMode.Additive;

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        tint = ps.material?.color ?? EngineColor.white;
        bool local = ps.simulationSpace == ParticleSpace.Local;
        var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < parts.Length; i++)
        {
            var (c, size) = ps.Appearance(parts[i]);
            if (size <= 0f) continue;
            var p = local ? Vector3.Transform(parts[i].position, m) : parts[i].position;
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            SetColor(c);
            Corner(p - r - u, 0, 1);
            Corner(p + r - u, 1, 1);
            Corner(p + r + u, 1, 0);
            Corner(p - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.positionCount;
        if (n < 2) return;
        if (scratch.Length < n + 1) scratch = new Vector3[Math.Max(n + 1, scratch.Length * 2)];
        line.GetWorldPositions(scratch);
        if (line.loop) scratch[n++] = scratch[0];
        tint = line.sharedMaterial?.color ?? EngineColor.white;
        Ribbon(scratch.AsSpan(0, n), eye, line.startWidth, line.endWidth, line.startColor, line.endColor);
    }

    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.positionCount;
        if (n < 1 || trail.time <= 0f) return;
        if (scratch.Length < n + 1) scratch = new Vector3[Math.Max(n + 1, scratch.Length * 2)];
        // Newest first, starting at the object itself so the ribbon stays attached to it.
        int k = 0;
        scratch[k++] = trail.transform.position;
        for (int i = n - 1; i >= 0; i--) scratch[k++] = trail.GetPosition(i);
        tint = trail.sharedMaterial?.color ?? EngineColor.white;
        Ribbon(scratch.AsSpan(0, k), eye, trail.startWidth, trail.endWidth, trail.startColor, trail.endColor);
    }

    /// <summary>A strip through <paramref name="pts"/> facing the eye, its width and colour blending
    /// from the first point to the last.</summary>
    void Ribbon(ReadOnlySpan<Vector3> pts, Vector3 eye, float wStart, float wEnd, EngineColor cStart, EngineColor cEnd)
    {
        int n = pts.Length;
        if (n < 2) return;
        Rlgl.SetTexture(white);
        Rlgl.Begin(DrawMode.Quads);
        var prevSide = Side(pts, 0, eye);
        float w0 = wStart;
        var c0 = cStart;
        for (int i = 0; i < n - 1; i++)
        {
            var side = Side(pts, i + 1, eye);
            float f = (i + 1) / (float)(n - 1);
            float w1 = wStart + (wEnd - wStart) * f;
            var c1 = EngineColor.Lerp(cStart, cEnd, f);
            var a = prevSide * (w0 * 0.5f);
            var b = side * (w1 * 0.5f);
            SetColor(c0); Corner(pts[i] - a, 0, 0);
            SetColor(c1); Corner(pts[i + 1] - b, 1, 0);
            SetColor(c1); Corner(pts[i + 1] + b, 1, 1);
            SetColor(c0); Corner(pts[i] + a, 0, 1);
            prevSide = side; w0 = w1; c0 = c1;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector3 Side(ReadOnlySpan<Vector3> pts, int i, Vector3 eye)
    {
        var along = pts[Math.Min(i + 1, pts.Length - 1)] - pts[Math.Max(i - 1, 0)];
        var toEye = eye - pts[i];
        var s = Vector3.Cross(along, toEye);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
    }

    void SetColor(EngineColor c)
    {
        var (r, g, b, a) = (c * tint).ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(softDot);
}
