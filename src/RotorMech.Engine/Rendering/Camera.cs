using System.Numerics;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world. Every enabled camera draws, lowest <see cref="depth"/> first; the main
/// camera is the first enabled one tagged "MainCamera". Screen positions are pixels from the
/// bottom-left corner of the window; z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = float.IsFinite(value) ? Mathx.Clamp(value, 1f, 179f) : fov;
    }
    float fov = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    /// <summary>Draw order among cameras; higher draws later, on top.</summary>
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Layers this camera shows (bit n for layer n).</summary>
    public int cullingMask = -1;

    public const string MainCameraTag = "MainCamera";

    public static Camera? main => RenderWorld.Current.MainCamera;
    /// <summary>The camera rendering now. While the window draws a camera's view, that camera; at any
    /// other moment (game code, the interface pass, headless runs) the one whose view fills the
    /// screen: the last to draw of those that clear the picture, else the first to draw. None when no
    /// camera is enabled.</summary>
    public static Camera? current => RenderWorld.Current.CurrentCamera;
    public static Camera[] allCameras => RenderWorld.Current.Cameras.ToArray();
    public static int allCamerasCount => RenderWorld.Current.Cameras.Count;

    public int pixelWidth => ScreenSize.w;
    public int pixelHeight => ScreenSize.h;
    public float aspect => pixelHeight > 0 ? pixelWidth / (float)pixelHeight : 16f / 9f;

    (int w, int h) ScreenSize
    {
        get
        {
            var s = EngineContext.CurrentOrNull?.GetService<ScreenState>();
            return s is null ? (1280, 720) : (Math.Max(1, s.Width), Math.Max(1, s.Height));
        }
    }

    /// <summary>Near and far planes made usable: near above zero, far beyond near.</summary>
    internal (float near, float far) ClipPlanes
    {
        get
        {
            float n = float.IsFinite(nearClipPlane) && nearClipPlane > 0.001f ? nearClipPlane : 0.01f;
            float f = float.IsFinite(farClipPlane) && farClipPlane > n * 1.001f ? farClipPlane : n * 1000f;
            return (n, f);
        }
    }

    /// <summary>World to the camera's own axes (x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Pixels from the bottom-left; z is the distance along the view direction (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>Reference units of the interface pass (<see cref="UI.Gui"/>: 1280×720, y up from the
    /// bottom-left); z is the distance along the view direction (negative behind).</summary>
    public Vector3 WorldToGuiPoint(Vector3 world)
    {
        var p = WorldToScreenPoint(world);
        float s = UI.Gui.scale;
        return new Vector3(p.X / s, p.Y / s, p.Z);
    }

    /// <summary>0…1 across the view from the bottom-left; z is the distance along the view direction.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        float t = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        // Behind the camera the projection mirrors, as it does in every engine; callers test z.
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float x = c.X / (z * t * aspect);
        float y = c.Y / (z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X / pixelWidth, screen.Y / pixelHeight);
        return transform.position + transform.TransformDirection(dir * screen.Z);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, _) = ClipPlanes;
        var local = ViewDirection(viewport.X, viewport.Y);
        var dir = transform.TransformDirection(local);
        return new Ray(transform.position + dir * near, dir);
    }

    /// <summary>Camera-space direction through a viewport point, scaled so that its z is 1.</summary>
    Vector3 ViewDirection(float vx, float vy)
    {
        float t = MathF.Tan(fov * 0.5f * Mathx.Deg2Rad);
        return new Vector3((vx * 2f - 1f) * t * aspect, (vy * 2f - 1f) * t, 1f);
    }

    /// <summary>Whether a sphere may be seen: in front of the near plane, inside the far plane and
    /// the four side planes (conservative, for culling).</summary>
    public bool IsVisible(Vector3 centre, float radius) => new ViewFrustum(this).Contains(centre, radius);

    protected override void OnEnable() => RenderWorld.Of(this).Add(this);
    protected override void OnDisable() => RenderWorld.Of(this).Remove(this);
}

/// <summary>A camera's view volume, built once per frame for culling many spheres.</summary>
public readonly struct ViewFrustum
{
    readonly Matrix4x4 view;
    readonly float near, far;
    // Unit normals of the side planes in camera space, as (horizontal, vertical) pairs.
    readonly float sx, sz, ty, tz;
    // Pixels a metre covers at unit depth, up the screen.
    readonly float pixelsPerMetre;

    public ViewFrustum(Camera cam)
    {
        view = cam.worldToCameraMatrix;
        (near, far) = cam.ClipPlanes;
        float tv = MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
        float th = tv * cam.aspect;
        float lh = MathF.Sqrt(1 + th * th), lv = MathF.Sqrt(1 + tv * tv);
        sx = 1f / lh; sz = th / lh;
        ty = 1f / lv; tz = tv / lv;
        pixelsPerMetre = cam.pixelHeight * 0.5f / MathF.Max(tv, 1e-6f);
    }

    public bool Contains(Vector3 centre, float radius) => Contains(centre, radius, out _);

    /// <summary>As <see cref="Contains(Vector3, float)"/>, also giving the centre's depth along the view.</summary>
    public bool Contains(Vector3 centre, float radius, out float depth)
    {
        var c = Vector3.Transform(centre, view);
        depth = c.Z;
        if (c.Z + radius < near || c.Z - radius > far) return false;
        // Side planes through the eye: |x| ≤ z·tan, written as signed distances.
        if (MathF.Abs(c.X) * sx - c.Z * sz > radius) return false;
        if (MathF.Abs(c.Y) * ty - c.Z * tz > radius) return false;
        return true;
    }

    /// <summary>About how many pixels across the screen <paramref name="radius"/> spans at <paramref name="depth"/>
    /// (infinite up close, where the estimate means nothing).</summary>
    public float PixelRadius(float radius, float depth) => depth > near ? radius * pixelsPerMetre / depth : float.PositiveInfinity;
}
