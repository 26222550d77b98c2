using System.Numerics;
using Raylib_cs;
using RotorMech.Engine.Rendering;

namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>
/// The one place where the left-handed world meets right-handed OpenGL: the view matrix mirrors
/// z. Everything else (meshes, normals, lights, fog) stays in world coordinates. Matrices here are
/// in System.Numerics' row-vector form; raylib takes them transposed.
/// </summary>
public static class GlMath
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World → OpenGL eye space (camera looking down −z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inv);
        return inv * MirrorZ;
    }

    /// <summary>OpenGL perspective (depth −1…1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * 0.5f * Mathx.Deg2Rad);
        // Row-vector form of the usual column-vector GL matrix.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 View(Camera cam) => View(cam.transform.position, cam.transform.rotation);

    public static Matrix4x4 Projection(Camera cam, float aspect)
    {
        var (near, far) = cam.ClipPlanes;
        return Projection(cam.fieldOfView, aspect, near, far);
    }

    /// <summary>Like raylib's BeginMode3D, with our camera: end it with EndMode3D.</summary>
    public static void BeginCamera(Camera cam, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // raylib-cs takes matrices in raylib's layout, the transpose of System.Numerics'.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Projection(cam, aspect)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(View(cam)));
        Rlgl.EnableDepthTest();
    }

    /// <summary>Where a world point lands in pixels from the bottom-left, through the GL path.</summary>
    public static Vector2 ToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 proj, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * proj);
        return new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (clip.Y / clip.W * 0.5f + 0.5f) * height);
    }
}
