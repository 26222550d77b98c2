/*
 * Assembles the robot as a tree of transforms: hips carry the torso and both legs, and the torso
 * carries the head and both arms. Build walks that tree from the hips outwards, because each joint
 * is created under a parent that must already exist; Arm and Leg do the same for one side at a
 * time. Joint makes the unscaled pivots and Part hangs the scaled shapes on them, so turning a
 * joint swings everything below it without distortion. Nothing is kept between calls: each Build
 * makes its own objects, and materials come from the caller's Paint or a fresh default one.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>
/// The robot's body, built from primitives on a skeleton of named joints. Joints are empty
/// objects the animator turns; the visible parts hang under them. The model stands on its origin
/// (the feet) and faces +z.
/// </summary>
public static class RobotModel
{
    /// <summary>Where the hips joint rests above the feet.</summary>
    public static readonly Vector3 HipsRest = new(0f, 0.95f, 0f);
    /// <summary>Total height, crown to soles.</summary>
    public const float Height = 1.9f;

    /// <summary>
    /// These names must match those Build gives its joints, including the ones Arm and Leg compose
    /// from a side, such as "Left" + "Shin". Parents are listed before their children.
    /// </summary>
    public static readonly string[] Joints =
        ["Hips", "Torso", "Head", "LeftArm", "LeftForearm", "RightArm", "RightForearm", "LeftLeg", "LeftShin", "RightLeg", "RightShin"];

    /// <summary>The materials of one paint scheme.</summary>
    public sealed record Paint(Material Body, Material Trim, Material Joint, Material Visor);

    /// <summary>
    /// Makes new materials on each call, so recolouring one default robot leaves the others alone.
    /// </summary>
    public static Paint DefaultPaint() => new(
        new Material(new Color(0.85f, 0.32f, 0.18f), "Robot Body"),
        new Material(new Color(0.86f, 0.86f, 0.88f), "Robot Trim"),
        new Material(new Color(0.2f, 0.21f, 0.24f), "Robot Joint"),
        new Material(new Color(0.35f, 0.9f, 1f), "Robot Visor") { emissionColor = new Color(0.2f, 0.7f, 0.9f) });

    /// <summary>Builds the model under <paramref name="parent"/>; returns its root ("Model").</summary>
    public static Transform Build(Transform parent, Paint? paint = null)
    {
        var p = paint ?? DefaultPaint();
        // This extra root lets a caller shift and scale the whole body, as RobotPrefab does,
        // without touching the joints' rest positions.
        var model = new GameObject("Model", parent).transform;

        var hips = Joint(model, "Hips", HipsRest);
        Part(hips, "Pelvis", PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.46f, 0.2f, 0.28f), p.Joint);

        var torso = Joint(hips, "Torso", new Vector3(0f, 0.1f, 0f));
        // The chest is the body's painted shell.
        var chest = new GameObject("Chest", torso);
        // Position and size go on the chest object, not on the torso joint, whose scale would also
        // stretch the head and arms.
        chest.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        chest.transform.localScale = new Vector3(0.56f, 0.5f, 0.34f);
        // One soft shadow for the whole body, from its largest part.
        chest.AddComponent<SkinnedMeshRenderer>(r => { r.sharedMesh = Mesh.Primitive(PrimitiveType.Cube); r.sharedMaterial = p.Body; r.castShadows = true; });
        Part(torso, "Belly", PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.14f, 0.26f), p.Trim);
        Part(torso, "Chest Plate", PrimitiveType.Cube, new Vector3(0f, 0.34f, 0.17f), new Vector3(0.34f, 0.22f, 0.04f), p.Trim);
        // The quarter turn about x makes the disc's thin side face forward, and z 0.19 puts its
        // centre on the plate's front face (0.17 + 0.02).
        Part(torso, "Core", PrimitiveType.Cylinder, new Vector3(0f, 0.34f, 0.19f), new Vector3(0.1f, 0.02f, 0.1f), p.Visor, Mathx.Euler(90f, 0f, 0f));
        Part(torso, "Jet Pack", PrimitiveType.Cube, new Vector3(0f, 0.3f, -0.22f), new Vector3(0.36f, 0.4f, 0.12f), p.Joint);
        Part(torso, "Left Nozzle", PrimitiveType.Cylinder, new Vector3(-0.11f, 0.02f, -0.24f), new Vector3(0.1f, 0.08f, 0.1f), p.Trim);
        Part(torso, "Right Nozzle", PrimitiveType.Cylinder, new Vector3(0.11f, 0.02f, -0.24f), new Vector3(0.1f, 0.08f, 0.1f), p.Trim);

        var head = Joint(torso, "Head", new Vector3(0f, 0.6f, 0f));
        Part(head, "Neck", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.06f, 0.12f), p.Joint);
        Part(head, "Skull", PrimitiveType.Cube, new Vector3(0f, 0.17f, 0f), new Vector3(0.3f, 0.26f, 0.3f), p.Trim);
        Part(head, "Visor", PrimitiveType.Cube, new Vector3(0f, 0.19f, 0.15f), new Vector3(0.24f, 0.08f, 0.03f), p.Visor);
        Part(head, "Antenna", PrimitiveType.Cylinder, new Vector3(0.1f, 0.3f, -0.05f), new Vector3(0.02f, 0.09f, 0.02f), p.Joint);

        // The sign mirrors the sideways offsets: -1 is left and 1 is right for a model facing +z.
        Arm(torso, "Left", -1f, p);
        Arm(torso, "Right", 1f, p);
        Leg(hips, "Left", -1f, p);
        Leg(hips, "Right", 1f, p);
        return model;
    }

    /// <summary>
    /// Shapes sit below their joint, so a turn swings them from the top end. The shoulder rests at
    /// 0.95 + 0.1 + 0.5 = 1.55 above the origin and the elbow 0.34 lower.
    /// </summary>
    static void Arm(Transform torso, string side, float x, Paint p)
    {
        var shoulder = Joint(torso, side + "Arm", new Vector3(0.36f * x, 0.5f, 0f));
        Part(shoulder, side + " Shoulder Pad", PrimitiveType.Cube, new Vector3(0.02f * x, 0.02f, 0f), new Vector3(0.2f, 0.14f, 0.22f), p.Body);
        Part(shoulder, side + " Upper Arm", PrimitiveType.Cube, new Vector3(0f, -0.17f, 0f), new Vector3(0.13f, 0.3f, 0.13f), p.Joint);
        var elbow = Joint(shoulder, side + "Forearm", new Vector3(0f, -0.34f, 0f));
        Part(elbow, side + " Forearm Shell", PrimitiveType.Cube, new Vector3(0f, -0.14f, 0f), new Vector3(0.15f, 0.28f, 0.15f), p.Trim);
        Part(elbow, side + " Hand", PrimitiveType.Cube, new Vector3(0f, -0.32f, 0f), new Vector3(0.11f, 0.1f, 0.12f), p.Joint);
        // Only the right arm gets the mount and blaster.
        if (x > 0f)
        {
            // Where a weapon goes: the barrel of the arm's blaster points along the forearm.
            var mount = new GameObject("WeaponMount", elbow).transform;
            // Just past the hand, whose lower face is at -0.32 - 0.05 = -0.37.
            mount.localPosition = new Vector3(0f, -0.4f, 0f);
            mount.localRotation = Mathx.Euler(90f, 0f, 0f);
            Part(elbow, "Blaster", PrimitiveType.Cylinder, new Vector3(0.09f, -0.2f, 0f), new Vector3(0.07f, 0.14f, 0.07f), p.Joint);
        }
    }

    /// <summary>
    /// The drops must add up to the hips' height: 0.95 - 0.05 - 0.45 puts the knee at 0.45, and the
    /// foot's centre 0.42 lower at 0.03. Changing one length means adjusting the others or
    /// HipsRest, or the feet float or sink.
    /// </summary>
    static void Leg(Transform hips, string side, float x, Paint p)
    {
        var hip = Joint(hips, side + "Leg", new Vector3(0.14f * x, -0.05f, 0f));
        Part(hip, side + " Thigh", PrimitiveType.Cube, new Vector3(0f, -0.21f, 0f), new Vector3(0.18f, 0.4f, 0.2f), p.Body);
        var knee = Joint(hip, side + "Shin", new Vector3(0f, -0.45f, 0f));
        Part(knee, side + " Knee", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.15f), p.Joint);
        Part(knee, side + " Shin Guard", PrimitiveType.Cube, new Vector3(0f, -0.2f, 0.01f), new Vector3(0.16f, 0.38f, 0.18f), p.Trim);
        Part(knee, side + " Foot", PrimitiveType.Cube, new Vector3(0f, -0.42f, 0.05f), new Vector3(0.2f, 0.08f, 0.32f), p.Joint);
    }

    static Transform Joint(Transform parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = localPosition;
        return t;
    }

    /// <summary>
    /// The size becomes the shape's own scale, which is harmless because parts have no children.
    /// Without a rotation the shape keeps the one it was created with.
    /// </summary>
    static void Part(Transform joint, string name, PrimitiveType type, Vector3 localPosition, Vector3 size, Material material, Quaternion? rotation = null)
    {
        var go = Primitives.Create(type, name, material, joint);
        go.GetComponent<MeshRenderer>()!.castShadows = false;
        go.transform.localPosition = localPosition;
        go.transform.localScale = size;
        if (rotation is { } r) go.transform.localRotation = r;
    }
}
