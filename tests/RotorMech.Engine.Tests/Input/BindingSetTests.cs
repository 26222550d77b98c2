/*
 * Checks what keys and pad inputs mean in each binding set and which set is in force. InputContext
 * components on active game objects name a set, InputBindings settles on one as ActiveSetName, and
 * the outcome is read through VirtualInput and the engine's Input. Device changes are made on
 * host.Context.Input and show only after host.Step(), so the tests go in the order set, step,
 * assert.
 */
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using In = RotorMech.Engine.Input.Input;

namespace RotorMech.Engine.Tests.Input;

public class BindingSetTests
{
    /// <summary>
    /// Runs on the default bindings, without a host. Giving one input two meanings within a set
    /// fails here, while sharing it between sets is fine: Q is the sonar for the robot and the
    /// throttle for the helicopter.
    /// </summary>
    [Theory]
    [InlineData(InputBindings.Robot)]
    [InlineData(InputBindings.Helicopter)]
    [InlineData(InputBindings.ArcadeHelicopter)]
    [InlineData(InputBindings.Menu)]
    public void No_key_or_pad_input_means_two_things_in_one_context(string set)
    {
        Assert.Empty(new InputBindings().Conflicts(set));
    }

    [Fact]
    public void The_context_in_force_decides_what_a_key_means_and_a_dialog_takes_all_gameplay_input()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        var bindings = host.Context.GetService<InputBindings>();
        var robot = new GameObject("Robot");
        robot.AddComponent<InputContext>(c => c.set = InputBindings.Robot);
        var heli = new GameObject("Heli");
        heli.AddComponent<InputContext>(c => c.set = InputBindings.Helicopter);
        // All three contexts are built up front, and from here on only switching objects on and
        // off changes the set in force.
        heli.SetActive(false);
        var dialog = new GameObject("Dialog");
        dialog.AddComponent<InputContext>(c => { c.set = InputBindings.Menu; c.modal = true; });
        dialog.SetActive(false);
        host.Step();
        Assert.Equal(InputBindings.Robot, bindings.ActiveSetName);

        // Q scans with the sonar on foot, and throttles down in the helicopter.
        input.SetKey(KeyCode.Q, true);
        host.Step();
        Assert.True(VirtualInput.GetButtonDown("Sonar"));
        Assert.Equal(0f, VirtualInput.GetAxis("Throttle"));
        // Q is let go before the switch, so the helicopter part starts with a fresh press.
        input.SetKey(KeyCode.Q, false);
        host.Step();

        robot.SetActive(false);
        heli.SetActive(true);
        input.SetKey(KeyCode.Q, true);
        host.Step();
        Assert.Equal(InputBindings.Helicopter, bindings.ActiveSetName);
        Assert.False(VirtualInput.GetButton("Sonar"));
        Assert.Equal(-1f, VirtualInput.GetAxis("Throttle"));

        // A dialog over the game: held keys let go, the stick centres, Space is no jump, Enter submits.
        input.SetKey(KeyCode.W, true);
        host.Step();
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
        input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        Assert.True(VirtualInput.GetButton("Fire"));
        // The helicopter stays active underneath, so the menu set wins because its context is
        // modal. Q, W and the mouse button are all still physically down.
        dialog.SetActive(true);
        host.Step();
        Assert.Equal(InputBindings.Menu, bindings.ActiveSetName);
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
        Assert.Equal(0f, VirtualInput.GetAxis("Throttle"));
        // The release is reported although Mouse0 was never let go, so code waiting for a button
        // up is not left hanging.
        Assert.True(VirtualInput.GetButtonUp("Fire"));
        Assert.Equal(0f, In.GetAxis("Vertical"));
        input.TapKey(KeyCode.Return);
        host.Step();
        Assert.True(In.GetButtonDown("Submit"));

        // Back in play, the fire button still held from before the dialog fires nothing until let go.
        dialog.SetActive(false);
        host.Step();
        // Axes and buttons come back differently: W, still held, pushes the stick again at once,
        // whereas a held button needs a release and a new press.
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
        Assert.False(VirtualInput.GetButton("Fire"));
        input.SetKey(KeyCode.Mouse0, false);
        host.Step();
        input.SetKey(KeyCode.Mouse0, true);
        host.Step();
        Assert.True(VirtualInput.GetButtonDown("Fire"));
        Assert.False(In.GetButtonDown("Submit"));
        // Asking for Submit while the helicopter set is in force gives false without the warning
        // that an unknown name earns.
        Assert.Equal(0, host.LogSink.Count("Input axis or button \"Submit\" is not set up"));
    }

    [Fact]
    public void A_set_lists_its_actions_and_is_rebound_and_reset_to_its_defaults()
    {
        using var host = new HeadlessHost();
        var bindings = host.Context.GetService<InputBindings>();
        // No InputContext exists in this test, so the default set is the one in force.
        bindings.defaultSet = InputBindings.Robot;
        var robot = bindings.Set(InputBindings.Robot);
        Assert.Contains("Sonar", robot.Actions);
        Assert.Contains("Jump", robot.Actions);
        Assert.Contains("Horizontal", robot.Actions);

        Assert.True(robot.Rebind("Sonar", KeyCode.G));
        // Rebinding a name the set does not have reports false instead of adding it.
        Assert.False(robot.Rebind("Nothing", KeyCode.G));
        Assert.True(robot.RebindAxis("Vertical", [KeyCode.I], [KeyCode.K]));
        var input = host.Context.Input;
        input.SetKey(KeyCode.G, true);
        input.SetKey(KeyCode.I, true);
        host.Step();
        Assert.True(VirtualInput.GetButtonDown("Sonar"));
        Assert.Equal(1f, VirtualInput.GetAxis("Vertical"));
        // One rebind serves both the virtual and the engine axis. The raw value is read because
        // the eased one may not have reached 1 after a single frame.
        Assert.Equal(1f, In.GetAxisRaw("Vertical"));

        bindings.ResetAllToDefaults();
        // The set is fetched again, so the check holds whether a reset refills the set or replaces
        // it.
        Assert.Equal([KeyCode.Q], bindings.Set(InputBindings.Robot).FindVirtualButton("Sonar")!.keys);
        Assert.Equal([KeyCode.W, KeyCode.UpArrow], bindings.Set(InputBindings.Robot).FindEngineAxis("Vertical")!.positive);
        // What the old keys held is let go: G no longer holds the sonar, I no longer pushes the stick.
        host.Step();
        Assert.True(VirtualInput.GetButtonUp("Sonar"));
        Assert.Equal(0f, VirtualInput.GetAxis("Vertical"));
    }
}
