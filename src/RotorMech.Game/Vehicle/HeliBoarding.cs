using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using EngineInput = RotorMech.Engine.Input.Input;
using RotorMech.Game.Frontend;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.State;

namespace RotorMech.Game.Vehicle;

/// <summary>
/// Getting into and out of the transport helicopter. A robot on foot beside it boards with the
/// interaction button: the robot, its camera and its HUD go away, the helicopter's chase camera
/// and HUD come up and its controls go on. The same button sets the helicopter down and lets the
/// robot out beside the cabin, once it is near the ground and slow. The helicopter takes no damage,
/// so it is for free roam only: while a mission runs boarding is refused.
/// </summary>
public sealed class HeliBoarding : Behaviour
{
    public const string BoardAction = "Board the helicopter", LeaveAction = "Land and get out";
    /// <summary>The prompts with the default key, while the keyboard is in use.</summary>
    public const string BoardPrompt = "E  " + BoardAction, LeavePrompt = "E  " + LeaveAction;
    public const string MissionHint = "No flying during a mission: the helicopter is for free roam.";
    public const string TooHighHint = "Too high or too fast to get out: bring it down to the ground first.";
    public const string NoRoomHint = "No room to get out here: land somewhere clearer.";

    public HeliController? Heli;
    /// <summary>The robot that boards; when it is gone (another robot took over) the active
    /// robot tagged "Player" is used.</summary>
    public GameObject? Robot;
    public CanvasGroup? RobotControls;
    public GameObject? HeliCamera;
    public CanvasGroup? HeliControls;
    public HeliAxisFeed? AxisFeed;
    /// <summary>The arcade helicopter's bindings, in force while aboard.</summary>
    public InputContext? Controls;
    /// <summary>The prompt strip with its text, shown while the button would do something.</summary>
    public GameObject? Prompt;
    public Text? PromptText;
    public Text? HintText;
    /// <summary>The hint's backing, shown and hidden with it.</summary>
    public GameObject? HintPanel;

    /// <summary>How near the hull the robot must stand, in metres: the hull is the line from
    /// <see cref="HullFront"/> to <see cref="HullBack"/> along the helicopter's own forward axis.</summary>
    public float BoardReach = 4.5f;
    public float HullFront = 3f, HullBack = -7f;
    /// <summary>Highest gap under the skids, and highest speed, at which the robot may get out.</summary>
    public float LeaveClearance = 2f;
    public float LeaveSpeed = 4f;
    public float HintSeconds = 3f;

    public bool Aboard { get; private set; }

    GameObject? robot;
    GameObject? robotCamera;
    float hintLeft;
    readonly LastDevice device = new();
    (bool aboard, bool pad, int input) prompted = (false, false, int.MinValue);
    string? promptText;

    protected override void Start()
    {
        HeliCamera?.SetActive(false);
        HeliControls?.SetShown(false);
        if (AxisFeed != null) AxisFeed.enabled = false;
        if (Controls != null) Controls.enabled = false;
        Prompt?.SetActive(false);
        ShowHint(false);
    }

    void ShowHint(bool shown)
    {
        var go = HintPanel != null ? HintPanel : HintText?.gameObject;
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }

    protected override void Update()
    {
        if (hintLeft > 0f)
        {
            hintLeft -= Time.unscaledDeltaTime;
            if (hintLeft <= 0f) ShowHint(false);
        }
        device.Follow();
        if (Time.timeScale == 0f || Heli == null) return;

        if (VirtualInput.GetButtonDown(HeliBindings.Interact)) Interact();
        else RefreshPrompt();
    }

    /// <summary>What the interaction button and the on-screen prompt button do.</summary>
    public void Interact()
    {
        if (Aboard) TryLeave();
        else TryBoard();
        RefreshPrompt();
    }

    /// <summary>The prompt shows while the button would do something, and says what.</summary>
    void RefreshPrompt()
    {
        // Aboard it shows only once it may land here: high up the key hints say what E does.
        bool canAct = Aboard ? CanLeave : RobotInReach() is not null;
        if (Prompt != null && Prompt.activeSelf != canAct) Prompt.SetActive(canAct);
        if (!canAct || PromptText == null) return;
        string text = PromptFor(Aboard);
        if (!ReferenceEquals(PromptText.text, text)) PromptText.text = text;
    }

    /// <summary>The prompt with the interaction's key, or its gamepad button while the pad is in
    /// use, as bound now; built again only when one of those changes (this runs every frame).</summary>
    string PromptFor(bool aboard)
    {
        var b = EngineInput.bindings.FindSet(aboard ? InputBindings.ArcadeHelicopter : InputBindings.Robot)?.FindVirtualButton(HeliBindings.Interact);
        bool pad = device.PadInUse;
        int input = b is null ? -1
            : pad ? (b.pad is [var p, ..] ? (int)p : b.trigger is { } t ? 1000 + (int)t : -1)
            : (b.keys is [var k, ..] ? (int)k : -1);
        if (promptText is not null && prompted == (aboard, pad, input)) return promptText;
        prompted = (aboard, pad, input);
        string name = input == -1 ? ""
            : pad ? (b!.pad is [var p2, ..] ? KeyBindingStore.PadName(p2) : KeyBindingStore.PadName(b.trigger!.Value))
            : KeyBindingStore.KeyName(b!.keys[0]);
        string action = aboard ? LeaveAction : BoardAction;
        return promptText = name.Length == 0 ? action : name + "  " + action;
    }

    /// <summary>The robot on foot, near enough to climb in; null if there is none.</summary>
    GameObject? RobotInReach()
    {
        if (GameManager.Instance.Jet) return null;
        var r = Robot != null && Robot.activeInHierarchy ? Robot : FindRobot();
        if (r is null) return null;
        var local = Heli!.transform.InverseTransformPoint(r.transform.position);
        if (MathF.Abs(local.Y) > 4f) return null;
        float along = local.Z - Math.Clamp(local.Z, HullBack, HullFront);
        return new Vector2(local.X, along).Length() <= BoardReach ? r : null;
    }

    static GameObject? FindRobot()
    {
        var tagged = GameObject.FindWithTag(LvlStrtScrpt.PlayerTag);
        return tagged != null && tagged.GetComponent<BasicBehaviour>() is not null ? tagged : null;
    }

    static bool MissionRunning =>
        GameObject.FindWithTag(GameManager.GameControllerTag)?.GetComponent<Kivo_GameController>() is { LevelRunning: true };

    void TryBoard()
    {
        var r = RobotInReach();
        if (r is null) return;
        if (MissionRunning) { Hint(MissionHint); return; }
        robot = r;
        var manager = r.GetComponent<BasicBehaviour>();
        robotCamera = manager?.playerCamera?.gameObject;

        if (HeliCamera != null && robotCamera != null)
            HeliCamera.transform.SetPositionAndRotation(robotCamera.transform.position, robotCamera.transform.rotation);
        if (r.GetComponent<Rigidbody>() is { } body) { body.velocity = Vector3.Zero; body.angularVelocity = Vector3.Zero; }
        r.SetActive(false);
        robotCamera?.SetActive(false);
        RobotControls?.SetShown(false);
        HeliCamera?.SetActive(true);
        HeliControls?.SetShown(true);

        if (Controls != null) Controls.enabled = true;
        if (AxisFeed != null) AxisFeed.enabled = true;
        Heli!.EnableControls = true;
        Minimap.Follow(Heli.transform);
        Aboard = true;
        Log.Info("Boarded the helicopter");
    }

    void TryLeave()
    {
        var heli = Heli!;
        if (!CanLeave) { Hint(TooHighHint); return; }
        if (ExitSpot() is not { } spot) { Hint(NoRoomHint); return; }

        // Hands off the stick: a parked helicopter must not go on tilting to the last input.
        Array.Clear(heli._input);
        heli._anyInput = false;
        heli.EnableControls = false;
        if (AxisFeed != null) AxisFeed.enabled = false;
        if (Controls != null) Controls.enabled = false;

        var r = robot!;
        float yaw = Mathx.ToEuler(heli.transform.rotation).Y;
        r.transform.SetPositionAndRotation(spot, Mathx.Euler(0f, yaw, 0f));
        r.SetActive(true);
        if (r.GetComponent<Rigidbody>() is { } rb) { rb.velocity = Vector3.Zero; rb.angularVelocity = Vector3.Zero; }
        if (robotCamera != null)
        {
            if (HeliCamera != null) robotCamera.transform.SetPositionAndRotation(HeliCamera.transform.position, HeliCamera.transform.rotation);
            robotCamera.SetActive(true);
            if (robotCamera.GetComponent<ThirdPersonOrbitCam>() is { } orbit) orbit.tempAngleH = orbit.angleH = yaw;
        }
        HeliCamera?.SetActive(false);
        HeliControls?.SetShown(false);
        RobotControls?.SetShown(true);
        Minimap.Follow(r.transform);
        Aboard = false;
        Log.Info("Left the helicopter");
    }

    /// <summary>Near the ground and slow enough to set down and get out.</summary>
    bool CanLeave => Heli!._rigidbody is { } body && body.velocity.Length() <= LeaveSpeed && Clearance() <= LeaveClearance;

    /// <summary>The gap between the skids and whatever lies below them.</summary>
    float Clearance()
    {
        var from = Heli!.transform.position;
        return GroundBelow(from, 200f) is { } ground ? from.Y - ground.Y - Content.TransportHelicopter.SkidDepth : float.PositiveInfinity;
    }

    /// <summary>The first solid point below <paramref name="from"/> that is not the helicopter
    /// itself (its parts sit on a layer that rays pass).</summary>
    Vector3? GroundBelow(Vector3 from, float depth)
    {
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, depth, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return null;
        return hit.collider.attachedRigidbody == Heli!._rigidbody ? null : hit.point;
    }

    /// <summary>Beside the door, else the other side, behind or in front: the first spot with room.</summary>
    Vector3? ExitSpot()
    {
        var t = Heli!.transform;
        var flat = Mathx.Euler(0f, Mathx.ToEuler(t.rotation).Y, 0f);
        foreach (var local in ExitOffsets)
        {
            var at = t.position + Vector3.Transform(local, flat);
            // The ground under the spot, found from well above it.
            var top = at with { Y = t.position.Y + 2f };
            if (GroundBelow(top, 30f) is not { } ground) continue;
            var feet = ground + new Vector3(0f, 0.05f, 0f);
            if (Physics.CheckSphere(feet + new Vector3(0f, 0.95f, 0f), 0.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) continue;
            return feet;
        }
        return null;
    }

    static readonly Vector3[] ExitOffsets = [new(-2.8f, 0f, 0.3f), new(2.8f, 0f, 0.3f), new(0f, 0f, 5f), new(-3f, 0f, -4f), new(3f, 0f, -4f)];

    void Hint(string text)
    {
        Log.Info(text);
        if (HintText != null) HintText.text = text;
        ShowHint(true);
        hintLeft = HintSeconds;
    }
}
