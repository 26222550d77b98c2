using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Player;

namespace RotorMech.Game.Content;

/// <summary>A local pose of a part: where it sits, how it is turned, how big it is.</summary>
public readonly record struct PartPose(Vector3 position, Quaternion rotation, Vector3 scale)
{
    public static PartPose Of(Transform t) => new(t.localPosition, t.localRotation, t.localScale);
    public PartPose Scaled(float k) => this with { scale = scale * k };
    public PartPose Moved(Vector3 by) => this with { position = position + by };
    public PartPose Turned(Quaternion to) => this with { rotation = to };
}

/// <summary>
/// Poses the morph's parts from one number, 0 (robot) to 1 (helicopter), read from the morph
/// animator's state: its "Frwd" state runs it up, "Reverse" back down. Each part follows its own
/// keys, so the limbs fold, the fuselage grows round them and the rotor unfolds one after another.
/// </summary>
public sealed class MorphPose : Behaviour
{
    public Animator? ani;
    public RotorSpin? rotor;
    /// <summary>Where the morph stands now: 0 robot, 1 helicopter.</summary>
    public float morph;

    /// <summary>The part's pose at each key: keys[i] at morph value at[i], eased in between.</summary>
    sealed record Track(Transform part, float[] at, PartPose[] keys);

    readonly List<Track> tracks = new();

    /// <summary>Where the rotor starts to spin.</summary>
    public const float SpinFrom = 0.9f;

    public void Add(Transform part, params (float at, PartPose pose)[] keys) =>
        tracks.Add(new Track(part, keys.Select(k => k.at).ToArray(), keys.Select(k => k.pose).ToArray()));

    static readonly int Forward = Animator.StringToHash("Frwd"), Back = Animator.StringToHash("Reverse"), Heli = Animator.StringToHash("Helicopter");

    // Each morph whirs as it starts.
    protected override void OnEnable() => GetComponent<Engine.Audio.AudioSource>()?.Play();

    protected override void LateUpdate()
    {
        if (ani != null)
        {
            var s = ani.GetCurrentAnimatorStateInfo(0);
            float t = Mathx.Clamp01(s.normalizedTime);
            if (s.shortNameHash == Forward) morph = t;
            else if (s.shortNameHash == Back) morph = 1f - t;
            else morph = s.shortNameHash == Heli ? 1f : 0f;
        }
        Apply(morph);
        if (rotor != null) rotor.level = Mathx.Clamp01((morph - SpinFrom) / (1f - SpinFrom));
    }

    public void Apply(float m)
    {
        foreach (var track in tracks)
        {
            var at = track.at;
            int i = 0;
            while (i < at.Length - 1 && m > at[i + 1]) i++;
            PartPose a = track.keys[i], b = track.keys[Math.Min(i + 1, at.Length - 1)];
            float span = i + 1 < at.Length ? at[i + 1] - at[i] : 0f;
            float u = span > 0f ? Mathx.Clamp01((m - at[i]) / span) : (m >= at[i] ? 1f : 0f);
            u = u * u * (3f - 2f * u);
            var p = track.part;
            p.localPosition = Vector3.Lerp(a.position, b.position, u);
            p.localRotation = Mathx.Slerp(a.rotation, b.rotation, u);
            p.localScale = Vector3.Lerp(a.scale, b.scale, u);
        }
    }
}

/// <summary>
/// The transformation object: the robot and its helicopter form in one, posed by
/// <see cref="MorphPose"/>, with the animator whose triggers "Frwd" and "Reverse" run the morph
/// one way or the other, and sparks while it lasts.
/// </summary>
public static class MorphModel
{
    /// <summary>How long the morph takes each way; the transformation waits about as long.</summary>
    public const float ForwardLength = Transformation.ToJetTime, ReverseLength = Transformation.ToRobotTime;
    /// <summary>The robot stands this far below the helicopter's centre.</summary>
    const float RobotDrop = 1.0f;
    const float Hidden = 0.001f;

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("Morph");
        c.AddTrigger(Transformation.ForwardTrigger).AddTrigger(Transformation.ReverseTrigger);
        var sm = c.AddLayer("Base Layer").stateMachine;
        var robot = sm.AddState("Robot", new AnimationClip("Robot", 1f, loop: true));
        var forward = sm.AddState("Frwd", new AnimationClip("Frwd", ForwardLength));
        var heli = sm.AddState("Helicopter", new AnimationClip("Helicopter", 1f, loop: true));
        var reverse = sm.AddState("Reverse", new AnimationClip("Reverse", ReverseLength));
        sm.defaultState = robot;
        // From wherever the object was left: a trigger always starts its morph from the top.
        sm.AddAnyStateTransition(forward).When(Transformation.ForwardTrigger).WithDuration(0f);
        sm.AddAnyStateTransition(reverse).When(Transformation.ReverseTrigger).WithDuration(0f);
        forward.AddTransition(heli).WithExitTime(1f).WithDuration(0f);
        reverse.AddTransition(robot).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    public static (GameObject morph, Animator ani) Create(RobotModel.Paint? paint = null)
    {
        var go = new GameObject("Transformation Morph");
        var robotModel = RobotModel.Build(go.transform, paint);
        robotModel.name = "Robot Model";
        robotModel.localPosition = new Vector3(0f, -RobotDrop, 0f);
        var heli = HeliFormModel.Build(go.transform, paint);

        var ani = go.AddComponent<Animator>(a => a.runtimeAnimatorController = BuildController());
        go.AddComponent<Engine.Audio.AudioSource>(a => { a.clip = HeliFormSounds.Servo; a.playOnAwake = false; a.volume = 0.8f; });
        var spin = go.AddComponent<RotorSpin>(r => { r.main = heli.MainRotor; r.tail = heli.TailRotor; });
        var pose = go.AddComponent<MorphPose>(p => { p.ani = ani; p.rotor = spin; });
        Poses(pose, robotModel, heli);
        pose.Apply(0f);

        var sparks = new GameObject("Morph Sparks", go.transform);
        sparks.AddComponent<ParticleSystem>(s =>
        {
            s.loop = true;
            s.emissionRate = 60f;
            s.startLifetime = new MinMax(0.3f, 0.7f);
            s.startSpeed = new MinMax(3f, 7f);
            s.startSize = new MinMax(0.08f, 0.16f);
            s.startColor = new Color(1f, 0.9f, 0.4f);
            s.endColor = new Color(1f, 0.4f, 0.1f, 0f);
            s.endSize = 0.02f;
            s.gravityModifier = 1f;
            s.shape = ParticleShape.Sphere;
            s.shapeRadius = 1.2f;
            s.simulationSpace = ParticleSpace.World;
            s.material = new Material(Color.white, "Morph Spark") { renderMode = RenderMode.Additive, unlit = true };
        });
        return (go, ani);
    }

    static Transform Joint(Transform model, string name) => model.FindDeep(name) ?? throw new InvalidOperationException($"the robot model has no joint {name}");

    static void Poses(MorphPose pose, Transform robot, HeliFormParts heli)
    {
        // The robot: arms out like wings, legs together and swept back into a tail, then the whole
        // body tips forward nose first and sinks into the growing fuselage.
        var body = PartPose.Of(robot);
        var lying = body.Turned(Mathx.Euler(90f, 0f, 0f)).Moved(new Vector3(0f, RobotDrop + 0.1f, 0.9f)).Scaled(1.35f);
        pose.Add(robot, (0f, body), (0.15f, body.Scaled(1.1f)), (0.38f, lying), (0.66f, lying.Scaled(0.95f)), (0.84f, lying.Scaled(Hidden)));
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var arm = Joint(robot, side + "Arm");
            pose.Add(arm, (0.05f, PartPose.Of(arm)), (0.35f, PartPose.Of(arm).Turned(Mathx.Euler(0f, 0f, 88f * s))));
            var forearm = Joint(robot, side + "Forearm");
            pose.Add(forearm, (0.1f, PartPose.Of(forearm)), (0.35f, PartPose.Of(forearm).Turned(Quaternion.Identity)));
            var leg = Joint(robot, side + "Leg");
            pose.Add(leg, (0.05f, PartPose.Of(leg)), (0.38f, PartPose.Of(leg).Turned(Mathx.Euler(12f, 0f, -4f * s))));
            var shin = Joint(robot, side + "Shin");
            pose.Add(shin, (0.05f, PartPose.Of(shin)), (0.3f, PartPose.Of(shin).Turned(Mathx.Euler(30f, 0f, 0f))), (0.45f, PartPose.Of(shin).Turned(Quaternion.Identity)));
        }
        var head = Joint(robot, "Head");
        pose.Add(head, (0.1f, PartPose.Of(head)), (0.35f, PartPose.Of(head).Moved(new Vector3(0f, -0.25f, 0.05f))));

        // The helicopter grows round it: fuselage and canopy first, the tail boom runs out
        // backwards, the wings and skids fold out, and last the mast rises and the blades swing round.
        Grow(pose, heli.Fuselage, 0.5f, 0.8f, 0.35f);
        Grow(pose, heli.Cockpit, 0.62f, 0.86f, 0.2f);
        var boom = PartPose.Of(heli.TailBoom);
        pose.Add(heli.TailBoom, (0.3f, boom with { scale = new Vector3(0.6f, 0.6f, Hidden) }), (0.62f, boom));
        var wings = PartPose.Of(heli.Wings);
        pose.Add(heli.Wings, (0.4f, wings with { scale = new Vector3(Hidden, 1f, 1f) }), (0.7f, wings));
        var skids = PartPose.Of(heli.Skids);
        pose.Add(heli.Skids, (0.6f, skids.Moved(new Vector3(0f, 0.8f, 0f)).Scaled(0.3f)), (0.85f, skids));
        var lights = PartPose.Of(heli.Lights);
        pose.Add(heli.Lights, (0.8f, lights.Scaled(Hidden)), (0.85f, lights));
        var mast = PartPose.Of(heli.Mast);
        pose.Add(heli.Mast, (0.6f, mast.Moved(new Vector3(0f, -0.8f, 0f)).Scaled(Hidden)), (0.75f, mast.Moved(new Vector3(0f, -0.3f, 0f)).Scaled(0.8f)), (0.85f, mast));
        for (int i = 0; i < heli.Blades.Length; i++)
        {
            // Folded, the blades lie back along the boom, drooping; they swing out to their places.
            var open = PartPose.Of(heli.Blades[i]);
            var folded = open.Turned(Mathx.Euler(6f, 172f + i * 5f, 0f));
            pose.Add(heli.Blades[i], (0.72f, folded), (0.84f + i * 0.03f, open.Turned(Mathx.Euler(0f, i * 360f / heli.Blades.Length, 0f))));
        }
    }

    /// <summary>A part that grows from nothing, <paramref name="overshoot"/> past its size for a moment.</summary>
    static void Grow(MorphPose pose, Transform part, float from, float to, float overshoot)
    {
        var full = PartPose.Of(part);
        float mid = from + (to - from) * 0.75f;
        pose.Add(part, (from, full.Scaled(Hidden)), (mid, full.Scaled(1f + overshoot * 0.3f)), (to, full));
    }
}
