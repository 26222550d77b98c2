/*
 * Checks input scripts in both directions: text played into a host's devices, and live input
 * recorded back to text. PlayInput hands each event to the devices in the frame that reaches its
 * time, so the tests step the host and then look at the device state. RecordInput collects changes
 * until Stop, and its text must parse again with InputScript.Parse. Lines that make no sense are
 * refused at parse time with a FormatException.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Services;

namespace RotorMech.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void A_script_reaches_the_devices_at_its_times_as_a_keyboard_mouse_and_gamepad_would()
    {
        // With frames of 0.1 s the script's times fall on frame starts: the first step runs the
        // frame at 0, and two more reach 0.2.
        using var host = new HeadlessHost(frameDelta: 0.1f);
        var s = host.Context.Input;
        var player = host.PlayInput("""
            # walk, click, look, pad, type, leave
            0    key W down
            0.2  mouse 0 down
            0.2  mouse 0 up
            0.3  move 30 -5
            0.3  scroll 0 1
            0.4  pad South down
            0.4  axis LeftY 1
            0.4  point 100 50
            0.5  text hi there
            0.6  key W up
            0.6  focus off
            0.7  screen 1600 900
            """);

        host.Step(); // the frame starting at 0
        Assert.True(s.GetKeyDown(KeyCode.W) && s.GetKey(KeyCode.W));
        host.Step(2); // 0.2: a click within one frame is one press and one release
        Assert.True(s.GetMouseButtonDown(0) && s.GetMouseButtonUp(0));
        host.Step(); // 0.3
        Assert.Equal(new Vector2(30f, -5f), s.MouseDelta);
        Assert.Equal(new Vector2(0f, 1f), s.MouseScrollDelta);
        host.Step(); // 0.4: a pad line plugs a gamepad in
        Assert.True(s.GamepadConnected && s.GetGamepadButtonDown(GamepadButton.South));
        Assert.Equal(1f, s.GetGamepadAxis(GamepadAxis.LeftY));
        Assert.Equal(new Vector2(100f, 50f), s.MousePosition);
        host.Step(); // 0.5
        Assert.Equal("hi there", s.InputString);
        Assert.True(s.GetKey(KeyCode.W));
        host.Step(); // 0.6: losing the focus lets go of what was held
        Assert.True(s.GetKeyUp(KeyCode.W));
        // The script has no line that lets go of South, so only the loss of focus can have
        // released it.
        Assert.False(s.GetGamepadButton(GamepadButton.South));
        Assert.False(host.Context.GetService<ApplicationState>().IsFocused);
        // The line at 0.7 is still to come; the player counts as finished only once the last event
        // has been played.
        Assert.False(player.Finished);
        host.Step(); // 0.7
        Assert.Equal((1600, 900), (host.Context.GetService<ScreenState>().Width, host.Context.GetService<ScreenState>().Height));
        Assert.True(player.Finished);
    }

    [Theory]
    [InlineData("soon key W down", "line 1: 'soon' is not a time")]
    [InlineData("1 key Jump down", "key wants a KeyCode name")]
    [InlineData("1 key 23 down", "key wants a KeyCode name")]
    [InlineData("1 key W pressed", "key wants a KeyCode name and down or up")]
    [InlineData("1 mouse 3 down", "mouse wants a button 0, 1 or 2")]
    [InlineData("1 axis LeftX 1.5", "axis wants a gamepad axis name and a value from -1 to 1")]
    [InlineData("1 move NaN 0", "move wants two numbers")]
    [InlineData("0 frame -0.01", "frame wants one frame time")]
    [InlineData("0 frame 601", "frame wants one frame time")]
    [InlineData("# a comment\n2 key W down\n1 key W up", "line 3: time 1 goes back before 2")]
    [InlineData("1 teleport 0 0", "unknown verb 'teleport'")]
    [InlineData("-1 key W down", "is not a time")]
    public void A_line_the_script_cannot_mean_is_refused_with_where_and_why(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "walk.txt"));
        // The name given to Parse leads the message, so the reader knows which script to open.
        Assert.StartsWith("walk.txt, line ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_recording_keeps_every_change_once_with_its_frame_and_reads_back_as_the_same_events()
    {
        using var host = new HeadlessHost(frameDelta: 1f / 144f);
        var s = host.Context.Input;
        var rec = host.RecordInput();
        s.SetKey(KeyCode.Space, true);
        s.SetKey(KeyCode.Space, true); // no change: no line
        host.Step();
        s.SetGamepad(true, "Pad\nwith a newline");
        // A stick is recorded as one event per axis, LeftX then LeftY, while the trigger below
        // gives just one.
        s.SetGamepadStick(left: true, new Vector2(0.5f, -0.25f));
        s.SetGamepadTrigger(left: false, 0.75f);
        s.AddMouseMotion(new Vector2(3f, 4f));
        // Two characters become two Char events; the lone space has to survive being written to a
        // line and parsed back.
        s.AddText("é ");
        s.SetMouseButton(1, true);
        // Press and release fall in the same frame and both must be kept, since each one is a
        // change.
        s.SetMouseButton(1, false);
        // The frame length changes between the two steps, so the recording has to store it per
        // frame.
        host.FrameDelta = 0.05f;
        host.Step();
        rec.Stop();
        s.SetKey(KeyCode.Space, false); // after the recording stopped

        var script = InputScript.Parse(rec.Text);
        Assert.Equal(2, script.Events.Count(e => e.Verb == InputVerb.Frame));
        // Focus and Screen were not set by the test: they appear once, in the first frame, and are
        // not repeated in the second. A single Key event shows that both the repeated press and
        // the release after Stop are absent. Codes of the verbs mapped to 0 are not compared.
        Assert.Equal(
            [
                (InputVerb.Key, (int)KeyCode.Space), (InputVerb.Focus, 0), (InputVerb.Screen, 0), (InputVerb.Frame, 0),
                (InputVerb.Gamepad, 0), (InputVerb.Axis, (int)GamepadAxis.LeftX), (InputVerb.Axis, (int)GamepadAxis.LeftY),
                (InputVerb.Axis, (int)GamepadAxis.RightTrigger), (InputVerb.Move, 0), (InputVerb.Char, 'é'), (InputVerb.Char, ' '),
                (InputVerb.Mouse, 1), (InputVerb.Mouse, 1), (InputVerb.Frame, 0),
            ],
            script.Events.Select(e => (e.Verb, e.Verb is InputVerb.Focus or InputVerb.Screen or InputVerb.Frame or InputVerb.Gamepad or InputVerb.Move ? 0 : e.Code)));
        var second = script.Events.Where(e => e.Verb == InputVerb.Frame).Last();
        // An event's time is the start of its frame: the second begins after one frame of 1/144 s,
        // about 0.00694, and carries its own length of 0.05 in X.
        Assert.Equal(1f / 144f, (float)second.Time, 6);
        Assert.Equal(0.05f, second.X);
        // A line break in the pad's name would split the script line in two, so it is recorded as
        // a space.
        Assert.Equal("Pad with a newline", script.Events.Single(e => e.Verb == InputVerb.Gamepad).Text);
        // The stick is recorded as it was set, with no dead zone taken off; otherwise playback
        // would apply it twice.
        Assert.Equal(0.5f, script.Events.First(e => e.Verb == InputVerb.Axis).X);
    }
}
