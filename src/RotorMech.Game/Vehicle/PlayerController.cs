using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// The pilot of the helicopter form: every frame it reads the on-screen joystick (or the device
/// tilt), the mouse axes and the throttle strip along the bottom left of the screen, and feeds
/// them to the flight controller.
/// </summary>
public class PlayerController : Behaviour
{
    public FlightSystem? flight;
    public bool Active = true;
    public bool SimpleControl;
    /// <summary>Steer by tilting the device instead of with the joystick.</summary>
    public bool Acceleration;
    public float AccelerationSensitivity = 5f;
    /// <summary>The throttle strip: the bottom-left half of the screen, 50 pixels high.</summary>
    public TouchStrip? sliceTouch;
    public float moveX, moveY;

    public const float ThrottleStripHeight = 50f;
    /// <summary>Mouse steering: a view turn of this many degrees a second deflects the stick fully.</summary>
    public const float MouseFullDegreesPerSecond = 240f;

    protected override void Start()
    {
        flight = GetComponent<FlightSystem>();
        // The scene may hand over a strip its throttle display already shows.
        sliceTouch ??= new TouchStrip(StripArea()) { slideValue = Vector2.Zero };
    }

    static Rect StripArea() => new(0f, 0f, Screen.width / 2f, ThrottleStripHeight);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        moveX = VirtualInput.GetAxis("Horizontal");
        moveY = VirtualInput.GetAxis("Vertical");
        // The mouse steers as the stick does: right turns right, up lifts the nose.
        var turn = PointerLook.Turn();
        if (turn != Vector2.Zero && dt > 0f)
        {
            var m = turn / (MouseFullDegreesPerSecond * dt);
            moveX = Math.Clamp(moveX + m.X, -1f, 1f);
            moveY = Math.Clamp(moveY - m.Y, -1f, 1f);
        }
        var f = flight;
        if (f == null || !Active) return;
        f.SimpleControl = SimpleControl;

        if (Acceleration)
        {
            var a = Input.acceleration;
            var v = new Vector2(a.X, (a.Y + 0.3f) * 0.5f) * AccelerationSensitivity;
            f.FixedX = false; f.FixedY = false; f.FixedZ = true;
            f.AxisControl(v);
            f.yaw += v.X * dt * f.SpeedYaw;
        }
        else
        {
            f.FixedX = true; f.FixedY = false; f.FixedZ = true;
            f.AxisControl(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
            var s = new Vector2(moveX, -moveY);
            if (s.LengthSquared() > 1f) s = Vector2.Normalize(s);
            f.AxisControl(new Vector2(s.X, -s.Y) * AccelerationSensitivity * 0.7f);
            f.yaw += s.X * AccelerationSensitivity * 0.3f * dt * f.SpeedYaw;
        }

        if (sliceTouch is { } strip)
        {
            // The screen may have been resized since the last frame.
            strip.area = StripArea();
            strip.Update();
            f.SpeedUp(strip.slideValue.X);
        }
    }
}
