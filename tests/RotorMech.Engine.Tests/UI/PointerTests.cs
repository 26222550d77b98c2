/*
 * Drives buttons, canvas groups and event triggers with simulated mouse and touch input and checks
 * who receives the click. Input is set on the context and takes effect when the host steps a
 * frame; UiKit's Press and Release each do both, so a Click spans two frames. Most tests aim at
 * the centre of the default window, where the controls are stacked. They step once after building
 * the interface, then compare listener counts or selection states.
 */
using RotorMech.Engine.Input;
using System.Numerics;
using RotorMech.Engine.UI;
using static RotorMech.Engine.UI.UiFactory;
using In = RotorMech.Engine.Input.Input;

namespace RotorMech.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The centre of a 1280×720 window, where controls anchored to Center with no offset lie.
    /// </summary>
    static readonly Vector2 Mid = new(640f, 360f);

    [Fact]
    public void A_click_runs_the_listener_and_a_blocking_panel_over_the_button_stops_it()
    {
        using var ui = new UiKit();
        var button = CreateButton(ui.Root, "Play", "Play", Center, new Vector2(200f, 80f), Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        ui.Click(Mid);
        Assert.Equal(1, clicks);

        // A panel drawn after the button covers it and catches the pointer.
        var panel = CreatePanel(ui.Root, "Dialog", new Color(0f, 0f, 0f, 0.5f));
        ui.Click(Mid);
        // The count stays at 1 because the panel takes the pointer although it has no click
        // listener of its own.
        Assert.Equal(1, clicks);

        // Hidden as a group (transparent, inert, letting touches through), the panel no longer blocks.
        panel.GetComponent<CanvasGroup>()!.SetShown(false);
        ui.Click(Mid);
        Assert.Equal(2, clicks);

        // A panel that does not catch pointers at all never blocked anything.
        panel.GetComponent<CanvasGroup>()!.SetShown(true);
        // The group is shown again first, so the cleared raycastTarget alone must let the click
        // through.
        panel.raycastTarget = false;
        ui.Click(Mid);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button_once()
    {
        using var ui = new UiKit();
        var button = CreateButton(ui.Root, "Play", "Play", Center, new Vector2(200f, 80f), Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        // Press and release both reach the input between two frames, as a backend queues them.
        var input = ui.Host.Context.Input;
        input.SetMousePosition(Mid);
        // No step comes between press and release, so the frame sees the button already up. The
        // press must survive as an edge, not be read from the held state.
        input.SetMouseButton(0, true);
        input.SetMouseButton(0, false);
        ui.Step();
        Assert.True(In.GetMouseButtonDown(0) && In.GetMouseButtonUp(0));
        // Further frames show that the queued press is used up and does not click again.
        ui.Step(3);
        Assert.Equal(1, clicks);
        Assert.False(In.GetMouseButton(0));
    }

    [Fact]
    public void A_click_needs_press_and_release_over_the_same_interactable_button()
    {
        using var ui = new UiKit();
        var button = CreateButton(ui.Root, "B", "B", Center, new Vector2(200f, 80f), Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.Step();

        ui.Press(Mid);
        // Releasing away from the button cancels the click, and the next pair shows that a press
        // begun elsewhere does not count either.
        ui.Release(new Vector2(100f, 100f));
        Assert.Equal(0, clicks);

        ui.Press(new Vector2(100f, 100f));
        ui.Release(Mid);
        Assert.Equal(0, clicks);

        button.interactable = false;
        ui.Click(Mid);
        Assert.Equal(0, clicks);
        // Switching the button off blocks the click but leaves its listener registered, so it
        // works again once enabled.
        Assert.Equal(1, button.onClick.listenerCount);

        button.interactable = true;
        var group = button.gameObject.AddComponent<CanvasGroup>();
        // A group on the button's own object disables it although its own interactable flag is
        // true.
        group.interactable = false;
        ui.Click(Mid);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);

        group.interactable = true;
        // Pressed and released between two frames still clicks once.
        ui.MoveMouse(Mid);
        ui.Ctx.Input.SetMouseButton(0, true);
        ui.Ctx.Input.SetMouseButton(0, false);
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_of_overlapping_controls_takes_the_click()
    {
        using var ui = new UiKit();
        var under = CreateButton(ui.Root, "Under", "", Center, new Vector2(200f, 80f), Vector2.Zero);
        var over = CreateButton(ui.Root, "Over", "", Center, new Vector2(200f, 80f), Vector2.Zero);
        var hits = new List<string>();
        under.onClick.AddListener(() => hits.Add("under"));
        over.onClick.AddListener(() => hits.Add("over"));

        var top = CreateCanvas("Top", sortingOrder: 5);
        var topButton = CreateButton(top.transform, "TopButton", "", Center, new Vector2(40f, 40f), Vector2.Zero);
        topButton.onClick.AddListener(() => hits.Add("top canvas"));
        // A canvas built later but sorted lower stays underneath.
        var low = CreateCanvas("Low", sortingOrder: -5);
        CreateButton(low.transform, "LowButton", "", Center, new Vector2(400f, 400f), Vector2.Zero).onClick.AddListener(() => hits.Add("low canvas"));
        ui.Step();

        // The 40-unit top button covers the centre. At x + 80 the pointer is past its 20-unit half
        // width but within the 100 of the two wide buttons, where the later sibling wins. At y +
        // 150 it has left those too, and the 400-unit button on the low canvas remains.
        ui.Click(Mid);
        ui.Click(Mid + new Vector2(80f, 0f));
        ui.Click(Mid + new Vector2(0f, 150f));
        Assert.Equal(["top canvas", "over", "low canvas"], hits);
    }

    /// <summary>
    /// Flags of nested groups combine so that one false value is enough, unless the inner group
    /// ignores its parents. Blocking decides whether the pointer hits the front button at all;
    /// interactable decides whether a hit does anything. An inert front button therefore still
    /// keeps the click from the back one.
    /// </summary>
    [Theory]
    [InlineData("all open", true, true, false, true, "front")]
    [InlineData("outer lets touches through", false, true, false, true, "back")]
    [InlineData("inner ignores the outer that lets through", false, true, true, true, "front")]
    [InlineData("outer inert: the front catches but does nothing", true, false, false, true, "")]
    [InlineData("inner ignores the inert outer", true, false, true, true, "front")]
    [InlineData("inner lets touches through", true, true, false, false, "back")]
    public void Nested_canvas_groups_combine_unless_one_ignores_those_above(string name, bool outerBlocks, bool outerInteractable,
        bool innerIgnoresParents, bool innerBlocks, string clicked)
    {
        using var ui = new UiKit();
        var hits = new List<string>();
        CreateButton(ui.Root, "Back", "", Center, new Vector2(200f, 80f), Vector2.Zero).onClick.AddListener(() => hits.Add("back"));
        var outer = CreateStretched(ui.Root, "Outer").gameObject.AddComponent<CanvasGroup>();
        outer.blocksRaycasts = outerBlocks;
        outer.interactable = outerInteractable;
        var inner = CreateStretched(outer.transform, "Inner").gameObject.AddComponent<CanvasGroup>();
        inner.ignoreParentGroups = innerIgnoresParents;
        inner.blocksRaycasts = innerBlocks;
        var front = CreateButton(inner.transform, "Front", "", Center, new Vector2(100f, 40f), Vector2.Zero);
        front.onClick.AddListener(() => hits.Add("front"));
        ui.Step();

        ui.Click(Mid);
        Assert.True(hits.SequenceEqual(clicked == "" ? [] : [clicked]), $"{name}: {string.Join(",", hits)}");
        // The inner group keeps its default interactable value, so the front button is disabled
        // just when the outer group is inert and not ignored. Blocking plays no part in the look.
        Assert.Equal(!outerInteractable && !innerIgnoresParents, front.currentSelectionState == SelectionState.Disabled);
    }

    [Fact]
    public void Event_trigger_click_entries_each_run_with_the_pointer_data()
    {
        using var ui = new UiKit();
        var aim = CreateImage(ui.Root, "Aim", Center, new Vector2(100f, 100f), Vector2.Zero);
        var trigger = aim.gameObject.AddComponent<EventTrigger>();
        var seen = new List<BaseEventData>();
        for (int i = 0; i < 2; i++)
        {
            var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
            // Clearing a fresh entry's callback must leave it able to take listeners.
            entry.callback.RemoveAllListeners();
            entry.callback.AddListener(seen.Add);
            trigger.triggers.Add(entry);
        }
        var down = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        int downs = 0;
        down.callback.AddListener(_ => downs++);
        trigger.triggers.Add(down);
        ui.Step();

        ui.Click(Mid);
        // Both entries share one event type, and each must run for the single click. The press
        // entry counts separately and fires once.
        Assert.Equal(2, seen.Count);
        Assert.Equal(1, downs);
        Assert.IsType<PointerEventData>(seen[0]);
        Assert.Equal(Mid, ((PointerEventData)seen[0]).position);
    }

    [Fact]
    public void Looks_follow_hover_press_and_the_interactable_switch()
    {
        using var ui = new UiKit();
        var button = CreateButton(ui.Root, "B", "B", Center, new Vector2(200f, 80f), Vector2.Zero);
        var image = button.GetComponent<Image>()!;
        // The pointer starts away from the button so that the first state is not already hover.
        ui.MoveMouse(new Vector2(10f, 10f));
        ui.Step();
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
        ui.MoveMouse(Mid);
        ui.Step();
        Assert.Equal(SelectionState.Highlighted, button.currentSelectionState);
        ui.Press(Mid);
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        // The state colour multiplies the image's own colour, and it must apply in the very frame
        // of the press.
        Assert.Equal(button.colors.pressedColor.r * image.color.r, image.GetDrawColor(1f).r, 4);
        ui.Release(Mid);
        button.interactable = false;
        // Read without a step: the state must follow the switch at once.
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        // The disabled alpha of 0.5 is multiplied by the 0.3 passed in, giving 0.15.
        Assert.Equal(0.5f * 0.3f, image.GetDrawColor(0.3f).a, 4);
    }

    [Fact]
    public void A_mouse_click_on_the_interface_is_not_also_a_shot()
    {
        // Uses the helicopter bindings, under which the left mouse button also drives Fire1.
        using var ui = new UiKit(InputBindings.ArcadeHelicopter);
        CreateButton(ui.Root, "B", "B", Center, new Vector2(200f, 80f), Vector2.Zero);
        ui.Step();

        ui.Press(Mid);
        // The raw mouse button still reads as held over the interface; it is the bound action that
        // is held back.
        Assert.True(Engine.Input.Input.GetMouseButton(0));
        Assert.False(Engine.Input.Input.GetButton("Fire1"));
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        ui.Release(Mid);

        // The button spans x 540 to 740 and y 320 to 400, so this point is clear of it and the
        // press must reach Fire1.
        ui.Press(new Vector2(50f, 50f));
        Assert.True(Engine.Input.Input.GetButtonDown("Fire1"));
        Assert.Equal(1f, Engine.Input.Input.GetAxis("Fire1"));
        ui.Release(new Vector2(50f, 50f));
        Assert.True(Engine.Input.Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void Touches_press_buttons_like_the_mouse_and_a_cancelled_touch_does_not_click()
    {
        using var ui = new UiKit();
        var button = CreateButton(ui.Root, "B", "B", Center, new Vector2(200f, 80f), Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var input = ui.Ctx.Input;
        ui.Step();

        input.SetTouch(1, Mid);
        ui.Step();
        // Ending the touch over the button counts as a release and clicks.
        input.EndTouch(1);
        ui.Step();
        Assert.Equal(1, clicks);

        input.SetTouch(2, Mid);
        ui.Step();
        // ReleaseAll drops the touch instead of ending it, so no click follows, and the button
        // must not stay pressed or highlighted.
        input.ReleaseAll();
        ui.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        // The host is built directly because this test needs exceptions to be logged instead of
        // thrown out of Step.
        using var host = new Hosting.HeadlessHost(rethrow: false);
        var canvas = CreateCanvas();
        var button = CreateButton(canvas.transform, "B", "B", Center, new Vector2(200f, 80f), Vector2.Zero);
        int after = 0;
        // The throwing listener is added first, so the second runs only if the call carries on
        // past the exception.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => after++);
        host.Step();
        host.Context.Input.SetMousePosition(Mid);
        host.Context.Input.SetMouseButton(0, true);
        host.Step();
        host.Context.Input.SetMouseButton(0, false);
        host.Step();
        Assert.Equal(1, after);
        Assert.Contains(host.LogSink.Messages(LogLevel.Error), m => m.Contains("boom"));
    }
}
