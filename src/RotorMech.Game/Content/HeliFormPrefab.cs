using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Player;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Content;

/// <summary>The helicopter form as <see cref="HeliFormPrefab.Create"/> made it.</summary>
public sealed class HeliFormRig
{
    public required GameObject Jet;
    public required Rigidbody Body;
    public required FlightSystem Flight;
    public required PlayerController Pilot;
    public required GroundDistance Altitude;
    public required AirspaceEdge Edge;
    public required HeliFormParts Model;
    public required GameObject Crash;
    public required GameObject Camera;
    public required FlightView View;
}

/// <summary>
/// The player's helicopter form: the model on a rigid body with box colliders, the flight
/// controller and its pilot, the crash contacts, the low-altitude warning, a minimap arrow, and as
/// its last child the crash (fire, smoke, debris), inactive until a crash; and the chase camera
/// rig that follows it.
/// </summary>
public static class HeliFormPrefab
{
    /// <summary>Flight values for this map: it is some 240 m across, so the helicopter cruises at
    /// 24 m/s (8 s across) and the throttle takes it toward 36 m/s; it flies fully from 24 m/s, so
    /// its nose drops only when it is slowed. The rates let a held stick dive about 30°, bank
    /// about 25° and turn some 45° a second, and let go it levels out.</summary>
    public const float Speed = 12f, SpeedMax = 24f, SpeedTakeoff = 12f, SpeedPitch = 0.6f, SpeedRoll = 1f, SpeedYaw = 0.6f;
    public const int HitPoints = 200;
    public const float Mass = 1200f;

    public static HeliFormRig Create(Vector3 position, Quaternion rotation, GameObject? warning, RobotModel.Paint? paint = null, string name = "Jet")
    {
        var jet = new GameObject(name) { tag = "Player" };
        jet.transform.SetPositionAndRotation(position, rotation);
        jet.AddComponent<InputContext>(c => c.set = InputBindings.Helicopter);
        var model = HeliFormModel.Build(jet.transform, paint);

        var body = jet.AddComponent<Rigidbody>(b =>
        {
            b.mass = Mass;
            b.useGravity = true;
            // The flight turns the body; a scrape must not spin it.
            b.constraints = RigidbodyConstraints.FreezeRotation;
            b.interpolation = RigidbodyInterpolation.Interpolate;
        });
        jet.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0f, 0.3f); c.size = new Vector3(1.8f, 1.9f, 3.8f); });
        jet.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 0.4f, -3.1f); c.size = new Vector3(0.6f, 1.4f, 3.6f); });
        jet.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, -HeliFormModel.SkidDepth + 0.1f, 0.15f); c.size = new Vector3(1.8f, 0.3f, 2.9f); });
        // The rotor disc: its tips touching a wall is a crash too.
        jet.AddComponent<BoxCollider>(c => { c.center = new Vector3(0f, 1.3f, -0.1f); c.size = new Vector3(6.2f, 0.25f, 6.2f); });
        body.centerOfMass = Vector3.Zero;

        var flight = jet.AddComponent<FlightSystem>(f =>
        {
            f.HP = HitPoints;
            f.Player = true;
            f.Speed = Speed;
            f.SpeedMax = SpeedMax;
            f.SpeedTakeoff = SpeedTakeoff;
            f.SpeedPitch = SpeedPitch;
            f.SpeedRoll = SpeedRoll;
            f.SpeedYaw = SpeedYaw;
        });
        var pilot = jet.AddComponent<PlayerController>(p =>
        {
            p.SimpleControl = true;
            p.sliceTouch = new TouchStrip(default);
        });
        jet.AddComponent<JetCollision>();
        var altitude = jet.AddComponent<GroundDistance>(g => g.warning = warning);
        var edge = jet.AddComponent<AirspaceEdge>(e => e.flight = flight);
        var rotorSound = jet.AddComponent<AudioSource>(a => { a.clip = HeliFormSounds.Rotor; a.loop = true; a.volume = 0.35f; a.playOnAwake = true; a.spatialBlend = 0f; });
        jet.AddComponent<RotorSpin>(r => { r.main = model.MainRotor; r.tail = model.TailRotor; r.flight = flight; r.sound = rotorSound; });
        jet.AddComponent<MinimapIcon>(i => { i.color = new Vector4(0.4f, 0.9f, 1f, 1f); i.shape = MinimapIconShape.Triangle; i.rotateWithObject = true; i.size = 18f; });

        // Last child: the crash.
        var crash = CrashEffect(jet.transform);

        var rig = new GameObject("JetCamera") { tag = Camera.MainCameraTag };
        rig.AddComponent<Camera>(c => { c.fieldOfView = 65f; c.nearClipPlane = 0.3f; c.farClipPlane = 900f; });
        rig.AddComponent<AudioListener>();
        var view = rig.AddComponent<FlightView>(v => v.Target = jet);

        return new HeliFormRig
        {
            Jet = jet, Body = body, Flight = flight, Pilot = pilot, Altitude = altitude, Edge = edge, Model = model,
            Crash = crash, Camera = rig, View = view,
        };
    }

    static GameObject CrashEffect(Transform jet)
    {
        var crash = new GameObject("Crash", jet);
        var additive = new Material(Color.white, "Crash Fire") { renderMode = RenderMode.Additive, unlit = true };
        var smokeMat = new Material(Color.white, "Crash Smoke") { renderMode = RenderMode.Transparent, unlit = true };
        var debrisMat = new Material(new Color(0.15f, 0.14f, 0.13f), "Crash Debris");
        new GameObject("Fire", crash.transform).AddComponent<ParticleSystem>(s =>
        {
            s.emissionRate = 90f; s.startLifetime = new MinMax(0.4f, 0.9f); s.startSpeed = new MinMax(2f, 5f);
            s.startSize = new MinMax(0.8f, 1.6f); s.endSize = 0.2f; s.startColor = new Color(1f, 0.75f, 0.2f); s.endColor = new Color(1f, 0.15f, 0.02f, 0f);
            s.gravityModifier = -0.4f; s.shape = ParticleShape.Sphere; s.shapeRadius = 1f; s.simulationSpace = ParticleSpace.World; s.material = additive;
        });
        new GameObject("Smoke", crash.transform).AddComponent<ParticleSystem>(s =>
        {
            s.emissionRate = 30f; s.startLifetime = new MinMax(2f, 3.5f); s.startSpeed = new MinMax(1.5f, 3f);
            s.startSize = new MinMax(1.5f, 2.5f); s.endSize = 6f; s.startColor = new Color(0.2f, 0.19f, 0.18f, 0.8f); s.endColor = new Color(0.35f, 0.35f, 0.35f, 0f);
            s.gravityModifier = -0.25f; s.shape = ParticleShape.Sphere; s.shapeRadius = 1.2f; s.simulationSpace = ParticleSpace.World; s.material = smokeMat;
        });
        new GameObject("Debris", crash.transform).AddComponent<ParticleSystem>(s =>
        {
            s.loop = false; s.duration = 3f; s.emissionRate = 0f; s.bursts.Add(new ParticleBurst(0f, 45));
            s.startLifetime = new MinMax(1.5f, 2.5f); s.startSpeed = new MinMax(6f, 14f); s.startSize = new MinMax(0.15f, 0.45f); s.endSize = 0.15f;
            s.startColor = new Color(0.2f, 0.2f, 0.2f); s.startColor2 = new Color(0.85f, 0.32f, 0.18f); s.endColor = new Color(0.1f, 0.1f, 0.1f);
            s.gravityModifier = 1.5f; s.shape = ParticleShape.Sphere; s.shapeRadius = 1f; s.simulationSpace = ParticleSpace.World; s.material = debrisMat;
        });
        new GameObject("Glow", crash.transform).AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.5f, 0.15f); l.intensity = 3f; l.range = 25f; });
        crash.AddComponent<AudioSource>(a => { a.clip = HeliFormSounds.Explosion; a.playOnAwake = true; a.volume = 1f; });
        crash.AddComponent<CrashWreck>();
        crash.SetActive(false);
        return crash;
    }
}

/// <summary>Turns a crashed helicopter into a wreck: the pilot and the flight let go, the rotor
/// stops, and the body falls and tumbles where it hit.</summary>
public sealed class CrashWreck : Behaviour
{
    protected override void OnEnable()
    {
        var jet = transform.parent;
        if (jet == null) return;
        if (jet.GetComponent<PlayerController>() is { } pilot) pilot.Active = false;
        if (jet.GetComponent<FlightSystem>() is { } flight) flight.enabled = false;
        if (jet.GetComponent<RotorSpin>() is { } spin) spin.enabled = false;
        if (jet.GetComponent<AudioSource>() is { } engine) engine.Stop();
        if (jet.GetComponent<Rigidbody>() is { } body)
        {
            body.constraints = RigidbodyConstraints.None;
            // A helicopter shot down was made kinematic by its death: a wreck falls all the same.
            body.isKinematic = false;
            body.useGravity = true;
            body.velocity *= 0.2f;
            body.angularVelocity = new Vector3(1.5f, 0.4f, 2.5f);
        }
    }
}
