using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>What sets each robot variant apart at a distance beyond its colours and size: the
/// scout's swept back fins and crest, the heavy one's broad shoulder plates and chest armour, the
/// missile carrier's second rack. The gameplay rigs and the robot selection wear the same.</summary>
public static class VariantLooks
{
    static readonly Material TubeMouth = new(new Color(0.05f, 0.05f, 0.06f), "Tube mouth");

    /// <summary>Dresses the robot model under <paramref name="robot"/> as variant
    /// <paramref name="variant"/> (nothing for the default robot); returns the mouths of any extra
    /// missile tubes, for a launcher to fire from.</summary>
    public static Transform[] Dress(int variant, Transform robot, RobotModel.Paint paint)
    {
        var torso = robot.FindDeep("Torso") ?? robot;
        switch (variant)
        {
            case 0:
                foreach (float x in new[] { -1f, 1f })
                    Part(torso, "Fin", paint.Body, new Vector3(0.14f * x, 0.62f, -0.3f), new Vector3(0.04f, 0.42f, 0.24f), Mathx.Euler(-30f, 0f, 12f * x));
                Part(robot.FindDeep("Head") ?? torso, "Crest", paint.Trim, new Vector3(0f, 0.34f, -0.02f), new Vector3(0.05f, 0.1f, 0.3f));
                return [];
            case 1:
                foreach (var (side, x) in new[] { ("LeftArm", -1f), ("RightArm", 1f) })
                    Part(robot.FindDeep(side) ?? torso, "Shoulder Armour", paint.Trim, new Vector3(0.05f * x, 0.1f, 0f), new Vector3(0.32f, 0.12f, 0.34f), Mathx.Euler(0f, 0f, -14f * x));
                Part(torso, "Chest Armour", paint.Body, new Vector3(0f, 0.32f, 0.2f), new Vector3(0.48f, 0.32f, 0.06f));
                return [];
            case 2:
                var rack = new GameObject("Second Missile Rack", torso).transform;
                rack.localPosition = new Vector3(0.3f, 0.72f, -0.12f);
                Part(rack, "Rack", paint.Joint, Vector3.Zero, new Vector3(0.34f, 0.24f, 0.42f));
                Part(rack, "Rack Trim", paint.Body, new Vector3(0f, 0.125f, 0f), new Vector3(0.35f, 0.02f, 0.43f));
                var tubes = new Transform[4];
                for (int i = 0; i < 4; i++)
                {
                    var mouth = new GameObject("Tube " + (i + 5), rack).transform;
                    mouth.localPosition = new Vector3(i % 2 == 0 ? -0.08f : 0.08f, i < 2 ? 0.05f : -0.05f, 0.23f);
                    Part(mouth, "Tube mouth", TubeMouth, Vector3.Zero, new Vector3(0.1f, 0.08f, 0.02f));
                    tubes[i] = mouth;
                }
                return tubes;
            default:
                return [];
        }
    }

    /// <summary>Dresses the helicopter model under <paramref name="heli"/> (its own or the morph's)
    /// as variant <paramref name="variant"/>: the scout's tall fin and nose probe, the heavy one's
    /// armoured flanks, the missile carrier's second pair of rocket pods. Returns the mouths of any
    /// extra rocket tubes.</summary>
    public static Transform[] DressHelicopter(int variant, Transform heli, RobotModel.Paint paint)
    {
        var fuselage = heli.FindDeep("Fuselage") ?? heli;
        switch (variant)
        {
            case 0:
                Part(heli.FindDeep("TailBoom") ?? fuselage, "Tall Fin", paint.Trim, new Vector3(0f, 1.05f, -3.25f), new Vector3(0.08f, 0.9f, 0.5f), Mathx.Euler(-25f, 0f, 0f));
                Part(fuselage, "Nose Probe", paint.Joint, new Vector3(0f, -0.15f, 2.05f), new Vector3(0.06f, 0.06f, 0.9f));
                return [];
            case 1:
                foreach (float x in new[] { -1f, 1f })
                    Part(fuselage, "Flank Armour", paint.Trim, new Vector3(0.88f * x, -0.1f, 0.2f), new Vector3(0.12f, 0.7f, 2.2f));
                Part(fuselage, "Belly Plate", paint.Trim, new Vector3(0f, -0.78f, 0.1f), new Vector3(1.2f, 0.1f, 2.4f));
                return [];
            case 2:
                var wings = heli.FindDeep("Wings") ?? fuselage;
                var tubes = new Transform[2];
                for (int i = 0; i < 2; i++)
                {
                    float x = i == 0 ? -1f : 1f;
                    var pod = new GameObject("Inner Rocket Pod", wings).transform;
                    pod.localPosition = new Vector3(0.85f * x, -0.22f, 0.1f);
                    Part(pod, "Pod", paint.Joint, Vector3.Zero, new Vector3(0.28f, 0.28f, 0.9f));
                    Part(pod, "Pod Tip", paint.Body, new Vector3(0f, 0f, 0.47f), new Vector3(0.22f, 0.22f, 0.06f));
                    var mouth = new GameObject("Rocket Tube", pod).transform;
                    mouth.localPosition = new Vector3(0f, 0f, 0.6f);
                    tubes[i] = mouth;
                }
                return tubes;
            default:
                return [];
        }
    }

    static void Part(Transform parent, string name, Material m, Vector3 at, Vector3 size, Quaternion? rotation = null)
    {
        var g = Primitives.Create(PrimitiveType.Cube, name, m, parent);
        g.transform.localPosition = at;
        g.transform.localScale = size;
        if (rotation is { } q) g.transform.localRotation = q;
        g.GetComponent<MeshRenderer>()!.castShadows = false;
    }
}
