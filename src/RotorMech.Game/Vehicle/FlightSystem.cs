using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// Flies an aircraft: it keeps a wanted orientation that the pitch, yaw and roll rates turn every
/// physics step, turns the body toward it and sets the body's velocity outright, a speed along the
/// nose plus a stall sink that builds while the aircraft is slow or diving. An aircraft has hit
/// points like every other unit.
/// </summary>
public class FlightSystem : DamageManager
{
    public float AccelerationSpeed = 0.5f;
    public float Speed = 50f;
    public float SpeedMax = 60f;
    public float RotationSpeed = 10f;
    /// <summary>At twice this speed the aircraft flies fully; slower, its nose drops and it sinks.</summary>
    public float SpeedTakeoff = 40f;
    public float SpeedPitch = 2f;
    public float SpeedRoll = 3f;
    public float SpeedYaw = 1f;
    public float DampingTarget = 10f;
    public bool AutoPilot;
    /// <summary>The throttle's part of the speed.</summary>
    public float MoveSpeed;
    /// <summary>The flying speed of the last physics step.</summary>
    public float VelocitySpeed;
    public bool SimpleControl;
    public bool FollowTarget;
    public Vector3 PositionTarget;
    public Vector3 positionTarget;
    /// <summary>The weapons on this object; the flight does not use them.</summary>
    public WeaponController? WeaponControl;
    /// <summary>The orientation the body turns toward.</summary>
    public Quaternion mainRot = Quaternion.Identity;
    /// <summary>Rotation rates, degrees per physics step.</summary>
    public float roll, pitch, yaw;
    /// <summary>Limits of the stick: x for roll, y for pitch.</summary>
    public Vector2 LimitAxisControl = new(2f, 1f);
    public bool FixedX, FixedY, FixedZ;
    /// <summary>A landing request for the current physics step only.</summary>
    public bool IsLanding;
    /// <summary>Accumulated sink speed, never above 0.</summary>
    public float gravityVelocity;
    public float normalFlySpeed;
    public float speedDelta;

    Rigidbody? body;
    Quaternion? autoHeading;

    /// <summary>Replaces the damage receiver's start: no name logged, no animator taken.</summary>
    protected override void Start()
    {
        WeaponControl = GetComponent<WeaponController>();
        MoveSpeed = Speed;
        body = GetComponent<Rigidbody>();
        if (body != null) body.velocity = Vector3.Zero;
    }

    float FlyFraction => Mathx.Clamp01(VelocitySpeed / (2f * SpeedTakeoff));

    /// <summary>Steering, once a frame: x rolls, y pitches, both within <see cref="LimitAxisControl"/>.</summary>
    public void AxisControl(Vector2 axis)
    {
        float dt = Time.deltaTime;
        if (SimpleControl) LimitAxisControl.Y = LimitAxisControl.X;
        if (!IsLanding)
            roll = Mathx.Lerp(roll, Math.Clamp(axis.X, -LimitAxisControl.X, LimitAxisControl.X) * SpeedRoll, dt);
        if (VelocitySpeed > SpeedTakeoff || !IsLanding)
            // A slow aircraft answers the stick's pitch slowly.
            pitch = Mathx.Lerp(pitch, Math.Clamp(axis.Y, -LimitAxisControl.Y, LimitAxisControl.Y) * SpeedPitch, FlyFraction * dt);
    }

    /// <summary>Throttle, once a frame: any value above 0 accelerates toward <see cref="SpeedMax"/>.</summary>
    public void SpeedUp(float delta)
    {
        float d = MathF.Max(delta, 0f);
        if (d > 0f) MoveSpeed = Mathx.Lerp(MoveSpeed, SpeedMax, Time.deltaTime * AccelerationSpeed);
        speedDelta = d;
    }

    public void Landing() => IsLanding = true;

    /// <summary>The unit's death; the player's helicopter shot down also goes the way of a crash,
    /// burning and falling, rather than hanging dead in the air.</summary>
    public override void Dead()
    {
        base.Dead();
        if (Player && !Fighters) GetComponent<JetCollision>()?.ShowWreck();
    }

    protected override void FixedUpdate()
    {
        body ??= GetComponent<Rigidbody>();
        if (body == null) return;
        float h = Time.fixedDeltaTime;
        normalFlySpeed = FlyFraction;

        Vector3 w;
        if (!AutoPilot)
        {
            float p = pitch + (IsLanding ? 0f : (1f - normalFlySpeed) * 0.5f);
            mainRot = Quaternion.Normalize(mainRot * Mathx.Euler(p, yaw, -roll));
            if (SimpleControl)
            {
                var e = Mathx.ToEuler(mainRot);
                if (FixedX) e.X = 1f;
                if (FixedY) e.Y = 1f;
                if (FixedZ) e.Z = 1f;
                mainRot = Mathx.Nlerp(mainRot, Mathx.Euler(e), 2f * h);
            }
            w = Vector3.Transform(Vector3.UnitZ, body.rotation) * VelocitySpeed;
            body.MoveRotation(Mathx.Nlerp(body.rotation, mainRot, h * RotationSpeed));
        }
        else
        {
            w = AutoPilotStep(h);
        }

        if (IsLanding)
        {
            var e = Mathx.ToEuler(mainRot);
            gravityVelocity = 0f;
            mainRot = Mathx.Nlerp(mainRot, Mathx.Euler(1f, e.Y, 1f), 2f * h);
        }
        else if (body.useGravity)
        {
            var g = Physics.gravity;
            float n = Mathx.Clamp01(VelocitySpeed / (2f * SpeedTakeoff));
            float d = Vector3.Dot(Mathx.NormalizedOrZero(g), Mathx.NormalizedOrZero(w) + Vector3.UnitY * 0.5f);
            gravityVelocity = MathF.Min(gravityVelocity + h * g.Y * ((1f - n) + d), 0f);
            w.Y += gravityVelocity;
        }

        yaw = Mathx.Lerp(yaw, 0f, h);
        // The step adds gravity after this change; take it off here, so the velocity comes out as w.
        var change = w - body.velocity;
        if (body.useGravity && !body.isKinematic) change -= Physics.gravity * h;
        body.AddForce(change, ForceMode.VelocityChange);

        if (IsLanding)
        {
            roll = Mathx.Lerp(roll, 0f, 0.5f);
            VelocitySpeed = MoveSpeed;
            if (speedDelta < 1f) MoveSpeed = Mathx.Lerp(MoveSpeed, 0f, h * 0.2f);
        }
        else
        {
            VelocitySpeed = Speed + MoveSpeed;
            if (speedDelta < 1f) MoveSpeed = Mathx.Lerp(MoveSpeed, Speed, h * 0.1f);
        }
        IsLanding = false;
    }

    /// <summary>Steepest bank of a computer-flown turn, degrees.</summary>
    public const float AutoPilotMaxBank = 60f;
    /// <summary>Degrees a computer-flown aircraft turns per second for each unit of <see cref="RotationSpeed"/>.</summary>
    public const float AutoPilotTurnPerSpeed = 9f;

    /// <summary>Computer-flown aircraft. The aim point <see cref="positionTarget"/> trails
    /// <see cref="PositionTarget"/> by <see cref="DampingTarget"/>; the nose turns toward it at a
    /// fixed rate (<see cref="RotationSpeed"/> × 9 degrees a second), banking into the turn by how
    /// far the aim point lies to the side, up to 60°. A target behind is reached by the same turn
    /// carried on, a loop rather than a flip. Without a target to follow it flies straight on.</summary>
    Vector3 AutoPilotStep(float h)
    {
        var b = body!;
        var pos = transform.position;
        if (FollowTarget)
        {
            if (positionTarget == Vector3.Zero) positionTarget = PositionTarget;
            positionTarget = Mathx.Lerp(positionTarget, PositionTarget, h * DampingTarget);
            // The heading without the bank: the bank is shown on top of it.
            var heading = autoHeading ??= Mathx.LookRotation(Vector3.Transform(Vector3.UnitZ, b.rotation), Vector3.UnitY);
            var to = positionTarget - pos;
            if (to.LengthSquared() > 1e-4f)
            {
                var dir = Vector3.Normalize(to);
                var forward = Vector3.Transform(Vector3.UnitZ, heading);
                // Straight behind there is no side to turn to: take the right.
                if (Vector3.Dot(forward, dir) < -0.999f) dir = Vector3.Transform(Vector3.UnitX, heading);
                var wanted = Mathx.LookRotation(dir, Vector3.UnitY);
                float angle = Mathx.Angle(heading, wanted);
                float step = RotationSpeed * AutoPilotTurnPerSpeed * h;
                heading = angle <= step ? wanted : Mathx.Slerp(heading, wanted, step / angle);
                var side = Vector3.Transform(dir, Quaternion.Inverse(heading)).X;
                float bank = -Math.Clamp(side * 2f, -1f, 1f) * AutoPilotMaxBank;
                roll = Mathx.Lerp(roll, bank, h * 3f);
            }
            else roll = Mathx.Lerp(roll, 0f, h * 3f);
            mainRot = heading;
            autoHeading = heading;
            var shown = Quaternion.Normalize(heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathx.Deg2Rad));
            b.MoveRotation(shown);
            return Vector3.Transform(Vector3.UnitZ, heading) * VelocitySpeed;
        }
        return Vector3.Transform(Vector3.UnitZ, b.rotation) * VelocitySpeed;
    }
}
