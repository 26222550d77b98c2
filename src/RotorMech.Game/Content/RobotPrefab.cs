using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Player;

namespace RotorMech.Game.Content;

/// <summary>The robot and its camera rig as <see cref="RobotPrefab.Create"/> made them.</summary>
public sealed class RobotRig
{
    public required GameObject Robot;
    public required Rigidbody Body;
    public required CapsuleCollider Capsule;
    public required Animator Animator;
    public required BasicBehaviour Manager;
    public required MoveBehaviour Move;
    public required FlyBehaviour Fly;
    public required AimBehaviour Aim;
    public required CharacterIK IK;
    public required SonarDetection Sonar;
    public required GameObject CameraRig;
    public required ThirdPersonOrbitCam Orbit;
    public required Camera Camera;
}

/// <summary>
/// The player's robot: the model on a capsule with a rigid body, its animator, the behaviour
/// manager with the move, fly and aim behaviours, the look-at, and the sonar sphere as its last
/// child; and the orbit camera rig that follows it.
/// </summary>
public static class RobotPrefab
{
    public const float SprintTime = 6f;
    public const float AttackTime = 1f;
    public const float Mass = 90f;
    public const float CapsuleRadius = 0.35f;
    /// <summary>How far the pivot stands above the soles (the model hangs that much below it).</summary>
    public const float FootClearance = 0.05f;

    // On foot and in flight the camera stands well back.
    public static readonly Vector3 WalkPivotOffset = new(0f, 1.6f, 0f);
    public static readonly Vector3 WalkCamOffset = new(0.5f, 0.35f, -3.6f);
    public static readonly Vector3 FlyPivotOffset = new(0f, 1.4f, 0f);
    public static readonly Vector3 FlyCamOffset = new(0f, 0.6f, -5f);
    // Aiming looks past the right shoulder, close enough to aim, far enough to see past the head.
    public static readonly Vector3 AimPivotOffset = new(0f, 1.75f, 0f);
    public static readonly Vector3 AimCamOffset = new(0.75f, 0.1f, -1.8f);

    /// <param name="paint">The model's paint; the default robot's when not given.</param>
    /// <param name="scale">The model's size against the default robot; the capsule grows with it.</param>
    /// <param name="cameraRig">An orbit camera rig made by an earlier call, for a robot that takes
    /// turns with that one: its camera is shared rather than a second one made.</param>
    public static RobotRig Create(Vector3 position, Quaternion rotation, string name = "Robot",
        RobotModel.Paint? paint = null, float scale = 1f, GameObject? cameraRig = null)
    {
        var robot = new GameObject(name) { tag = "Player" };
        robot.transform.SetPositionAndRotation(position, rotation);
        // While the robot is shown its keys are in force.
        robot.AddComponent<InputContext>(c => c.set = InputBindings.Robot);

        // The camera first: the robot's manager and behaviours find it when they are created.
        GameObject rig;
        Camera camera;
        ThirdPersonOrbitCam orbit;
        Transform aimTarget;
        if (cameraRig?.GetComponent<ThirdPersonOrbitCam>() is { } shared && cameraRig.transform.Find("AimTarget") is { } sharedAim)
        {
            rig = cameraRig;
            camera = rig.GetComponent<Camera>()!;
            orbit = shared;
            aimTarget = sharedAim;
        }
        else
        {
            rig = new GameObject("PlayerCamera") { tag = Camera.MainCameraTag };
            camera = rig.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.1f; c.farClipPlane = 800f; });
            rig.AddComponent<AudioListener>();
            orbit = rig.AddComponent<ThirdPersonOrbitCam>(o =>
            {
                o.player = robot.transform;
                o.pivotOffset = WalkPivotOffset;
                o.camOffset = WalkCamOffset;
            });
            aimTarget = new GameObject("AimTarget", rig.transform).transform;
            aimTarget.localPosition = new Vector3(0f, 0f, 30f);
        }

        var model = RobotModel.Build(robot.transform, paint);
        model.localPosition = new Vector3(0f, -FootClearance, 0f);
        model.localScale = new Vector3(scale, scale, scale);

        var body = robot.AddComponent<Rigidbody>(b =>
        {
            b.mass = Mass;
            // The animation sets the walking velocity; ground friction would only eat into it.
            b.friction = 0f;
            b.constraints = RigidbodyConstraints.FreezeRotation;
            b.interpolation = RigidbodyInterpolation.Interpolate;
            // A fall from high up reaches some 70 m/s, more than a metre a step: swept contacts stop
            // the feet at the ground instead of deep in it.
            b.collisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        // The pivot stands a little above the capsule's bottom, so that the ground ray starts
        // above the ground it looks for even when a hard landing sinks the capsule in a little.
        var capsule = robot.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = CapsuleRadius * MathF.Min(1f, scale);
            c.height = RobotModel.Height * scale;
            c.center = new Vector3(0f, RobotModel.Height * scale / 2f - FootClearance, 0f);
        });
        var animator = robot.AddComponent<Animator>(a =>
        {
            a.runtimeAnimatorController = RobotAnimator.Build(AttackTime);
            a.applyRootMotion = true;
            a.lookAtBody = ["Torso"];
            a.lookAtHead = "Head";
        });
        var manager = robot.AddComponent<BasicBehaviour>(m =>
        {
            m.playerCamera = rig.transform;
            m.SprintTime = SprintTime;
            m.BasicPivotOffset = WalkPivotOffset;
            m.BasicCamOffset = WalkCamOffset;
            m.AttackTime = AttackTime;
        });
        // This order makes the aim behaviour's aiming push the last of each frame.
        var move = robot.AddComponent<MoveBehaviour>();
        var fly = robot.AddComponent<FlyBehaviour>(f =>
        {
            f.FlyPivotOffset = FlyPivotOffset;
            f.FlyCamOffset = FlyCamOffset;
            f.FlyaimPivotOffset = AimPivotOffset;
            f.FlyaimCamOffset = AimCamOffset;
        });
        var aim = robot.AddComponent<AimBehaviour>(a =>
        {
            a.aimPivotOffset = AimPivotOffset;
            a.aimCamOffset = AimCamOffset;
        });
        var ik = robot.AddComponent<CharacterIK>(k =>
        {
            k.AimTarget = aimTarget;
            k.EnableIK = true;
            k.AimWeight = 1f;
            k.BodyWeight = 0.2f;
            k.HeadWeight = 0.7f;
            k.EyesWeight = 0f;
            k.ClampWeight = 0.5f;
        });

        RobotWeapons.Arm(robot, manager);
        robot.AddComponent<DownedFall>();

        // Last child: the sonar sphere.
        var sphere = new GameObject("SonarSphere", robot.transform);
        sphere.transform.localPosition = new Vector3(0f, RobotModel.Height / 2f, 0f);
        sphere.transform.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        sphere.AddComponent<SphereCollider>(s => { s.radius = 0.5f; s.isTrigger = true; });
        sphere.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Primitive(PrimitiveType.Sphere);
            r.castShadows = false;
            r.sharedMaterial = new Material(new Color(0.3f, 1f, 0.6f, 0.12f), "Sonar Wave") { renderMode = RenderMode.Transparent, doubleSided = true, unlit = true };
        });
        var sonar = sphere.AddComponent<SonarDetection>();

        return new RobotRig
        {
            Robot = robot,
            Body = body,
            Capsule = capsule,
            Animator = animator,
            Manager = manager,
            Move = move,
            Fly = fly,
            Aim = aim,
            IK = ik,
            Sonar = sonar,
            CameraRig = rig,
            Orbit = orbit,
            Camera = camera,
        };
    }
}
