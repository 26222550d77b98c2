using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;
using RotorMech.Engine.UI;
using RotorMech.Game.Content;
using RotorMech.Game.Frontend;
using RotorMech.Game.Player;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The player's helicopter form in the gameplay scene: the helicopter and its chase camera, the
/// morph, the transformation that switches between them and the robot, their control panels and
/// button; the robot's losing contacts; and the hazards of the map.
/// </summary>
public static class HeliFormScene
{
    public const string TransformationName = "Transformation";
    /// <summary>How far under the map's lid the helicopter may appear and climb.</summary>
    public const float CeilingClearance = 15f;

    public static Transformation Build(RobotRig robot, Transform hud, RobotHudControls robotHud)
    {
        robot.Robot.AddComponent<PlayerCollision>();
        FlightAim(robot, robotHud);

        var start = robot.Robot.transform;
        var jet = HeliFormPrefab.Create(start.position + new Vector3(0f, Transformation.JetAltitude, 0f), start.rotation, warning: null);
        HeliFormWeapons.Arm(jet.Jet);
        var jetHud = JetHud.Build(hud, jet.Pilot);
        TouchControlsGroup.Attach(jetHud);
        jet.Altitude.warning = jetHud.LowAltitudeWarning;
        jet.Edge.warning = jetHud.EdgeWarning;
        jet.Edge.ceiling = GamePlayScene.CeilingHeight - CeilingClearance;
        var (morph, ani) = MorphModel.Create();
        // Shown only by the transformation.
        jet.Jet.SetActive(false);
        jet.Camera.SetActive(false);
        morph.SetActive(false);

        var t = new GameObject(TransformationName).AddComponent<Transformation>(x =>
        {
            x.Transformer = robot.Robot;
            x.Animation = morph;
            x.Jet = jet.Jet;
            x.Ani = ani;
            x.Changebutton = jetHud.TransformImage;
            x.StickNotice = jetHud.StickNotice;
            x.JetSprite = JetHud.JetSprite;
            x.RobotSprite = JetHud.RobotSprite;
            x.TransformerControls = robotHud.Panel;
            x.JetControls = jetHud.Panel;
            x.TransformerCamera = robot.CameraRig;
            x.JetCamera = jet.Camera;
            x.Map = Minimap.State;
            x.MaxAltitude = GamePlayScene.CeilingHeight - CeilingClearance;
        });
        jetHud.TransformButton.onClick.AddListener(t.TransfomationButton);

        Hazards.Build();
        return t;
    }

    /// <summary>Aiming in robot flight: the AIM button and its key toggle the flight's own aim while
    /// the robot flies, and the ground aim otherwise.</summary>
    static void FlightAim(RobotRig robot, RobotHudControls robotHud)
    {
        var ground = robotHud.AimButton;
        var rt = ground.GetComponent<RectTransform>()!;
        var image = UiFactory.CreateImage(ground.transform.parent!, "FlyAimButton", rt.anchorMin, rt.sizeDelta, rt.anchoredPosition, new Color(0.55f, 0.36f, 0f, 0.75f), UiTextures.circle);
        UiFactory.CreateText(image.transform, "Text", "AIM", 21, TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.95f));
        var button = image.gameObject.AddComponent<Button>(b => b.targetGraphic = image);
        button.onClick.AddListener(robot.Fly.AimToggleFly);
        image.gameObject.AddComponent<ButtonShortcut>(s => s.buttonName = "Aim");
        image.gameObject.SetActive(false);
        robot.Robot.AddComponent<FlightAimSwap>(s => { s.fly = robot.Fly; s.groundAim = ground.gameObject; s.flyAim = image.gameObject; });
    }
}

/// <summary>Shows the flight's aim button while the robot flies and the ground's otherwise; the
/// flight's aim ends with the flight, so that it does not hold the robot's arm up on the ground.</summary>
public sealed class FlightAimSwap : Behaviour
{
    public FlyBehaviour? fly;
    public GameObject? groundAim;
    public GameObject? flyAim;

    protected override void Update()
    {
        if (fly == null) return;
        // Flying for real: a take-off refused while aiming sets the manager's flag but never flies.
        bool flying = fly.fly;
        if (!flying && fly.aim) fly.AimToggleFly();
        if (groundAim != null && groundAim.activeSelf == flying) groundAim.SetActive(!flying);
        if (flyAim != null && flyAim.activeSelf != flying) flyAim.SetActive(flying);
    }
}
