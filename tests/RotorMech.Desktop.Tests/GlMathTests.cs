/*
 * Checks the matrices GlMath builds for OpenGL against the engine's own camera, without opening a
 * window. One test projects random points both ways and compares the pixels; the other projects a
 * cube's triangles in upload order and compares their winding with their normals. Both take the
 * view and projection from a camera placed beforehand, so the camera must not move afterwards.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Desktop.Rendering;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Rendering;

namespace RotorMech.Desktop.Tests;

/// <summary>The OpenGL path (mirrored view) must put things where the engine's own camera maths says.</summary>
public class GlMathTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, -5f, 15f, 30f, 5f)]
    [InlineData(-10f, 2f, 8f, -20f, 200f, 0f)]
    public void The_mirrored_gl_view_projects_points_where_the_camera_says(float px, float py, float pz, float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>(c => c.fieldOfView = 55f);
        cam.transform.position = new Vector3(px, py, pz);
        cam.transform.rotation = Mathx.Euler(pitch, yaw, roll);
        var view = GlMath.View(cam);
        var proj = GlMath.Projection(cam, 1280f / 720f);
        // The fixed seed gives the same 50 points on each run, so a failure can be repeated.
        var rng = new Random(1);
        for (int i = 0; i < 50; i++)
        {
            // Camera space: x from -4 to 4, y from -3 to 3 and z from 2 to 32, which keeps the
            // points in front of the camera, where the perspective division is well defined.
            var local = new Vector3((float)rng.NextDouble() * 8 - 4, (float)rng.NextDouble() * 6 - 3, 2f + (float)rng.NextDouble() * 30f);
            var world = cam.transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world);
            var gl = GlMath.ToScreen(world, view, proj, 1280, 720);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), gl) < 0.05f, $"{world}: engine {expected}, gl {gl}");
        }
    }

    [Fact]
    public void Faces_turned_to_the_camera_reach_opengl_counter_clockwise_after_the_upload_flip()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0.3f, 0.8f, -4f);
        cam.transform.LookAt(Vector3.Zero);
        var view = GlMath.View(cam);
        var proj = GlMath.Projection(cam, 16f / 9f);
        var cube = Mesh.Primitive(PrimitiveType.Cube);
        var v = cube.vertices;
        var n = cube.normals;
        var t = cube.triangles;
        int front = 0, back = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The uploader sends (a, c, b); OpenGL keeps counter-clockwise triangles.
            var a = GlMath.ToScreen(v[t[i]], view, proj, 1280, 720);
            var b = GlMath.ToScreen(v[t[i + 2]], view, proj, 1280, 720);
            var c = GlMath.ToScreen(v[t[i + 1]], view, proj, 1280, 720);
            // Twice the signed area, positive for counter-clockwise with y up: a (0, 0), b (10,
            // 0), c (0, 10) gives 10 * 10 - 0 * 0 = 100, and swapping b and c gives -100.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            bool facing = Vector3.Dot(n[t[i]], cam.transform.position - v[t[i]]) > 0f;
            Assert.Equal(facing, area > 0f);
            if (facing) front++; else back++;
        }
        // Guards against a loop that saw one kind of face alone. For a cube of side 1 about the
        // origin this camera is beyond the near and top faces: 4 triangles in front, 8 behind.
        Assert.True(front >= 4 && back >= 4);
    }
}
