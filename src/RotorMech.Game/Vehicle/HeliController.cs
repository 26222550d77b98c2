using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// The arcade flight model of a helicopter that carries rotors, guns and an engine sound. It never
/// moves the body itself: an engine force that spools up and down lifts it, the stick tilts it
/// and the tilt becomes horizontal thrust, all through forces and blends of the body's velocities.
/// Every number is the scene's to set; the component sets none of its own.
/// </summary>
public sealed class HeliController : Behaviour
{
    public const string PivotName = "HeliPivot";

    internal Transform? _heliPivot;
    public bool EnableControls;
    public bool MouseControl;
    public float MaxHeight;
    public float MaxSpeed;
    public float MaxAngle;
    internal float _minAngle;
    public float MaxEngineForce;
    public float CurEngineForce;
    public float Acceleration;
    internal float _curAcceleration;
    public float RotationSpeed;
    public float TiltSpeed;
    public float StabilizationForce;
    internal float[] _input = new float[4];
    internal bool _anyInput;
    internal Vector3 _lastPos;
    internal Rigidbody? _rigidbody;
    internal float _forceToTakeOff;

    protected override void Awake()
    {
        _input = new float[4];
        _heliPivot = transform.Find(PivotName);
        _minAngle = 360f - MaxAngle;
        _curAcceleration = Acceleration;
        _rigidbody = GetComponent<Rigidbody>();
        // A helicopter built wrong must say so once and stay parked, not throw every step.
        if (_rigidbody is null || !(MaxEngineForce > 0f))
        {
            Log.Error($"HeliController on {gameObject.name} needs a rigid body and a full engine force above 0; it stays grounded");
            enabled = false;
        }
        if (_heliPivot is null) Log.Warning($"HeliController on {gameObject.name} has no child named \"{PivotName}\"; nothing follows its heading");
    }

    /// <summary>The engine level, 0 to 1 (0 for an engine without a full force).</summary>
    public float GetEngineForceValue() => MaxEngineForce > 0f ? CurEngineForce / MaxEngineForce : 0f;

    /// <summary>Yaw from a rotor strike: the spin heads toward −(engine level × force).</summary>
    public void RotateAround(float force)
    {
        if (!(CurEngineForce > 0f) || _rigidbody is null || !(MaxEngineForce > 0f)) return;
        var w = _rigidbody!.angularVelocity;
        w.Y = Mathx.Lerp(w.Y, -(CurEngineForce / MaxEngineForce) * force, Time.fixedDeltaTime);
        _rigidbody.angularVelocity = w;
    }

    /// <summary>A rotor strike brakes the engine while it runs above three quarters.</summary>
    public void EngineSlowDown(float value)
    {
        if (CurEngineForce > 0.75f * MaxEngineForce)
            CurEngineForce -= Time.fixedDeltaTime * MaxEngineForce * value;
    }

    protected override void Update()
    {
        if (!EnableControls) return;
        if (!MouseControl)
        {
            _input[0] = Input.GetKey(KeyCode.Keypad6) || Input.GetKey(KeyCode.L) ? 1f : 0f;
            _input[1] = Input.GetKey(KeyCode.Keypad4) || Input.GetKey(KeyCode.J) ? 1f : 0f;
            _input[2] = Input.GetKey(KeyCode.Keypad8) || Input.GetKey(KeyCode.I) ? 1f : 0f;
            _input[3] = Input.GetKey(KeyCode.Keypad2) || Input.GetKey(KeyCode.K) ? 1f : 0f;
        }
        else
        {
            SampleAxis(VirtualInput.GetAxis("Horizontal"), 0);
            SampleAxis(VirtualInput.GetAxis("Vertical"), 2);
        }
        _anyInput = _input[0] > 0f || _input[1] > 0f || _input[2] > 0f || _input[3] > 0f;
    }

    /// <summary>An axis writes only the slot on its side, so a stick swung straight across keeps
    /// the old side's value until the axis reads exactly 0.</summary>
    void SampleAxis(float value, int positiveSlot)
    {
        if (value > 0f && value < 2f) _input[positiveSlot] = value;
        else if (value > -2f && value < 0f) _input[positiveSlot + 1] = MathF.Abs(value);
        if (value == 0f) _input[positiveSlot] = _input[positiveSlot + 1] = 0f;
    }

    protected override void FixedUpdate()
    {
        var rb = _rigidbody!;
        float dt = Time.fixedDeltaTime;

        // Engine force.
        _forceToTakeOff = 0.3f * MaxEngineForce;
        CurEngineForce -= 0.6f * dt;
        if (!EnableControls)
            CurEngineForce -= _forceToTakeOff * dt;
        else
        {
            // Exact comparisons: only buttons drive the collective.
            float m = VirtualInput.GetAxis("Move");
            if (m == 0f)
            {
                if (CurEngineForce <= 0.9f * MaxEngineForce) CurEngineForce += 0.9f * MaxEngineForce * dt;
                else CurEngineForce -= 0.9f * MaxEngineForce * dt;
            }
            if (m == 1f)
            {
                CurEngineForce += 0.8f * MaxEngineForce * dt;
                float y = transform.position.Y;
                float sink = y < _lastPos.Y ? (_lastPos.Y - y) * 5000f : 0f;
                rb.AddForce(Vector3.UnitY * (0.8f * CurEngineForce + sink));
            }
            else if (m == -1f)
            {
                CurEngineForce += -0.15f * MaxEngineForce * dt;
                rb.AddForce(-Vector3.UnitY * CurEngineForce * 0.2f);
            }
            else
                // A little under standard gravity: hands off, the helicopter sinks slowly.
                rb.AddForce(Vector3.UnitY * 9.75f * rb.mass);
        }
        if (CurEngineForce <= 0f) CurEngineForce = 0f;
        if (CurEngineForce >= MaxEngineForce) CurEngineForce = MaxEngineForce;

        // The pivot keeps the heading and the position, never the tilt.
        if (_heliPivot != null)
        {
            _heliPivot.position = transform.position;
            var q = transform.rotation;
            var own = _heliPivot.rotation;
            _heliPivot.rotation = Quaternion.Normalize(new Quaternion(0f, q.Y, 0f, own.W));
        }

        var e = transform.localEulerAngles;
        float p = e.X, r = e.Z;
        var forward = transform.forward;
        var right = transform.right;

        // Yaw.
        if (EnableControls)
        {
            if (VirtualInput.GetAxis("Rotate") == 1f) BlendYaw(rb, RotationSpeed, dt);
            if (VirtualInput.GetAxis("Rotate") == -1f) BlendYaw(rb, -RotationSpeed, dt);
            if (VirtualInput.GetAxis("Rotate") == 0f) BlendYaw(rb, 0f, dt * StabilizationForce);
        }

        // Tilt toward the stick, inside the window only; each blend also damps the spin.
        if (InWindow(r)) BlendSpin(rb, -forward * TiltSpeed * _input[0], dt);
        if (InWindow(r)) BlendSpin(rb, forward * TiltSpeed * _input[1], dt);
        if (InWindow(p)) BlendSpin(rb, right * TiltSpeed * _input[2], dt);
        if (InWindow(p)) BlendSpin(rb, -right * TiltSpeed * _input[3], dt);

        if (rb.velocity.Length() > MaxSpeed) rb.velocity = Vector3.Normalize(rb.velocity) * MaxSpeed;

        // Thrust from the attitude, in the body's own frame.
        if (p > 180f) rb.AddRelativeForce(new Vector3(0f, 0f, -_curAcceleration * (360f - p)));
        else rb.AddRelativeForce(new Vector3(0f, 0f, p * _curAcceleration));
        if (r > 180f) rb.AddRelativeForce(new Vector3(_curAcceleration * (360f - r), 0f, 0f));
        else rb.AddRelativeForce(new Vector3(-(r * _curAcceleration), 0f, 0f));

        // On its side the rotor pushes nowhere useful.
        if (r > 80f && r < 100f && _curAcceleration > 0f) _curAcceleration -= 10f * dt;
        if (r > 260f && r < 280f && _curAcceleration > 0f) _curAcceleration -= 10f * dt;
        if (_curAcceleration < Acceleration) _curAcceleration += 2f * dt;

        // Beyond the window it rights itself; the same strength serves both sides.
        float kp = TiltSpeed * (p * StabilizationForce * 0.01f);
        if (MaxAngle < p && p < 180f) BlendSpin(rb, -right * kp, dt);
        else if (180f < p && p < _minAngle) BlendSpin(rb, right * kp, dt);
        float kr = TiltSpeed * (r * StabilizationForce * 0.01f);
        if (MaxAngle < r && r < 180f) BlendSpin(rb, -forward * kr, dt);
        else if (180f < r && r < _minAngle) BlendSpin(rb, forward * kr, dt);

        // Stick released on an axis: back to level.
        if (_input[0] == 0f && _input[1] == 0f)
        {
            if (180f < r && r < 360f) BlendSpin(rb, forward * ((360f - r) * 0.1f), dt);
            if (0f < r && r < 180f) BlendSpin(rb, -forward * (r * 0.1f), dt);
        }
        if (_input[2] == 0f && _input[3] == 0f)
        {
            if (180f < p && p < 360f) BlendSpin(rb, right * ((360f - p) * 0.1f), dt);
            if (0f < p && p < 180f) BlendSpin(rb, -right * (p * 0.1f), dt);
        }

        if (!_anyInput) rb.velocity = Mathx.Lerp(rb.velocity, Vector3.Zero, dt * 0.2f);

        float height = transform.position.Y;
        if (height > MaxHeight) rb.velocity = Mathx.Lerp(rb.velocity, -Vector3.UnitY * (height - MaxHeight), dt);

        _lastPos = transform.position;
    }

    bool InWindow(float angle) => angle < MaxAngle || angle > _minAngle;

    static void BlendSpin(Rigidbody rb, Vector3 target, float t) => rb.angularVelocity = Mathx.Lerp(rb.angularVelocity, target, t);

    static void BlendYaw(Rigidbody rb, float target, float t)
    {
        var w = rb.angularVelocity;
        w.Y = Mathx.Lerp(w.Y, target, t);
        rb.angularVelocity = w;
    }
}
