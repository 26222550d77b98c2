using System.Numerics;
using RotorMech.Engine.Animation;

namespace RotorMech.Engine.Tests.Animation;

/// <summary>A small jointed robot and helpers for reading its pose.</summary>
static class AnimKit
{
    /// <summary>Robot → Hips → (Spine → Chest → (Head → EyeL, ArmL, ArmR)), LegL, LegR; all at rest facing +z.</summary>
    public static GameObject Robot(string name = "Robot")
    {
        var root = new GameObject(name);
        var hips = GameObject.Create("Hips", new Vector3(0, 1, 0), root.transform);
        var spine = GameObject.Create("Spine", new Vector3(0, 0.2f, 0), hips.transform);
        var chest = GameObject.Create("Chest", new Vector3(0, 0.3f, 0), spine.transform);
        var head = GameObject.Create("Head", new Vector3(0, 0.4f, 0), chest.transform);
        GameObject.Create("EyeL", new Vector3(0, 0, 0.1f), head.transform);
        GameObject.Create("ArmL", new Vector3(-0.3f, 0.2f, 0), chest.transform);
        GameObject.Create("ArmR", new Vector3(0.3f, 0.2f, 0), chest.transform);
        GameObject.Create("LegL", new Vector3(-0.15f, 0, 0), hips.transform);
        GameObject.Create("LegR", new Vector3(0.15f, 0, 0), hips.transform);
        return root;
    }

    public static Transform Joint(GameObject robot, string name) => robot.transform.FindDeep(name)!;

    /// <summary>Degrees of a joint's local rotation about x (its swing, for single-axis poses).</summary>
    public static float PitchOf(GameObject robot, string joint)
    {
        var e = Joint(robot, joint).localEulerAngles.X;
        return e > 180f ? e - 360f : e;
    }

    /// <summary>A clip that holds one joint at a pitch (degrees about x).</summary>
    public static AnimationClip Pose(string name, string joint, float pitch, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).Rotate(joint, (0f, new Vector3(pitch, 0, 0)), (length, new Vector3(pitch, 0, 0)));

    public static Animator Animate(GameObject go, AnimatorController controller, bool rootMotion = false) =>
        go.AddComponent<Animator>(a =>
        {
            a.runtimeAnimatorController = controller;
            a.applyRootMotion = rootMotion;
        });
}
