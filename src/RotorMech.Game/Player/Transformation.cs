using System.Numerics;
using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.State;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Player;

/// <summary>
/// Switches the player between the robot and its helicopter form with one HUD button: it hides
/// one form, plays the morph on a separate object, swaps cameras and control panels, and after a
/// fixed wait shows the other form where the morph ended. It keeps <see cref="GameManager.Jet"/>,
/// which enemies read to choose their target.
/// </summary>
public class Transformation : Behaviour
{
    public GameObject? Transformer;
    public GameObject? Animation;
    public GameObject? Jet;
    /// <summary>The morph's animator: "Frwd" robot to helicopter, "Reverse" back.</summary>
    public Animator? Ani;
    /// <summary>The transformation button's picture; the button is on the same object.</summary>
    public Image? Changebutton;
    /// <summary>Says a press was refused because the stick was held.</summary>
    public GameObject? StickNotice;
    public const float StickNoticeTime = 2f;

    void HideStickNotice() { if (StickNotice != null) StickNotice.SetActive(false); }
    /// <summary>Shown in robot form: become a helicopter.</summary>
    public Picture? JetSprite;
    /// <summary>Shown in helicopter form: become a robot.</summary>
    public Picture? RobotSprite;
    public CanvasGroup? TransformerControls;
    public CanvasGroup? JetControls;
    public GameObject? TransformerCamera;
    public GameObject? JetCamera;
    public MinimapState? Map;
    /// <summary>The helicopter appears no higher than this: a robot flying near the top of the map
    /// must not put it above the map's lid, where it could never come down.</summary>
    public float MaxAltitude = float.PositiveInfinity;

    public const string ForwardTrigger = "Frwd", ReverseTrigger = "Reverse";
    /// <summary>How long each morph lasts before the other form shows.</summary>
    public const float ToJetTime = 2f, ToRobotTime = 2.2f, CameraHandOver = 0.2f;
    /// <summary>The helicopter appears this far above the robot.</summary>
    public const float JetAltitude = 50f;

    Button? button;

    protected override void Start()
    {
        Map ??= Minimap.State;
        button = Changebutton != null ? Changebutton.GetComponent<Button>() : null;
        Follow(Transformer);
        SetActive(Transformer, true);
        SetActive(TransformerCamera, true);
        SetActive(Animation, false);
        SetActive(Jet, false);
        SetActive(JetCamera, false);
        Show(TransformerControls, true);
        Show(JetControls, false);
    }

    /// <summary>The HUD button: starts a switch, the way <see cref="GameManager.Jet"/> says.</summary>
    public void TransfomationButton()
    {
        // Only with the stick at rest: a press while steering is a slip of the thumb. Say so, or
        // a press while walking looks like a dead key.
        if (VirtualInput.GetAxis("Horizontal") != 0f || VirtualInput.GetAxis("Vertical") != 0f)
        {
            if (StickNotice != null)
            {
                StickNotice.SetActive(true);
                CancelInvoke(HideStickNotice);
                Invoke(HideStickNotice, StickNoticeTime);
            }
            return;
        }
        var gm = GameManager.Instance;
        if (Transformer == null || Animation == null || Jet == null)
        {
            Log.Error("Transformation needs its robot, morph and helicopter objects");
            return;
        }
        if (gm.Jet)
        {
            SetPicture(JetSprite);
            gm.Jet = false;
            Animation.transform.SetPositionAndRotation(Jet.transform.position, Transformer.transform.rotation);
            Animation.SetActive(true);
            Jet.SetActive(false);
            Ani?.SetTrigger(ReverseTrigger);
            StartCoroutine(ConvertTransformer());
        }
        else
        {
            gm.Jet = true;
            View()?.SetTarget(Animation);
            SetPicture(RobotSprite);
            if (JetCamera != null && TransformerCamera != null)
                JetCamera.transform.position = TransformerCamera.transform.position;
            SetActive(JetCamera, true);
            SetActive(TransformerCamera, false);
            var above = Transformer.transform.position + new Vector3(0f, JetAltitude, 0f);
            above.Y = MathF.Min(above.Y, MaxAltitude);
            Animation.transform.SetPositionAndRotation(above, Transformer.transform.rotation);
            Animation.SetActive(true);
            Ani?.SetTrigger(ForwardTrigger);
            Transformer.SetActive(false);
            StartCoroutine(ConvertJet());
        }
    }

    /// <summary>Finishes robot to helicopter.</summary>
    public IEnumerator ConvertJet()
    {
        SetInteractable(false);
        Animation!.transform.rotation = Transformer!.transform.rotation;
        yield return new WaitForSeconds(ToJetTime);
        var jet = Jet!;
        jet.transform.position = Animation.transform.position;
        Follow(jet);
        View()?.SetTarget(jet);
        jet.SetActive(true);
        if (jet.GetComponent<FlightSystem>() is { } flight) flight.mainRot = Animation.transform.rotation;
        if (JetCamera != null && TransformerCamera != null) JetCamera.transform.rotation = TransformerCamera.transform.rotation;
        jet.transform.rotation = Animation.transform.rotation;
        Animation.SetActive(false);
        Show(TransformerControls, false);
        Show(JetControls, true);
        SetInteractable(true);
        StopAllCoroutines();
    }

    /// <summary>Finishes helicopter to robot.</summary>
    public IEnumerator ConvertTransformer()
    {
        SetInteractable(false);
        yield return new WaitForSeconds(ToRobotTime);
        var robot = Transformer!;
        robot.transform.position = Jet!.transform.position;
        robot.SetActive(true);
        var manager = robot.GetComponent<BasicBehaviour>();
        manager?.IsFlying(false);
        robot.GetComponent<FlyBehaviour>()?.changeFlyState();
        var orbit = TransformerCamera != null ? TransformerCamera.GetComponent<ThirdPersonOrbitCam>() : null;
        orbit?.ChangeQuaternionDir(JetCamera != null ? JetCamera.transform : null);
        robot.transform.rotation = Jet.transform.rotation;
        Animation!.SetActive(false);
        if (TransformerCamera != null)
        {
            if (JetCamera != null) TransformerCamera.transform.position = JetCamera.transform.position;
            TransformerCamera.SetActive(true);
            if (orbit != null) orbit.enabled = false;
            if (TransformerCamera.transform.childCount > 0 && JetCamera != null)
                TransformerCamera.transform.GetChild(0).rotation = JetCamera.transform.rotation;
        }
        yield return new WaitForSeconds(CameraHandOver);
        if (orbit != null) orbit.enabled = true;
        Follow(robot);
        SetActive(JetCamera, false);
        Show(TransformerControls, true);
        Show(JetControls, false);
        SetInteractable(true);
    }

    FlightView? View() => JetCamera != null ? JetCamera.GetComponent<FlightView>() : null;

    void Follow(GameObject? target)
    {
        if (Map != null && target != null) Map.followed = target.transform;
    }

    void SetPicture(Picture? picture)
    {
        if (Changebutton != null) Changebutton.sprite = picture;
    }

    void SetInteractable(bool on)
    {
        button ??= Changebutton != null ? Changebutton.GetComponent<Button>() : null;
        if (button != null) button.interactable = on;
    }

    static void SetActive(GameObject? go, bool on) => go?.SetActive(on);

    /// <summary>A shown panel is opaque, pressable and catches touches; a hidden one lets them through.</summary>
    static void Show(CanvasGroup? panel, bool on)
    {
        if (panel == null) return;
        panel.alpha = on ? 1f : 0f;
        panel.interactable = on;
        panel.blocksRaycasts = on;
    }
}
