/*
 * Exercises the on-screen widgets by feeding pointer, touch, key and gamepad input to a UiKit and
 * reading the outcome back from VirtualInput or from the widget itself. A test builds one UiKit,
 * adds a widget under its root and steps once before the first input. Press and Release show their
 * effect at once, while moved pointers, touches and keys are read on the next Step. Positions are
 * in a 1280 by 720 space with its origin at the bottom left and y pointing up, so (640, 360) is
 * the middle.
 */
using System.Numerics;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.UI;
using static RotorMech.Engine.UI.UiFactory;

namespace RotorMech.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Dragging_the_joystick_sets_Horizontal_and_Vertical_and_letting_go_centres_them()
    {
        using var ui = new UiKit();
        // 200 units across at (200, 200) from the bottom-left corner: full deflection 100 units out.
        var stick = CreateJoystick(ui.Root, "Joystick", BottomLeft, 200f, new Vector2(100f, 100f));
        // The offset of 100 plus half the 200 unit size gives 100 + 100 = 200 on both axes.
        var centre = new Vector2(200f, 200f);
        ui.Step();

        // 50 of the 100 units of full deflection make 0.5. No Step lies between the press and the
        // asserts, so the press itself must set the axis.
        ui.Press(centre + new Vector2(50f, 0f));
        Assert.Equal(0.5f, VirtualInput.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"), 4);

        // The pull is measured from the stick's centre, not from the last pointer position: x
        // falls back to 0 and y becomes -30 / 100 = -0.3.
        ui.MoveMouse(centre + new Vector2(0f, -30f));
        ui.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"), 4);
        Assert.Equal(-0.3f, VirtualInput.GetAxis("Vertical"), 4);

        // Beyond the rim the pull is cut to length 1, and the knob stays on the rim.
        ui.MoveMouse(centre + new Vector2(300f, 300f));
        ui.Step();
        // The pull (300, 300) shortened to length 1 keeps its direction, so both parts are 1 / √2,
        // about 0.7071, which is the square root of 0.5.
        Assert.Equal(MathF.Sqrt(0.5f), VirtualInput.GetAxis("Horizontal"), 4);
        Assert.Equal(MathF.Sqrt(0.5f), VirtualInput.GetAxis("Vertical"), 4);
        Assert.Equal(100f, stick.handle!.anchoredPosition.Length(), 3);

        // The pointer is far outside the stick when it lets go, yet the stick that took the press
        // must still be the one to centre.
        ui.Release(centre + new Vector2(300f, 300f));
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
        Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
    }

    [Fact]
    public void A_finger_on_the_joystick_wins_over_keys_and_hiding_its_panel_mid_drag_centres_it()
    {
        using var ui = new UiKit();
        var panel = CreateStretched(ui.Root, "RobotControls");
        CreateJoystick(panel.transform, "Joystick", BottomLeft, 200f, new Vector2(100f, 100f));
        var input = ui.Ctx.Input;
        ui.Step();

        input.SetKey(KeyCode.D, true);
        ui.Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Horizontal"));

        // x = 150 is 50 units left of the centre at 200, hence -0.5. D is still down, so the
        // finger replaces the key's 1; adding the two would give 0.5.
        input.SetTouch(1, new Vector2(150f, 200f));
        ui.Step();
        Assert.Equal(-0.5f, VirtualInput.GetAxis("Horizontal"), 4);
        // Letting go of the key must not reset an axis that the finger still holds.
        input.SetKey(KeyCode.D, false);
        ui.Step();
        Assert.Equal(-0.5f, VirtualInput.GetAxis("Horizontal"), 4);

        // Touch 1 is never ended and D is already up, so the zero below can come from nothing but
        // the hidden panel.
        panel.gameObject.SetActive(false);
        ui.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_look_pad_feeds_Mouse_X_and_Mouse_Y_from_the_finger_speed()
    {
        using var ui = new UiKit();
        // The anchors run from (0.5, 0) to (1, 1), so the pad covers the right half, x from 640 to
        // 1280, and (900, 300) lies on it.
        CreateLookPad(ui.Root, "LookPad", new Vector2(0.5f, 0f), Vector2.One);
        ui.Step();

        // 800 units a second is full deflection: 400/60 units in a 1/60 s frame is half.
        var at = new Vector2(900f, 300f);
        ui.Press(at);
        // The vertical part is -200 units a second, and -200 / 800 = -0.25.
        ui.MoveMouse(at + new Vector2(400f / 60f, -200f / 60f));
        ui.Step();
        Assert.Equal(0.5f, VirtualInput.GetAxis("Mouse X"), 3);
        Assert.Equal(-0.25f, VirtualInput.GetAxis("Mouse Y"), 3);

        // The finger is still down but has not moved in this frame, so its speed and the axis are
        // zero. A joystick would keep its value here.
        ui.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"), 3);

        // Almost 5000 units in one frame is far above 800 a second, so the axis is cut to exactly
        // 1, and the drag goes on although the pointer has left the pad.
        ui.MoveMouse(at + new Vector2(5000f, 0f));
        ui.Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Mouse X"));
        ui.Release(at);
        Assert.Equal(0f, VirtualInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void An_on_screen_button_and_its_key_hold_one_virtual_button_until_both_let_go()
    {
        using var ui = new UiKit();
        // Ties F and the gamepad's north button to the same virtual button that the on-screen
        // button drives, so three sources share one state.
        ui.Ctx.GetService<InputBindings>().BindVirtualButton("Fly", KeyCode.F, GamepadButton.North);
        var fly = CreateVirtualButton(ui.Root, "FlyButton", "Fly", "Fly", Center, 100f, Vector2.Zero);
        var input = ui.Ctx.Input;
        var mid = new Vector2(640f, 360f);
        ui.Step();

        ui.Press(mid);
        Assert.True(VirtualInput.GetButtonDown("Fly"));
        // F joins while the pointer already holds the button. The state does not change, so there
        // must be no second down event.
        input.SetKey(KeyCode.F, true);
        ui.Step();
        Assert.False(VirtualInput.GetButtonDown("Fly"));
        // One of two holders lets go: the button stays held and no up event may appear until F is
        // released as well.
        ui.Release(mid);
        Assert.True(VirtualInput.GetButton("Fly"));
        Assert.False(VirtualInput.GetButtonUp("Fly"));
        // The key keeps the on-screen button lit.
        Assert.Equal(SelectionState.Pressed, fly.currentSelectionState);
        input.SetKey(KeyCode.F, false);
        ui.Step();
        Assert.True(VirtualInput.GetButtonUp("Fly"));
        Assert.False(VirtualInput.GetButton("Fly"));

        input.SetGamepad(true, "pad");
        input.SetGamepadButton(GamepadButton.North, true);
        ui.Step();
        Assert.True(VirtualInput.GetButtonDown("Fly"));
        // The pad is disconnected with its button still down. That has to count as letting go, or
        // the virtual button would stay held.
        input.SetGamepad(false);
        ui.Step();
        Assert.True(VirtualInput.GetButtonUp("Fly"));

        fly.interactable = false;
        ui.Press(mid);
        Assert.False(VirtualInput.GetButton("Fly"));
    }

    [Fact]
    public void A_button_shortcut_presses_the_button_from_its_key_only_while_it_can_be_pressed()
    {
        using var ui = new UiKit();
        ui.Ctx.GetService<InputBindings>().BindVirtualButton("Transform", KeyCode.T, GamepadButton.RightBumper);
        var panel = CreatePanel(ui.Root, "RobotControls", Color.clear);
        var button = CreateButton(panel.transform, "TransformButton", "", Center, new Vector2(100f, 100f), Vector2.Zero);
        button.gameObject.AddComponent<ButtonShortcut>(s => s.buttonName = "Transform");
        int presses = 0;
        button.onClick.AddListener(() => presses++);
        var input = ui.Ctx.Input;
        ui.Step();

        input.TapKey(KeyCode.T);
        // The second step gives a repeated press from the same tap a chance to show up in the
        // count.
        ui.Step(2);
        Assert.Equal(1, presses);

        // The two blocks are tried apart: first the button is interactable in a hidden group, then
        // the group is shown again with the button not interactable. Neither tap may raise the
        // count above 1.
        panel.GetComponent<CanvasGroup>()!.SetShown(false);
        input.TapKey(KeyCode.T);
        ui.Step();
        button.interactable = false;
        panel.GetComponent<CanvasGroup>()!.SetShown(true);
        input.TapKey(KeyCode.T);
        ui.Step();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void The_throttle_strip_takes_the_last_touch_inside_keeps_it_after_lifting_and_follows_its_keys()
    {
        using var ui = new UiKit(InputBindings.Helicopter);
        var input = ui.Ctx.Input;
        // The strip is 640 wide and 50 high, and slideValue.X is the touch's share of that width.
        // It is no component, so the test calls Update after the step that brings the input in.
        var strip = new TouchStrip(new Rect(0f, 0f, 1280f / 2f, 50f));
        ui.Step();

        // 320 / 640 = 0.5. Touch 2 is the later one, but x = 1000 lies beyond 640, so it must not
        // take over.
        input.SetTouch(1, new Vector2(1280f / 4f, 20f));
        input.SetTouch(2, new Vector2(1000f, 20f)); // outside: ignored
        ui.Step();
        strip.Update();
        Assert.Equal(0.5f, strip.slideValue.X, 4);

        input.EndTouch(1);
        input.EndTouch(2);
        ui.Step(2);
        strip.Update();
        Assert.Equal(0.5f, strip.slideValue.X, 4);

        // The edge counts as inside.
        input.SetTouch(3, new Vector2(640f, 50f));
        ui.Step();
        strip.Update();
        Assert.Equal(1f, strip.slideValue.X, 4);
        input.EndTouch(3);

        // Q pulls the value down over time: 30 frames of 1/60 s are half a second, and 1 - 0.5 =
        // 0.5, so the full range takes one second. The looser tolerance leaves room for a frame's
        // step of about 0.017.
        input.SetKey(KeyCode.Q, true);
        for (int i = 0; i < 30; i++) { ui.Step(); strip.Update(); }
        Assert.Equal(0.5f, strip.slideValue.X, 2);
    }

    [Fact]
    public void The_minimap_puts_the_followed_heading_up_and_turns_icons_with_their_objects()
    {
        using var ui = new UiKit();
        var map = CreateMinimap(ui.Root, "Minimap", Center, 200f, Vector2.Zero);
        var player = new GameObject("Player");
        player.AddComponent<MinimapIcon>(i => i.rotateWithObject = true);
        player.transform.eulerAngles = new Vector3(0f, 90f, 0f); // facing +x
        var east = GameObject.Create("East", new Vector3(60f, 0f, 0f));
        east.AddComponent<MinimapIcon>(i => i.color = new Vector4(1f, 0f, 0f, 1f));
        var north = GameObject.Create("North", new Vector3(0f, 0f, 60f));
        north.AddComponent<MinimapIcon>();
        Minimap.Follow(player.transform);
        ui.Step();

        var marks = new List<MinimapMark>();
        // GetMarks refills the list it is given: the second call below passes the same list and
        // must leave just the player in it.
        map.GetMarks(UiLayout.FrameOf(map.gameObject), marks);
        var byName = marks.ToDictionary(m => m.icon.name);
        var c = new Vector2(640f, 360f);
        // 120 m of map radius over 100 px: 60 m is 50 px.
        Assert.Equal(c, byName["Player"].position);
        // The icon turns with the player, but the map turns by the same heading, so the two cancel
        // and the icon points straight up.
        Assert.Equal(0f, byName["Player"].rotation, 3);
        AssertNear(c + new Vector2(0f, 50f), byName["East"].position);   // ahead of the player
        AssertNear(c + new Vector2(-50f, 0f), byName["North"].position); // on the player's left

        // Hide and Remove are two ways off the map, and both must take effect at the next GetMarks
        // without a step.
        north.GetComponent<MinimapIcon>()!.Hide();
        east.GetComponent<MinimapIcon>()!.Remove();
        map.GetMarks(UiLayout.FrameOf(map.gameObject), marks);
        Assert.Equal(["Player"], marks.Select(m => m.icon.name));
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since turning the map leaves small rounding
    /// errors in the positions.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_slider_follows_the_pointer_along_its_track_and_reports_changes()
    {
        using var ui = new UiKit();
        var slider = CreateSlider(ui.Root, "Volume", Center, new Vector2(400f, 40f), Vector2.Zero);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        ui.Step();

        // The track is 400 wide around x = 640, so it starts at 440, and (740 - 440) / 400 = 0.75.
        ui.Press(new Vector2(640f + 100f, 360f));
        Assert.Equal(0.75f, slider.value, 4);
        Assert.Equal(new Vector2(0.75f, 1f), slider.fillRect!.anchorMax);
        // Far left of the track the value stops at the minimum, 0.
        ui.MoveMouse(new Vector2(0f, 360f));
        ui.Step();
        Assert.Equal(0f, slider.value);
        ui.Release(new Vector2(0f, 360f));

        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        // With whole numbers on, 3.6 is stored and reported as 4. The NaN after it must neither
        // change the value nor reach the listener.
        slider.value = 3.6f;
        slider.value = float.NaN;
        // 99 is cut to the maximum of 10 even on the silent path, and the list below shows that no
        // change was reported for it.
        slider.SetValueWithoutNotify(99f);
        Assert.Equal(10f, slider.value);
        Assert.Equal([0.75f, 0f, 4f], seen);
    }

    [Fact]
    public void An_input_field_takes_the_keyboard_while_focused_and_has_its_caret_child()
    {
        using var ui = new UiKit();
        var field = CreateInputField(ui.Root, "Name", "Your name", Center, new Vector2(300f, 50f), Vector2.Zero);
        field.characterLimit = 5;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var input = ui.Ctx.Input;
        ui.Step();

        // The caret is a child named after the field, the field's name followed by " Input Caret",
        // so code can find it by that name.
        var caret = field.transform.Find("Name Input Caret");
        Assert.NotNull(caret);
        Assert.NotNull(caret!.gameObject.GetComponent<CanvasRenderer>());

        ui.Click(new Vector2(640f, 360f));
        Assert.True(field.isFocused);
        // Six characters meet a limit of five, so the last one, the question mark, is dropped.
        input.AddText("wasd!?");
        input.SetKey(KeyCode.W, true);
        ui.Step();
        Assert.Equal("wasd!", field.text);
        // Typing a W does not walk the robot.
        ui.Step();
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
        input.SetKey(KeyCode.W, false);

        input.TapKey(KeyCode.Backspace);
        ui.Step();
        Assert.Equal("wasd", field.text);
        // Return ends the edit: the focus goes and onEndEdit reports the final text once.
        input.TapKey(KeyCode.Return);
        ui.Step();
        Assert.False(field.isFocused);
        Assert.Equal(["wasd"], ended);

        // Escape gives back the text the edit started with.
        ui.Click(new Vector2(640f, 360f));
        input.AddText("x");
        ui.Step();
        input.TapKey(KeyCode.Escape);
        ui.Step();
        Assert.Equal("wasd", field.text);

        // The counterpart of the check above: with the focus gone, the same key drives the axis
        // again.
        input.SetKey(KeyCode.W, true);
        ui.Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
    }

    [Fact]
    public void An_input_field_edits_a_character_outside_the_basic_plane_as_one()
    {
        using var ui = new UiKit();
        var field = CreateInputField(ui.Root, "Name", "", Center, new Vector2(300f, 50f), Vector2.Zero);
        var input = ui.Ctx.Input;
        ui.Step();
        ui.Click(new Vector2(640f, 360f));
        const string robot = "\U0001F916"; // two UTF-16 units
        // The text is 1 + 2 + 1 = 4 UTF-16 units long, and the caret stands at 4 after typing.
        input.AddText("a" + robot + "b");
        ui.Step();
        Assert.Equal("a" + robot + "b", field.text);

        // The first press moves the caret over the b, from 4 to 3, and the second over both units
        // of the robot, from 3 to 1.
        input.TapKey(KeyCode.LeftArrow);
        ui.Step();
        input.TapKey(KeyCode.LeftArrow); // over the robot in one press
        ui.Step();
        Assert.Equal(1, field.caretPosition);
        input.TapKey(KeyCode.Delete);
        ui.Step();
        Assert.Equal("ab", field.text);

        field.text = "a" + robot;
        // 3 is the end of the text, one unit for the a and two for the robot, so Backspace has to
        // remove two units.
        field.caretPosition = 3;
        input.TapKey(KeyCode.Backspace);
        ui.Step();
        Assert.Equal("a", field.text);

        // A limit never cuts the pair in half.
        field.characterLimit = 2;
        field.text = "a" + robot;
        Assert.Equal("a", field.text);
        // The setter and typing are checked apart: one unit is free under the limit of 2, and the
        // robot needs two, so typing it adds nothing.
        field.caretPosition = 1;
        input.AddText(robot);
        ui.Step();
        Assert.Equal("a", field.text);
    }
}
