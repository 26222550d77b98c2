/*
 * Keeps GPU copies of engine meshes, one entry per mesh object, and uploads again when the mesh's
 * version differs from the stored one. Get returns the pieces to draw and stamps the entry with
 * the current frame. EndFrame advances that frame count, so it should run once per frame, and now
 * and then it unloads entries left unused. The returned arrays belong to the cache and stop being
 * valid after a new upload or a sweep, so fetch them again for each frame.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = RotorMech.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>
/// Engine meshes uploaded to the GPU, once per version. Big meshes go up in 16-bit pieces. Meshes
/// nobody drew for a while are unloaded, so meshes made and dropped in code do not pile up.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public int version;
        public GpuMesh[] parts = [];
        public int lastUsedFrame;
    }

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance as IEqualityComparer<EngineMesh> ?? EqualityComparer<EngineMesh>.Default);
    readonly List<EngineMesh> stale = new();
    int frame;

    public const int UnusedFramesBeforeUnload = 600;

    public int Count => entries.Count;

    public GpuMesh[] Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            // Version -1 makes the comparison below fail, so a new mesh takes the same upload path
            // as a changed one.
            e = new Entry { version = -1 };
            entries[mesh] = e;
        }
        if (e.version != mesh.version)
        {
            Unload(e);
            e.parts = Upload(mesh);
            e.version = mesh.version;
        }
        e.lastUsedFrame = frame;
        return e.parts;
    }

    public void EndFrame()
    {
        frame++;
        // Sweeps only on multiples of 128. A mesh last used at frame 0 survives the sweep at 512
        // and is unloaded at 640, the first one more than 600 frames later.
        if ((frame & 127) != 0) return;
        stale.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.lastUsedFrame > UnusedFramesBeforeUnload) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            Unload(entries[m]);
            entries.Remove(m);
        }
    }

    static GpuMesh[] Upload(EngineMesh mesh)
    {
        var verts = mesh.VertexSpan;
        var norms = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var cols = mesh.ColorSpan;
        // Normals whose count does not match the vertices are replaced by computed ones;
        // mismatched texture coordinates become zero and mismatched colours white.
        var computed = norms.Length == verts.Length ? null : EngineMesh.ComputeNormals(verts, mesh.TriangleSpan);
        if (computed is not null) norms = computed;
        var pieces = mesh.SplitForIndex16();
        var result = new GpuMesh[pieces.Count];
        for (int p = 0; p < pieces.Count; p++)
        {
            // src maps a piece's own vertex numbers back to the mesh's, while idx already counts
            // within the piece.
            var (src, idx) = pieces[p];
            var gm = new GpuMesh { VertexCount = src.Length, TriangleCount = idx.Length / 3 };
            // These buffers come from raylib's allocator because UnloadMesh frees them along with
            // the GPU buffers.
            gm.Vertices = (float*)Raylib.MemAlloc((uint)(src.Length * 3 * sizeof(float)));
            gm.Normals = (float*)Raylib.MemAlloc((uint)(src.Length * 3 * sizeof(float)));
            gm.TexCoords = (float*)Raylib.MemAlloc((uint)(src.Length * 2 * sizeof(float)));
            gm.Colors = (byte*)Raylib.MemAlloc((uint)(src.Length * 4));
            gm.Indices = (ushort*)Raylib.MemAlloc((uint)(idx.Length * sizeof(ushort)));
            for (int i = 0; i < src.Length; i++)
            {
                int s = src[i];
                var v = verts[s];
                var n = norms[s];
                gm.Vertices[i * 3] = v.X; gm.Vertices[i * 3 + 1] = v.Y; gm.Vertices[i * 3 + 2] = v.Z;
                gm.Normals[i * 3] = n.X; gm.Normals[i * 3 + 1] = n.Y; gm.Normals[i * 3 + 2] = n.Z;
                var uv = uvs.Length == verts.Length ? uvs[s] : Vector2.Zero;
                gm.TexCoords[i * 2] = uv.X; gm.TexCoords[i * 2 + 1] = uv.Y;
                var (r, g, b, a) = cols.Length == verts.Length ? cols[s].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
                gm.Colors[i * 4] = r; gm.Colors[i * 4 + 1] = g; gm.Colors[i * 4 + 2] = b; gm.Colors[i * 4 + 3] = a;
            }
            // Our faces run clockwise seen from the front; after the view's mirror OpenGL sees them
            // the other way round, so each triangle is flipped to keep OpenGL's front-face rule.
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                gm.Indices[t] = idx[t];
                gm.Indices[t + 1] = idx[t + 2];
                gm.Indices[t + 2] = idx[t + 1];
            }
            Raylib.UploadMesh(ref gm, false);
            // Stored only after the upload, since gm is a struct and UploadMesh writes the GPU
            // handles into it.
            result[p] = gm;
        }
        return result;
    }

    static void Unload(Entry e)
    {
        foreach (var m in e.parts) Raylib.UnloadMesh(m);
        // Emptying the list keeps a second Unload from freeing the same pieces twice.
        e.parts = [];
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }
}
