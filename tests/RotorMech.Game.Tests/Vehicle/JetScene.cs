/*
 * Wraps the robot's test scene and adds access to the transformation and the helicopter form. The
 * robot scene is built before the constructor looks up the Transformation, from which the form
 * objects, camera and button are reached. ToJet and ToRobot press T and step until the change is
 * complete, so they need a centred stick and the matching form at the start. Dispose ends the
 * robot scene, which owns the host.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Player;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>The gameplay scene with the robot and its helicopter form, one physics step a frame.</summary>
sealed class JetScene : IDisposable
{
    public readonly RobotScene Robot = new();
    public Transformation T { get; }
    public GameObject Jet => T.Jet!;
    public GameObject Morph => T.Animation!;
    /// <summary>
    /// Looked up on the helicopter object at each read, so it can be used while that object is
    /// inactive.
    /// </summary>
    public FlightSystem Flight => Jet.GetComponent<FlightSystem>()!;
    public PlayerController Pilot => Jet.GetComponent<PlayerController>()!;
    public Rigidbody JetBody => Jet.GetComponent<Rigidbody>()!;
    public FlightView View => T.JetCamera!.GetComponent<FlightView>()!;
    public Button Button => T.Changebutton!.GetComponent<Button>()!;

    public JetScene()
    {
        T = GameObject.Find(HeliFormScene.TransformationName)!.GetComponent<Transformation>()!;
    }

    public Engine.Hosting.HeadlessHost Host => Robot.Host;
    public InputState Devices => Host.Context.Input;
    public static GameManager Gm => GameManager.Instance;

    /// <summary>Which of the three form objects are active: robot, morph, helicopter.</summary>
    public (bool robot, bool morph, bool jet) Forms => (T.Transformer!.activeSelf, Morph.activeSelf, Jet.activeSelf);

    /// <summary>T pressed, then the morph waited out.</summary>
    public void ToJet()
    {
        Robot.Tap(KeyCode.T);
        Assert.True(Gm.Jet, "T makes the robot a helicopter");
        Robot.Until(() => Jet.activeSelf, Transformation.ToJetTime + 0.1f, "the helicopter");
    }

    public void ToRobot()
    {
        Robot.Tap(KeyCode.T);
        Assert.False(Gm.Jet, "T makes the helicopter a robot");
        // Waits for the button and not just for the robot, because the button stays disabled until
        // the camera has been handed over. The limit is therefore the sum of both times.
        Robot.Until(() => Button.interactable, Transformation.ToRobotTime + Transformation.CameraHandOver + 0.1f, "the robot");
    }

    public void Dispose() => Robot.Dispose();
}
