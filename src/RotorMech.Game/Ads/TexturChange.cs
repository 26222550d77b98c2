using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.State;
using RobotPad = RotorMech.Game.Missions.Player;

namespace RotorMech.Game.Ads;

/// <summary>
/// Wires the robot variant in use into the transformation, the orbit camera and the HUD buttons,
/// and paints the default robot and its helicopter in the colour chosen on the colour pads. The
/// level controller runs the wiring again on retry and next level.
/// </summary>
public sealed class TexturChange : Behaviour, IRobotWiring
{
    public GameObject? robot;
    public GameObject? robotani;
    public GameObject? jet;
    public GameObject? jet1;
    public List<Material> robotMaterials = new();
    public List<Material> jetMaterials = new();
    public List<MeshRenderer> heli = new();
    public List<MeshRenderer> heliTransformation = new();
    public int colorToChange;
    public List<GameObject?> robots = new();
    public List<GameObject?> helii = new();
    public List<GameObject?> animations = new();
    public List<Animator?> ani = new();
    public GameObject? transformation;
    public GameObject? cameraa;
    public GameObject? HeliFirebtn;
    public GameObject? aimBtn;

    /// <summary>The robot the scene is built with, hidden while a variant takes its place.</summary>
    public GameObject? DefaultRobot;
    /// <summary>The robot form's HUD controls that drive whichever robot is shown.</summary>
    public VariantControls Controls = new();

    public const string BoolMessage = "Boool ";

    protected override void Start()
    {
        Log.Info(BoolMessage + (GameManager.Instance.robot0 ? "True" : "False"));
        RobotWork();
        colorToChange = PlayerPrefs.GetInt(RobotPad.PaintPreference) - 1;
        ChangeRobotColor(colorToChange);
        ChangeHeliTranformColor(colorToChange);
        ChangeHeliColor(colorToChange);
    }

    /// <summary>The variant in use: the first set flag in the order 0, 1, 2; −1 for none.</summary>
    static int VariantInUse()
    {
        var gm = GameManager.Instance;
        return gm.robot0 ? 0 : gm.robot1 ? 1 : gm.robot2 ? 2 : -1;
    }

    /// <summary>Wires the variant in use; without one the scene's own rig stays wired.</summary>
    public void RobotWork()
    {
        int i = VariantInUse();
        if (i < 0) return;
        if (i >= robots.Count || i >= helii.Count || i >= animations.Count || i >= ani.Count || robots[i] == null)
        {
            Log.Error($"Robot variant {i} has no rig in this scene; the default robot stays");
            return;
        }
        var rig = robots[i]!;
        if (i == 0) rig.SetActive(true);

        if (transformation?.GetComponent<Transformation>() is { } t)
        {
            t.Transformer = rig;
            t.Animation = animations[i];
            t.Jet = helii[i];
            t.Ani = ani[i];
        }
        if (cameraa?.GetComponent<ThirdPersonOrbitCam>() is { } orbit) orbit.player = rig.transform;

        if (HeliFirebtn?.GetComponent<Button>() is { } fire)
        {
            fire.onClick.RemoveAllListeners();
            fire.onClick.AddListener(FireBehv);
        }
        if (aimBtn?.GetComponent<EventTrigger>() is { } trigger)
        {
            var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerClick };
            entry.callback.RemoveAllListeners();
            entry.callback.AddListener(data => AddingEvent(data as PointerEventData));
            trigger.triggers.Add(entry);
        }

        ShowRig(i);
    }

    /// <summary>
    /// What the wiring above leaves undone for the variant to play: only rig 0 is switched on by it
    /// and the default robot stays on the map, so the variant's robot is shown here and every other
    /// robot hidden; the robot HUD's own buttons, the minimap and the enemies are turned to it.
    /// </summary>
    void ShowRig(int i)
    {
        var rig = robots[i]!;
        var gm = GameManager.Instance;
        var old = DefaultRobot;
        // In helicopter form the robot is hidden on purpose; the wiring waits for the next scene.
        if (!gm.Jet)
        {
            if (rig.transform != old?.transform && old != null) rig.transform.SetPositionAndRotation(old.transform.position, old.transform.rotation);
            foreach (var other in robots) if (other != null && other != rig) other.SetActive(false);
            old?.SetActive(false);
            rig.SetActive(true);
            if (Minimap.State is { } map) map.followed = rig.transform;
        }
        Controls.DriveWith(rig);
        PlayerTargets.Retarget(old, rig, Controls.DefaultJet, i < helii.Count ? helii[i] : null);
    }

    // ---- paint ----

    /// <summary>Paints the first skinned mesh under <see cref="robot"/> and under <see cref="robotani"/>
    /// with robot paint <paramref name="num"/>.</summary>
    public void ChangeRobotColor(int num)
    {
        if (!PaintIndex(num, robotMaterials, "robot")) return;
        Paint.FirstSkinned(robot, robotMaterials[num]);
        Paint.FirstSkinned(robotani, robotMaterials[num]);
    }

    /// <summary>Paints the helicopter of the transformation with helicopter paint <paramref name="transformNumber"/>.</summary>
    public void ChangeHeliTranformColor(int transformNumber)
    {
        if (!PaintIndex(transformNumber, jetMaterials, "helicopter")) return;
        Paint.Panels(jet1, heliTransformation, jetMaterials[transformNumber]);
    }

    /// <summary>Paints the helicopter with helicopter paint <paramref name="materailNumber"/>.</summary>
    public void ChangeHeliColor(int materailNumber)
    {
        if (!PaintIndex(materailNumber, jetMaterials, "helicopter")) return;
        Paint.Panels(jet, heli, jetMaterials[materailNumber]);
    }

    /// <summary>Colour −1 (no paint ever chosen) keeps the scene's own colours without a word; any
    /// other index outside the list (an edited preference) keeps them with a warning.</summary>
    static bool PaintIndex(int n, List<Material> list, string what)
    {
        if (n >= 0 && n < list.Count) return true;
        if (n != -1) Log.Warning($"Paint {n + 1} does not exist for the {what}; its own colours stay");
        return false;
    }

    // ---- button handlers ----

    /// <summary>The helicopter's fire button: fires the weapons of the variant's helicopter.</summary>
    public void FireBehv() => VariantRig.Fire(helii, VariantInUse());

    /// <summary>The aim button's entry: toggles aiming on the variant's robot.</summary>
    public void AddingEvent(PointerEventData? data)
    {
        _ = data;
        VariantRig.ToggleAim(robots, VariantInUse());
    }
}
