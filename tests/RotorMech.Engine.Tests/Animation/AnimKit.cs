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

    /// <summary>"Speed" 0 idle, 0.15 walk (1.5 m/s), 2.0 sprint (6 m/s); walk and sprint swing the legs.</summary>
    public static AnimatorController Locomotion()
    {
        var c = new AnimatorController("Robot").AddFloat("Speed");
        var tree = new BlendTree("Locomotion", "Speed")
            .AddChild(Pose("Idle", "LegL", 0f), 0f)
            .AddChild(Pose("Walk", "LegL", 30f, length: 1f).WithRootMotion(new Vector3(0, 0, 1.5f)), 0.15f)
            .AddChild(Pose("Sprint", "LegL", 60f, length: 0.5f).WithRootMotion(new Vector3(0, 0, 6f)), 2f);
        c.AddLayer("Base Layer").stateMachine.AddState("Locomotion", tree);
        return c;
    }

    /// <summary>Flight on "Speed" (forward) and "V" (climb or dive), blended in 2D.</summary>
    public static AnimatorController Flight()
    {
        var c = new AnimatorController("Robot").AddFloat("Speed").AddFloat("V");
        var hover = new AnimationClip("Hover", 1f, true).WithRootMotion(Vector3.Zero, RootMotionKind.Flight);
        var tree = new BlendTree("Flight", "Speed", "V")
            .AddChild(hover, new Vector2(0, 0))
            .AddChild(new AnimationClip("Forward", 1f, true).WithRootMotion(new Vector3(0, 0, 10), RootMotionKind.Flight), new Vector2(1, 0))
            .AddChild(new AnimationClip("Climb", 1f, true).WithRootMotion(new Vector3(0, 5, 0), RootMotionKind.Flight), new Vector2(0, 1))
            .AddChild(new AnimationClip("Dive", 1f, true).WithRootMotion(new Vector3(0, -5, 0), RootMotionKind.Flight), new Vector2(0, -1));
        c.AddLayer("Base Layer").stateMachine.AddState("Fly", tree);
        return c;
    }
}
