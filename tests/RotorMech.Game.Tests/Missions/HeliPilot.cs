using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Missions;

/// <summary>
/// A player's hand on the mouse flying the helicopter form, closed loop: every frame it reads where
/// the helicopter and its quarry are and moves the mouse (and holds the fire buttons) for that frame
/// only, so that a fight that goes a little differently is flown differently rather than lost. It
/// keeps off the ground and the scenery ahead before anything else, passes a quarry it came too close
/// to and turns back onto it from farther out, and fires while the nose (and its lock) is on it.
/// </summary>
sealed class HeliPilot
{
    readonly HeadlessHost host;
    readonly Transformation t;
    InputState Devices => host.Context.Input;

    /// <summary>Below this height the pilot climbs, whatever it is after.</summary>
    public float Floor = 22f;
    /// <summary>Closer than this the pilot stops turning onto a quarry off its nose and flies on.</summary>
    public float TooClose = 30f;
    /// <summary>Having flown on, it turns back once the quarry is this far.</summary>
    public float ComeRound = 100f;
    /// <summary>The height it flies at while it waits for a chaser to overshoot, and the most it climbs to.</summary>
    public float Cruise = 60f, Ceiling = 140f;
    /// <summary>Where the fight belongs: the pilot heads back here when it has strayed farther than <see cref="ArenaRadius"/>.</summary>
    public Vector3? Arena;
    public float ArenaRadius = 80f;
    /// <summary>The gun's reach as the pilot uses it.</summary>
    public float GunRange = 220f;

    bool extending;
    Vector3? lastNose;
    /// <summary>Seconds ahead the pilot reckons the nose's turn and pitch.</summary>
    public float TurnLead = 0.5f, PitchLead = 0.3f;
    /// <summary>The tightest circle the helicopter flies at its lowest speed, roughly, in metres.</summary>
    const float TurnRadius = 45f;
    /// <summary>What the pilot saw last, for a failure's trace.</summary>
    public string State { get; private set; } = "";
    public string Safety { get; private set; } = "";
    GameObject? lastFoe;

    public HeliPilot(HeadlessHost host)
    {
        this.host = host;
        t = GameObject.Find(HeliFormScene.TransformationName)!.GetComponent<Transformation>()!;
    }

    public Transform Jet => t.Jet!.transform;
    Rigidbody Body => t.Jet!.GetComponent<Rigidbody>()!;
    public FlightSystem Health => t.Jet!.GetComponent<FlightSystem>()!;
    public WeaponLauncher Gun => t.Jet!.GetComponentsInChildren<WeaponLauncher>().Single(w => w.name == "Nose Gun");

    /// <summary>T, and the morph and the camera's hand-over waited out.</summary>
    public void Morph()
    {
        Devices.TapKey(KeyCode.T);
        Assert.True(host.RunUntil(() => t.Jet!.activeInHierarchy, Transformation.ToJetTime + 0.5f), "T did not bring the helicopter");
        host.StepSeconds(Transformation.CameraHandOver + 0.1f);
    }

    /// <summary>Lets go of every control the pilot holds.</summary>
    public void Release()
    {
        Devices.SetKey(KeyCode.Mouse0, false);
        Devices.SetKey(KeyCode.Mouse1, false);
    }

    /// <summary>One frame flying toward <paramref name="point"/>, minding the ground.</summary>
    /// <summary>One frame flying through <paramref name="point"/>, minding the ground: a point it
    /// would only circle it passes and comes back to from farther out.</summary>
    public void FlyToward(Vector3 point)
    {
        var to = point - Jet.position;
        float dist = to.Length(), off = Mathx.Angle(Jet.forward, to);
        if (lastFoe is not null) { lastFoe = null; extending = false; }
        if (!extending && off > 10f && dist < ComeRound * 0.9f && dist < 10f + 1.2f * TurnRadius * off * Mathx.Deg2Rad) extending = true;
        if (extending && dist > ComeRound) extending = false;
        Steer(extending ? Flat(Jet.forward) : to);
        Release();
        host.Step();
    }

    /// <summary>The quarry to go for: the one being fought while it flies (switching spoils every
    /// pass), else the best placed ahead of the nose.</summary>
    public GameObject Choose(IReadOnlyList<GameObject> foes, GameObject? current)
    {
        var jet = Jet;
        float Cost(GameObject f)
        {
            var to = f.transform.position - jet.position;
            return to.Length() * (1f + Mathx.Angle(jet.forward, to) / 45f);
        }
        var best = foes.MinBy(Cost)!;
        if (current is null || !current || !foes.Contains(current)) return best;
        return current;
    }

    /// <summary>One frame of the fight against <paramref name="foe"/>.</summary>
    public void Attack(GameObject foe)
    {
        if (foe != lastFoe) { lastFoe = foe; extending = false; }
        var jet = Jet;
        var at = Centre(foe);
        var to = at - jet.position;
        float dist = to.Length();
        // Lead a moving quarry by the rounds' flight time.
        var velocity = foe.GetComponent<Rigidbody>()?.velocity ?? Vector3.Zero;
        at += velocity * (dist / 160f);
        var lead = at - jet.position;
        float off = Mathx.Angle(jet.forward, lead);
        State = $"d {dist:F0} off {off:F1} ext {extending} lock {Locked(foe)}";

        // A slow quarry too close to come round onto: fly on and turn back from farther out. A fast
        // one comes round by itself; turn onto it, and over it rather than into it.
        bool slow = velocity.Length() < 8f;
        if (slow && !extending && (dist < 25f || (off > 10f && dist < ComeRound * 0.9f && dist < TooClose + 1.2f * TurnRadius * off * Mathx.Deg2Rad))) extending = true;
        if (extending && dist > ComeRound) extending = false;
        var goal = lead;
        // A fast one behind is chasing: fly on straight and level, let it overshoot, and it comes
        // out in front, or turns back to meet the nose head-on.
        bool closing = Vector3.Dot(velocity - Body.velocity, to) < 0f;
        if (!slow && off > 100f && closing)
        {
            // Straight on, or back toward the fighting ground once it has strayed from it.
            var away = Arena is { } a && Vector2.Distance(new(a.X, a.Z), new(jet.position.X, jet.position.Z)) > ArenaRadius ? Flat(a - jet.position) : Flat(jet.forward);
            goal = away + new Vector3(0f, (Cruise - jet.position.Y) / 200f, 0f);
        }
        // Strayed far from the fighting ground: back to it, whatever follows.
        if (Arena is { } home && Vector2.Distance(new(home.X, home.Z), new(jet.position.X, jet.position.Z)) > 1.6f * ArenaRadius)
            goal = Flat(home - jet.position) + new Vector3(0f, (Cruise - jet.position.Y) / 200f, 0f);
        bool ramming = dist < 30f && Vector3.Dot(jet.forward, to) > 0f;
        if (extending || ramming) goal = Flat(jet.forward) + new Vector3(0f, ramming ? 0.8f : 0f, 0f);
        bool safe = Steer(goal);

        bool onIt = !extending && !ramming && dist < GunRange;
        // The lock draws the rounds onto it within a few degrees of the nose.
        bool locked = Locked(foe);
        Devices.SetKey(KeyCode.Mouse0, onIt && off < (locked ? 6f : 3f));
        // A rocket's blast forgives a near miss; never so near that it catches the helicopter.
        Devices.SetKey(KeyCode.Mouse1, onIt && off < (locked ? 5f : 2f) && dist > 25f && dist < 120f);
        host.Step();
    }

    /// <summary>Moves the mouse to turn the nose along <paramref name="wanted"/>, unless the ground or
    /// scenery is near, when it levels and climbs. Returns whether it steered where it was asked.</summary>
    bool Steer(Vector3 wanted)
    {
        var jet = Jet;
        var nose = jet.forward;
        var v = Body.velocity;
        // The floor is over whatever lies under the next seconds of flight: roofs as well as the ground.
        float floor = Floor + ScenerySoon(jet.position, v);
        bool low = jet.position.Y < floor;
        RaycastHit hit = default;
        bool blocked = v.LengthSquared() > 1f &&
            Physics.SphereCast(jet.position, 2f, Vector3.Normalize(v), out hit, v.Length() * 2.5f, ~WeaponSystem.PassThroughLayers, QueryTriggerInteraction.Ignore)
            // Scenery ahead, or anything else about to be rammed (a hovering drone stops the helicopter dead).
            && (hit.collider.gameObject.CompareTag(LoseTags.Scene) || (hit.distance < 20f && !hit.transform.IsChildOf(jet)));
        var dir = Mathx.NormalizedOrZero(wanted);
        // The restricted column loses the mission: heading for it, break away from it.
        bool zone = Heading(jet.position, v, Content.Hazards.RestrictedCentre, Content.Hazards.RestrictedRadius + 30f);
        if (zone) dir = Vector3.Normalize(Flat(jet.position - Content.Hazards.RestrictedCentre) + new Vector3(0f, dir.Y, 0f));
        if (jet.position.Y > Ceiling && dir.Y > -0.1f) dir = Vector3.Normalize(Flat(dir) + new Vector3(0f, -0.1f, 0f));
        if (blocked)
            // A wall ahead: climb and turn off it.
            dir = Vector3.Normalize(Flat(nose) + Flat(hit.normal) + new Vector3(0f, 1.2f, 0f));
        else if (low)
            // Wings level and nose up: keep the heading (or the turn off the column), climb.
            dir = Vector3.Normalize((zone ? Flat(dir) : Flat(nose)) + new Vector3(0f, 1f, 0f));
        else
        {
            // Never dive so steep that the floor comes up faster than the pull-out.
            float floorDive = -Math.Clamp((jet.position.Y - floor) / 60f, 0.05f, 0.7f);
            if (dir.Y < floorDive) dir = Vector3.Normalize(Flat(dir) + new Vector3(0f, floorDive, 0f));
        }
        // The nose carries on turning for a while after the stick is let go: steer on where it is
        // heading a moment from now, not where it points.
        float heading = Heading(nose), elevation = Elevation(nose), dt = host.FrameDelta;
        float yawRate = lastNose is { } n ? Mathx.DeltaAngle(Heading(n), heading) / dt : 0f;
        float pitchRate = lastNose is { } m ? (elevation - Elevation(m)) / dt : 0f;
        lastNose = nose;
        float yawOff = Mathx.DeltaAngle(heading + yawRate * TurnLead, Heading(dir));
        float pitchOff = Elevation(dir) - (elevation + pitchRate * PitchLead);
        var stick = new Vector2(Math.Clamp(yawOff / 8f, -1f, 1f), Math.Clamp(pitchOff / 8f, -1f, 1f));
        if (low && !blocked && !zone) stick.X = 0f;
        Devices.AddMouseMotion(stick * (PlayerController.MouseFullDegreesPerSecond * host.FrameDelta / PointerLook.DegreesPerPixel));
        Safety = $"{(low ? "low " : "")}{(blocked ? "blocked " : "")}{(zone ? "zone " : "")}floor {floor:F0} v {v.Length():F0} stick {stick.X:F2},{stick.Y:F2}";
        return !(low || blocked || zone);
    }

    /// <summary>The height of the highest scenery under the next few seconds of flight, or near
    /// enough that a turn could bring it there.</summary>
    static float ScenerySoon(Vector3 from, Vector3 velocity)
    {
        float top = 0f;
        for (float ahead = 0f; ahead <= 4.5f; ahead += 0.5f) top = MathF.Max(top, SceneryUnder(from + velocity * ahead));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            top = MathF.Max(top, SceneryUnder(from + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 45f));
        }
        return top;
    }

    static float SceneryUnder(Vector3 at)
    {
        var above = at with { Y = SceneBuilders.GamePlayScene.CeilingHeight - 1f };
        // A wide probe: a corner the path only grazes is still in the way.
        return Physics.SphereCast(above, 8f, -Vector3.UnitY, out var hit, SceneBuilders.GamePlayScene.CeilingHeight, ~WeaponSystem.PassThroughLayers, QueryTriggerInteraction.Ignore)
            && hit.collider.gameObject.CompareTag(LoseTags.Scene) ? hit.point.Y : 0f;
    }

    /// <summary>Whether the next few seconds of flight at <paramref name="velocity"/> pass within
    /// <paramref name="radius"/> of <paramref name="point"/> (on the map).</summary>
    static bool Heading(Vector3 from, Vector3 velocity, Vector3 point, float radius)
    {
        for (float ahead = 0f; ahead <= 4f; ahead += 0.5f)
        {
            var d = from + velocity * ahead - point;
            if (new Vector2(d.X, d.Z).Length() < radius) return true;
        }
        return false;
    }

    /// <summary>Whether the current launcher (the one fired last) holds a lock on <paramref name="foe"/>.</summary>
    bool Locked(GameObject foe) => t.Jet!.GetComponentsInChildren<WeaponLauncher>().Any(w => w.OnActive && w.target == foe);

    static Vector3 Centre(GameObject foe) =>
        foe.GetComponent<CapsuleCollider>() is { } c ? foe.transform.position + c.center : foe.transform.position;

    static Vector3 Flat(Vector3 v) => Mathx.NormalizedOrZero(v with { Y = 0f });
    static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
    static float Elevation(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * Mathx.Rad2Deg;
}
