/*
 * Draws a world's particles, lines and trails for one camera by gathering quads in CPU arrays and
 * sending them to the GPU in batches. Draw walks the three lists once per blend pass and hands
 * each visible object to DrawParticles, DrawLine or DrawTrail. Those set the tint, choose a
 * texture through UseTexture and end in Quad, either directly or by way of Ribbon. Flush sends the
 * batch when the texture changes, when the batch is full and at the end of each pass. Flush reads
 * the current modelview and projection from Rlgl, so Draw has to run while the camera is set up.
 */
using System.Numerics;
using Raylib_cs;
using RotorMech.Engine.Rendering;
using EngineColor = RotorMech.Engine.Color;

namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>
/// Particles as camera-facing quads, lines and trails as camera-facing ribbons, with the unlit fog
/// shader: alpha-blended ones first, additive ones after. The quads are written into arrays of our
/// own and go up in one buffer update and one draw per texture run: fed a vertex at a time through
/// raylib's batch, 500 tracers cost a call across to native code for every corner's every attribute.
/// </summary>
internal sealed unsafe class EffectsPainter : IDisposable
{
    readonly Shader shader;
    readonly Texture2D softDot;
    readonly uint white;
    /// <summary>
    /// World-space points of the line or trail being drawn. It is reused between objects, so
    /// entries past the current point count are leftovers.
    /// </summary>
    Vector3[] scratch = new Vector3[64];
    /// <summary>
    /// Material colour that Pack multiplies into each vertex colour, so it has to be set before an
    /// object's first Pack call.
    /// </summary>
    EngineColor tint;

    // One draw holds at most this many quads: their corners must be reachable by 16-bit indices.
    const int MaxQuads = 16383;
    readonly uint vao, posVbo, uvVbo, colVbo, indexVbo;
    /// <summary>
    /// Four entries per quad, and the same index in pos, uv and col describes one vertex, so the
    /// three arrays must grow together.
    /// </summary>
    Vector3[] pos = new Vector3[4 * 256];
    Vector2[] uv = new Vector2[4 * 256];
    uint[] col = new uint[4 * 256];
    int quads;
    /// <summary>
    /// The texture the pending quads belong to; Flush binds it.
    /// </summary>
    uint texture;
    readonly int mvpLoc, colDiffuseLoc;

    public EffectsPainter(Shader unlit)
    {
        shader = unlit;
        var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        white = Rlgl.GetTextureIdDefault();
        mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        colDiffuseLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];

        // The vertex array stays bound while the buffers load, because it records both the
        // attribute layouts and the index buffer. Flush then only has to bind the vertex array.
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        posVbo = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * sizeof(float) * 3, true);
        Rlgl.SetVertexAttribute(0, 3, 0x1406 /* float */, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        uvVbo = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * sizeof(float) * 2, true);
        Rlgl.SetVertexAttribute(1, 2, 0x1406, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        colVbo = Rlgl.LoadVertexBuffer(null, MaxQuads * 4 * 4, true);
        // Normalised, so a byte of 255 reaches the shader as 1.0. Locations 0, 1 and 3 are the
        // ones raylib gives to position, texture coordinate and colour.
        Rlgl.SetVertexAttribute(3, 4, 0x1401 /* unsigned byte */, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        // Two triangles a quad, split along the same diagonal raylib's own quads use.
        var idx = new ushort[MaxQuads * 6];
        // The last quad starts at vertex 16382 * 4 = 65528 and ends at 65531, which still fits a
        // ushort. The pattern is the same for any batch, so it is uploaded once and a draw uses
        // its first quads * 6 entries.
        for (int q = 0, v = 0; q < MaxQuads; q++, v += 4)
        {
            idx[q * 6] = (ushort)v; idx[q * 6 + 1] = (ushort)(v + 1); idx[q * 6 + 2] = (ushort)(v + 2);
            idx[q * 6 + 3] = (ushort)v; idx[q * 6 + 4] = (ushort)(v + 2); idx[q * 6 + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = idx) indexVbo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Sends the quads gathered so far in one draw.</summary>
    void Flush()
    {
        if (quads == 0) return;
        int n = quads * 4;
        Rlgl.EnableShader(shader.Id);
        // The matrices are read at send time, so quads must be flushed before the camera they were
        // gathered for is replaced.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(vao);
        // Only the filled part goes up: 10 quads are 40 vertices, which makes 480 bytes of
        // positions, 320 of texture coordinates and 160 of colours.
        fixed (Vector3* p = pos) Rlgl.UpdateVertexBuffer(posVbo, p, n * sizeof(float) * 3, 0);
        fixed (Vector2* p = uv) Rlgl.UpdateVertexBuffer(uvVbo, p, n * sizeof(float) * 2, 0);
        fixed (uint* p = col) Rlgl.UpdateVertexBuffer(colVbo, p, n * 4, 0);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        quads = 0;
        Draws++;
    }

    /// <summary>Draws sent by the last frame (for the benchmarks).</summary>
    public int Draws { get; private set; }

    void UseTexture(uint id)
    {
        // The flush comes before the field changes, because Flush binds the old texture for the
        // quads already gathered.
        if (id != texture) Flush();
        texture = id;
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint ca, uint cb, uint cc, uint cd, bool ribbon)
    {
        // This has to come before v is computed, since Flush sets quads back to 0.
        if (quads == MaxQuads) Flush();
        int v = quads * 4;
        if (pos.Length < v + 4)
        {
            // Doubling goes from 1024 up to 32768 and is then capped at 65532 instead of 65536.
            // The cap is always enough, because a full batch was flushed above.
            int size = Math.Min(MaxQuads * 4, pos.Length * 2);
            Array.Resize(ref pos, size); Array.Resize(ref uv, size); Array.Resize(ref col, size);
        }
        pos[v] = a; pos[v + 1] = b; pos[v + 2] = c; pos[v + 3] = d;
        // A particle's texture runs top to bottom; a ribbon's across its width.
        if (ribbon) { uv[v] = new(0, 0); uv[v + 1] = new(1, 0); uv[v + 2] = new(1, 1); uv[v + 3] = new(0, 1); }
        else { uv[v] = new(0, 1); uv[v + 1] = new(1, 1); uv[v + 2] = new(1, 0); uv[v + 3] = new(0, 0); }
        col[v] = ca; col[v + 1] = cb; col[v + 2] = cc; col[v + 3] = cd;
        quads++;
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

        Draws = 0;
        Raylib.BeginShaderMode(shader);
        var identity = Matrix4x4.Identity;
        // Positions are already in world space when they reach the buffers, so the model matrix is
        // identity and the shader measures fog from them directly. The diffuse colour is white
        // because the tint is already in the vertex colours.
        Raylib.SetShaderValueMatrix(shader, shader.Locs[(int)ShaderLocationIndex.MatrixModel], identity);
        Raylib.SetShaderValue(shader, colDiffuseLoc, Vector4.One, ShaderUniformDataType.Vec4);
        // Sends what raylib had batched before the culling and depth state change, so that it is
        // not drawn under the new state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Effects do not write depth, so a translucent quad cannot hide another one drawn after
        // it.
        Rlgl.DisableDepthMask();
        // An object's material matches just one value of additive, so each visible object is drawn
        // in one of the two passes.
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
            // The remaining quads have to go out while this pass's blend mode is still set.
            Flush();
            Raylib.EndBlendMode();
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// An object on layer 3 is visible when bit 3 of the mask, value 8, is set.
    /// </summary>
    static bool Visible(Behaviour b, int mask) => (mask & (1 << b.gameObject.layer)) != 0;

    static bool IsAdditive(RotorMech.Engine.Rendering.Material? m, bool defaultAdditive) =>
        m is null ? defaultAdditive : m.renderMode == RenderMode.Additive;

    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var parts = ps.Particles;
        if (parts.Length == 0) return;
        tint = ps.material?.color ?? EngineColor.white;
        bool local = ps.simulationSpace == ParticleSpace.Local;
        // The matrix moves only the particle's centre; the system's rotation and scale do not turn
        // or stretch the quad.
        var m = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        UseTexture(softDot.Id);
        for (int i = 0; i < parts.Length; i++)
        {
            var (c, size) = ps.Appearance(parts[i]);
            if (size <= 0f) continue;
            var p = local ? Vector3.Transform(parts[i].position, m) : parts[i].position;
            // Half extents along the camera's axes: size 2 reaches 1 unit to each side of the
            // centre.
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            uint k = Pack(c);
            Quad(p - r - u, p + r - u, p + r + u, p - r + u, k, k, k, k, ribbon: false);
        }
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.positionCount;
        if (n < 2) return;
        // The one extra slot is for the closing point of a loop.
        if (scratch.Length < n + 1) scratch = new Vector3[Math.Max(n + 1, scratch.Length * 2)];
        line.GetWorldPositions(scratch);
        // Repeating the first point closes the loop: 4 points become 5, which gives 4 segments.
        if (line.loop) scratch[n++] = scratch[0];
        tint = line.sharedMaterial?.color ?? EngineColor.white;
        Ribbon(scratch.AsSpan(0, n), eye, line.startWidth, line.endWidth, line.startColor, line.endColor);
    }

    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.positionCount;
        // One recorded point is enough here, because the object's own position supplies the
        // second.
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
        UseTexture(white);
        var prevSide = Side(pts, 0, eye);
        float w0 = wStart;
        uint k0 = Pack(cStart);
        for (int i = 0; i < n - 1; i++)
        {
            var side = Side(pts, i + 1, eye);
            // The blend goes by point number, not by distance: 5 points give 0.25, 0.5, 0.75 and 1
            // however unevenly they are spaced.
            float f = (i + 1) / (float)(n - 1);
            float w1 = wStart + (wEnd - wStart) * f;
            uint k1 = Pack(EngineColor.Lerp(cStart, cEnd, f));
            var a = prevSide * (w0 * 0.5f);
            var b = side * (w1 * 0.5f);
            Quad(pts[i] - a, pts[i + 1] - b, pts[i + 1] + b, pts[i] + a, k0, k1, k1, k0, ribbon: true);
            // The next quad starts with this one's end edge, width and colour, so neighbours join
            // without a gap or a colour step.
            prevSide = side; w0 = w1; k0 = k1;
        }
    }

    static Vector3 Side(ReadOnlySpan<Vector3> pts, int i, Vector3 eye)
    {
        // The direction runs between the two neighbours, clamped at the ends, so an inner point
        // gets a side that suits both of its segments. The cross product is near zero when those
        // points coincide or the strip runs straight at the eye; normalising it would then give
        // garbage, so world up is used.
        var along = pts[Math.Min(i + 1, pts.Length - 1)] - pts[Math.Max(i - 1, 0)];
        var toEye = eye - pts[i];
        var s = Vector3.Cross(along, toEye);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
    }

    /// <summary>The tinted colour as the four bytes the colour buffer holds, red first.</summary>
    uint Pack(EngineColor c)
    {
        var (r, g, b, a) = (c * tint).ToBytes();
        // Red sits in the lowest byte, which comes first in little-endian memory: opaque red is
        // 0xFF0000FF.
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    public void Dispose()
    {
        // The shader came from the caller and the white texture is raylib's own default, so
        // neither is unloaded here.
        Raylib.UnloadTexture(softDot);
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(posVbo);
        Rlgl.UnloadVertexBuffer(uvVbo);
        Rlgl.UnloadVertexBuffer(colVbo);
        Rlgl.UnloadVertexBuffer(indexVbo);
    }
}
