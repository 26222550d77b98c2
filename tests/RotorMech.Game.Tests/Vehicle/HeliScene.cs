/*
 * Builds the gameplay scene for helicopter tests and hands them its parts and controls. The rig
 * exists before the constructor body runs, so the helicopter can be found by name, its components
 * picked out and half a second stepped to let it settle. A test then calls Board to put the robot
 * in the cabin, works the keys or axes, and steps Host so that input and physics act. Dispose
 * passes on to the rig that owns the host.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.Tests.Missions;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>The gameplay scene with the transport helicopter on its pad, one physics step per frame.</summary>
sealed class HeliScene : IDisposable
{
    public const float Dt = 0.02f;

    readonly GamePlayRig rig = new(frameDelta: Dt);

    public GamePlayRig Rig => rig;
    public HeadlessHost Host => rig.Host;
    public GameObject Heli { get; }
    public HeliController C { get; }
    public HeliWeapons Weapons { get; }
    public HeliBoarding Boarding { get; }
    public Rigidbody Body { get; }
    public HeliPropeller Main { get; }
    public HeliPropeller Tail { get; }
    public HeliSounds Sounds { get; }

    public HeliScene()
    {
        Robot = GamePlayRig.Player;
        Heli = GameObject.Find(HelipadScene.HeliName)!;
        C = Heli.GetComponent<HeliController>()!;
        Weapons = Heli.GetComponentInChildren<HeliWeapons>()!;
        Boarding = Heli.GetComponent<HeliBoarding>()!;
        Body = Heli.GetComponent<Rigidbody>()!;
        // Both rotors share one component type and are told apart by RotorType; Single throws
        // unless there is exactly one of each.
        var rotors = Heli.GetComponentsInChildren<HeliPropeller>();
        Main = rotors.Single(r => r.RotorType == HeliPropeller.Type.MainRotor);
        Tail = rotors.Single(r => r.RotorType == HeliPropeller.Type.TailRotor);
        Sounds = Heli.GetComponentInChildren<HeliSounds>()!;
        // Settle onto the pad.
        Host.StepSeconds(0.5f);
    }

    public InputState Devices => Host.Context.Input;
    public Vector3 Position => Heli.transform.position;
    public Vector3 Euler => Heli.transform.localEulerAngles;
    /// <summary>The player's robot, also while it is hidden aboard.</summary>
    public GameObject Robot { get; }

    /// <summary>Stands the robot beside the cabin door and presses E.</summary>
    public void Board()
    {
        // Three metres along the helicopter's local negative X, so the spot follows its heading;
        // the height is then set to 0.05 whatever that point gave.
        var p = Heli.transform.TransformPoint(-3f, 0f, 0f);
        Robot.transform.position = p with { Y = 0.05f };
        Host.Step(2);
        Tap(KeyCode.E);
        Assert.True(Boarding.Aboard, "the robot did not board");
        // The helicopter's keys come into force with the next frame.
        Host.Step();
    }

    /// <summary>
    /// Runs one frame itself, whereas Hold and Stick only change state and leave the stepping to
    /// the caller.
    /// </summary>
    public void Tap(KeyCode key) { Devices.TapKey(key); Host.Step(); }
    public void Hold(KeyCode key, bool down) => Devices.SetKey(key, down);

    public void Stick(float h, float v)
    {
        VirtualInput.SetAxis("Horizontal", h);
        VirtualInput.SetAxis("Vertical", v);
    }

    public void Dispose() => rig.Dispose();
}
