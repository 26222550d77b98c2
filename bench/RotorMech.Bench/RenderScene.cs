using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Bench;

/// <summary>The benchmark scene: 2,000 lit primitives of five kinds in eight paints, in a field
/// seen by one camera, with a sun, fog and sky.</summary>
internal static class RenderScene
{
    public const int Count = 2000;

    public static Camera Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.transform.position = new Vector3(0f, 18f, -30f);
        cam.transform.LookAt(new Vector3(0f, 0f, 40f));
        new GameObject("Sun").AddComponent<Light>(l => l.type = LightType.Directional).transform.rotation = Mathx.Euler(50f, -30f, 0f);
        var paints = Enumerable.Range(0, 8).Select(i => new Material(new Color(0.3f + 0.08f * i, 0.8f - 0.07f * i, 0.4f + 0.05f * (i % 3)), $"Paint {i}")).ToArray();
        PrimitiveType[] kinds = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Capsule];
        var rng = new Random(11);
        for (int i = 0; i < Count; i++)
        {
            var go = Primitives.Create(kinds[i % kinds.Length], null, paints[rng.Next(paints.Length)]);
            int x = i % 50, z = i / 50;
            go.transform.position = new Vector3((x - 25) * 2.2f, 0.6f + (float)rng.NextDouble() * 0.5f, z * 2.2f);
            go.transform.rotation = Mathx.Euler(0f, (float)rng.NextDouble() * 360f, 0f);
            go.transform.localScale = new Vector3(0.9f);
        }
        return cam;
    }

    /// <summary>What each renderer draws, for hand-written raylib code that draws the same.</summary>
    public static List<(Mesh mesh, Material material, Matrix4x4 world)> Items() =>
        RenderWorld.Current.Renderers.OfType<MeshRenderer>().Select(r => (r.mesh!, r.sharedMaterial!, r.transform.localToWorldMatrix)).ToList();
}
