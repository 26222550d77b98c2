using RotorMech.Engine;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Player;
using RotorMech.Game.State;

namespace RotorMech.Game.Frontend;

/// <summary>
/// Binds each tutorial step to the control it teaches: when the player uses that control while
/// its instruction shows, the step is reported to the tutorial.
/// </summary>
public sealed class TutorialControls : Behaviour
{
    public enum Step { Move, Look, Sprint, Jump, Aim, Fire, Sonar, Fly, Transform }

    public GameTutorial? tutorial;
    /// <summary>The steps in tutorial order: step n is entry n − 1.</summary>
    public List<Step> steps = new();

    /// <summary>Seconds of walking, and degrees of turning, that count as done.</summary>
    public const float MoveSeconds = 1f, LookDegrees = 60f;

    BasicBehaviour? manager;
    Rigidbody? body;
    Transform? view;
    float moved, turned, lastYaw;
    bool fired, scanned;

    protected override void Start()
    {
        var player = GameObject.FindWithTag("Player");
        manager = player?.GetComponent<BasicBehaviour>();
        body = player?.GetComponent<Rigidbody>();
        view = manager?.playerCamera;
        lastYaw = Yaw();
        // The fire and sonar buttons are what their keys press as well.
        Hook("FireButton", () => fired = true);
        Hook("SonarButton", () => scanned = true);
    }

    static void Hook(string name, Action action)
    {
        if (GameObject.Find(name)?.GetComponent<Button>() is { } b) b.onClick.AddListener(() => action());
    }

    float Yaw() => view is null ? 0f : Mathx.ToEuler(view.rotation).Y;

    protected override void Update()
    {
        if (tutorial is null || manager is null) return;
        float yaw = Yaw();
        turned += MathF.Abs(Mathx.DeltaAngle(lastYaw, yaw));
        lastYaw = yaw;
        if (manager.IsMoving()) moved += Time.deltaTime;

        int n = tutorial.x;
        if (!tutorial.nextMsg || n < 1 || n > steps.Count) { ResetCounters(); return; }
        if (Done(steps[n - 1]))
        {
            ResetCounters();
            tutorial.ShowInstruction(n);
        }
    }

    void ResetCounters()
    {
        moved = turned = 0f;
        fired = scanned = false;
    }

    bool Done(Step s) => s switch
    {
        Step.Move => moved >= MoveSeconds,
        Step.Look => turned >= LookDegrees,
        Step.Sprint => manager!.sprint,
        Step.Jump => body is not null && body.velocity.Y > 1.5f && !manager!.isflying,
        Step.Aim => manager!.isAiming,
        Step.Fire => fired,
        Step.Sonar => scanned,
        Step.Fly => manager!.isflying,
        Step.Transform => GameManager.Instance.Jet,
        _ => false,
    };
}
