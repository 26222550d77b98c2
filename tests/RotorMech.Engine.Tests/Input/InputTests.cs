/*
 * Checks how raw device state becomes what game code reads: keys, eased and raw axes, buttons,
 * touches and the captured cursor. Tests change devices on host.Context.Input, call host.Step() to
 * turn those changes into a frame, then read the static Input and VirtualInput. Input is aliased
 * as In because the plain name would mean the enclosing test namespace. Many expected values
 * depend on the frame length, so changing a host's frameDelta changes the numbers.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;
using In = RotorMech.Engine.Input.Input;

namespace RotorMech.Engine.Tests.Input;

public class InputTests
{
    /// <summary>A host whose bindings are those of context <paramref name="set"/> (no scene says otherwise).</summary>
    static HeadlessHost Host(string set = InputBindings.Robot, float frameDelta = 1f / 60f)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        // Set before the first step, so the very first frame already uses this set.
        host.Context.GetService<InputBindings>().defaultSet = set;
        return host;
    }

    [Fact]
    public void Key_presses_show_for_exactly_one_frame_even_when_tapped_between_frames()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        // Pressed and released before any frame ran. Down, up and held must then all be true in
        // one frame, or game code polling once per frame would miss the tap.
        input.TapKey(KeyCode.R);
        host.Step();
        Assert.True(In.GetKeyDown(KeyCode.R));
        Assert.True(In.GetKeyUp(KeyCode.R));
        Assert.True(In.GetKey(KeyCode.R));
        host.Step();
        Assert.False(In.GetKeyDown(KeyCode.R) || In.GetKeyUp(KeyCode.R) || In.GetKey(KeyCode.R));

        input.SetKey(KeyCode.Escape, true);
        // The press belongs to the first of these three frames, so by the third the key is held
        // but no longer newly down.
        host.Step(3);
        Assert.True(In.GetKey(In.BackKey));
        Assert.False(In.GetKeyDown(KeyCode.Escape));
        input.SetKey(KeyCode.Escape, false);
        host.Step();
        Assert.True(In.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Engine_axes_ease_keys_in_and_out_while_raw_axes_jump()
    {
        using var host = Host(frameDelta: 0.1f);
        var input = host.Context.Input;
        input.SetKey(KeyCode.D, true);
        host.Step();
        // Keys ease at 3 units per second: 0.1 s gives 0.3. Five more frames would add up to 1.8,
        // which is held at 1.
        Assert.Equal(0.3f, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
        host.Step(5);
        Assert.Equal(1f, In.GetAxis("Horizontal"));

        // The opposite key snaps through 0 instead of easing across it.
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.LeftArrow, true);
        host.Step();
        // Easing on from 1 would give 0.7 here; the axis first drops to 0 and then moves 0.3 the
        // other way.
        Assert.Equal(-0.3f, In.GetAxis("Horizontal"), 4);
        input.SetKey(KeyCode.LeftArrow, false);
        host.Step();
        // Letting go eases back at the same rate, so one frame takes -0.3 to 0.
        Assert.Equal(0f, In.GetAxis("Horizontal"), 4);

        // A stick reads as it is, past its dead zone.
        input.SetGamepad(true, "pad");
        input.SetGamepadStick(left: true, new Vector2(0f, 0.6f));
        host.Step();
        // The range past a dead zone of 0.2 is stretched back to 0 to 1: (0.6 - 0.2) / 0.8 = 0.5.
        // It arrives in one frame, so sticks are not eased as keys are.
        Assert.Equal(0.5f, In.GetAxis("Vertical"), 4);
        Assert.Equal(0.5f, VirtualInput.GetAxis("Vertical"), 4);
    }

    /// <summary>
    /// The dead zone works on the vector's length, not on each axis. A length of exactly 0.2 still
    /// counts as rest, results are capped at 1, and NaN becomes zero so that it cannot spread into
    /// movement.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.5f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)] // a square gate's corner reads length 1, not 1.41
    [InlineData(float.NaN, 0f, 0f)]
    public void Sticks_have_a_radial_dead_zone(float x, float y, float length)
    {
        Assert.Equal(length, InputState.ApplyRadialDeadZone(new Vector2(x, y), 0.2f).Length(), 4);
    }

    [Fact]
    public void Keys_feed_the_virtual_axes_without_overriding_scripts_when_idle()
    {
        using var host = Host();
        var input = host.Context.Input;
        // Stands for a script or on-screen stick writing the axis. Idle keys must leave the value
        // alone for as many frames as pass.
        VirtualInput.SetAxis("Horizontal", 0.4f);
        host.Step(2);
        Assert.Equal(0.4f, VirtualInput.GetAxis("Horizontal"));

        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.A, true);
        host.Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
        Assert.Equal(-1f, VirtualInput.GetAxis("Horizontal"));
        input.SetKey(KeyCode.W, false);
        input.SetKey(KeyCode.A, false);
        host.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
        // Once a key has driven the axis, its release writes 0; the script's earlier 0.4 does not
        // come back.
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));

        // Bound keys press virtual buttons in the frame their press is seen.
        In.bindings.BindVirtualButton("Sonar", KeyCode.G);
        input.SetKey(KeyCode.G, true);
        host.Step();
        Assert.True(VirtualInput.GetButtonDown("Sonar"));
    }

    [Fact]
    public void Engine_buttons_follow_their_keys_mouse_and_gamepad()
    {
        using var host = Host();
        var input = host.Context.Input;
        input.SetKey(KeyCode.Space, true);
        input.SetKey(KeyCode.Tab, true);
        host.Step();
        Assert.True(In.GetButtonDown("Jump"));
        Assert.True(In.GetButtonDown("Fire3"));
        input.SetKey(KeyCode.Space, false);
        host.Step();
        Assert.True(In.GetButtonUp("Jump"));

        // The guns' buttons are the arcade helicopter's.
        host.Context.GetService<InputBindings>().defaultSet = InputBindings.ArcadeHelicopter;
        input.SetGamepad(true, "pad");
        input.SetGamepadTrigger(left: false, 0.9f);
        host.Step();
        Assert.True(In.GetButtonDown("Fire1"));
        // A trigger pulled to 0.9 counts as a pressed button, and the axis of that name reads a
        // full 1 rather than the trigger's travel.
        Assert.Equal(1f, In.GetAxis("Fire1"));
        input.SetGamepadTrigger(left: false, 0f);
        // Trigger and mouse change in the same frame, and each must show on its own button: Fire1
        // goes up while Fire2 goes down.
        input.SetMouseButton(1, true);
        host.Step();
        Assert.True(In.GetButtonUp("Fire1"));
        Assert.True(In.GetButton("Fire2"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.Equal(0f, In.GetAxis("Fier1"));
        Assert.False(In.GetButton("Fier1"));
        // Two reads through two different methods leave one warning, so a wrong name polled every
        // frame does not flood the log.
        Assert.Equal(1, host.LogSink.Count("Input axis or button \"Fier1\" is not set up"));
    }

    [Fact]
    public void The_mouse_is_touch_zero_with_phases()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        // The pointer is placed a frame before the press, so the touch begins with no movement of
        // its own.
        input.SetMousePosition(new Vector2(100f, 50f));
        host.Step();
        Assert.Equal(0, In.touchCount);
        input.SetMouseButton(0, true);
        host.Step();
        Assert.Equal(new Touch(0, new Vector2(100f, 50f), Vector2.Zero, TouchPhase.Began) { deltaTime = 1f / 60f }, In.GetTouch(0));
        input.SetMousePosition(new Vector2(110f, 50f));
        host.Step();
        // The delta is the travel since the previous frame: 110 - 100 = 10.
        Assert.Equal((TouchPhase.Moved, new Vector2(10f, 0f)), (In.GetTouch(0).phase, In.GetTouch(0).deltaPosition));
        host.Step();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).phase);
        input.SetMouseButton(0, false);
        host.Step();
        // The touch outlives the button by one frame so that game code can see Ended; only then
        // does the count drop to 0.
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).phase);
        host.Step();
        Assert.Equal(0, In.touchCount);
        Assert.Equal(new Vector3(0f, 0f, -1f), In.acceleration);
    }

    [Fact]
    public void The_cursor_is_captured_only_for_the_gameplay_scene_while_it_runs_focused_without_Alt()
    {
        using var host = Host();
        // captureCursor is the scene's request and cursorCaptured the outcome, worked out again as
        // frames run from the request, Alt, the time scale and the focus.
        host.SetBuildList([new SceneDefinition("GamePlay", _ => In.captureCursor = true), new SceneDefinition("MainMenu", _ => { })]);
        host.LoadScene("GamePlay");
        var input = host.Context.Input;
        host.Step();
        Assert.True(In.cursorCaptured);

        input.AddMouseMotion(new Vector2(25f, -10f));
        host.Step();
        // Mouse axes are the travel times 0.1, so 25 gives 2.5 and -10 gives -1, while
        // mouseLookDelta keeps the unscaled travel.
        Assert.Equal(2.5f, In.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, In.GetAxis("Mouse Y"), 4);
        // Mouse look reads the raw travel; the look pad's virtual axes are left to the pad and stick.
        Assert.Equal(new Vector2(25f, -10f), In.mouseLookDelta);
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"));

        input.SetKey(KeyCode.LeftAlt, true);
        // Travel is fed in while Alt is held, so the zeros below show that it is dropped and not
        // merely absent.
        input.AddMouseMotion(new Vector2(25f, 0f));
        host.Step();
        Assert.False(In.cursorCaptured);
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(Vector2.Zero, In.mouseLookDelta);
        input.SetKey(KeyCode.LeftAlt, false);

        Time.timeScale = 0f; // a dialog froze the game
        host.Step();
        Assert.False(In.cursorCaptured);
        // Time must run again before the focus is tested, or the cursor would stay free for the
        // wrong reason.
        Time.timeScale = 1f;

        host.Context.GetService<ApplicationState>().IsFocused = false;
        host.Step();
        Assert.False(In.cursorCaptured);
        host.Context.GetService<ApplicationState>().IsFocused = true;
        host.Step();
        Assert.True(In.cursorCaptured);

        SceneManager.LoadScene("MainMenu");
        host.Step(2);
        Assert.False(In.cursorCaptured);
        // MainMenu's setup does not touch captureCursor, so the request must have been cleared
        // with the scene that made it.
        Assert.False(In.captureCursor);
    }

    [Fact]
    public void A_freshly_captured_cursor_does_not_turn_the_view_with_what_the_pointer_did_before()
    {
        using var host = Host();
        host.SetBuildList([new SceneDefinition("GamePlay", _ => In.captureCursor = true)]);
        var input = host.Context.Input;
        // The pointer arrives in the window before gameplay has the cursor.
        input.SetMousePosition(new Vector2(640f, 360f));
        host.LoadScene("GamePlay");
        host.Step();
        Assert.True(In.cursorCaptured);
        Assert.Equal(Vector2.Zero, In.mouseLookDelta);

        // Alt frees it to click a button far off; letting go captures it again without a jump.
        input.SetKey(KeyCode.LeftAlt, true);
        host.Step();
        input.SetMousePosition(new Vector2(1200f, 80f));
        // The pointer jump and the release of Alt reach the same step. The cursor is captured in
        // that frame, yet the travel of (560, -280) must not show as look movement.
        input.SetKey(KeyCode.LeftAlt, false);
        host.Step();
        Assert.True(In.cursorCaptured);
        Assert.Equal(Vector2.Zero, In.mouseLookDelta);

        input.AddMouseMotion(new Vector2(10f, 0f));
        host.Step();
        // Motion after the capture passes through whole, so only the travel from before is
        // discarded.
        Assert.Equal(new Vector2(10f, 0f), In.mouseLookDelta);
    }

    [Fact]
    public void Unplugging_the_gamepad_lets_go_of_its_buttons()
    {
        using var host = Host();
        var input = host.Context.Input;
        input.SetGamepad(true, "pad");
        input.SetGamepadButton(GamepadButton.South, true);
        input.SetGamepadStick(left: false, new Vector2(1f, 0f));
        host.Step();
        Assert.True(In.GetButton("Jump"));
        // South and the right stick are never let go by hand; unplugging has to clear them, or
        // Jump would stay held with no device left to release it.
        input.SetGamepad(false);
        host.Step();
        // The release shows as a normal button up, so code that waits for one still gets it.
        Assert.True(In.GetButtonUp("Jump"));
        Assert.False(In.GetButton("Jump"));
        Assert.Equal(0f, In.GetAxis("Mouse X"));
    }
}
