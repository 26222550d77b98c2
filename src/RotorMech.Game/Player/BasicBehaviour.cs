using System.Collections;
using System.Globalization;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Player;

/// <summary>
/// The robot's behaviour manager. Every frame it reads the joystick, feeds the animator and runs
/// the sprint gauge, the attack clock and the sonar sphere; every physics step it runs exactly one
/// locomotion behaviour, the current one. It keeps the registry that decides which that is: the
/// default behaviour, or the one override that got in first.
/// </summary>
public class BasicBehaviour : Behaviour
{
    /// <summary>Aiming layer and attack layer of the robot's animator.</summary>
    public const int AimLayer = 2, AttackLayer = 3;

    public Transform? playerCamera;
    public float turnSmoothing = 3f;
    public float sprintFOV = 100f;
    public Vector3 BasicPivotOffset = new(0f, 1.7f, -0.3f);
    public Vector3 BasicCamOffset = new(0.8f, 0f, -1f);
    internal float h;
    internal float v;
    internal int currentBehaviour;
    internal int defaultBehaviour;
    internal Vector3 lastDirection;
    internal Animator? anim;
    internal ThirdPersonOrbitCam? camScript;
    public bool sprint;
    int hFloat;
    int vFloat;
    internal List<GenericBehaviour> behaviours = new();
    internal Rigidbody? rbody;
    public bool isflying;
    public bool isAiming;
    public bool isAttacking;
    public float SprintTime;
    public float AttackTime;
    public float currentSprint;
    /// <summary>What FIRE fires: the first launcher under the robot, or the one its weapon switch made current.</summary>
    public WeaponLauncher? Weapon;
    public Button? sonar_button;
    public float CurrAttackTime = 2f;
    internal bool isSonar;
    public Text? Sonar_Text;
    /// <summary>The HUD's gauge images; the manager never changes them.</summary>
    public Image? SprintSlider;
    public Image? AttackSlider;

    int attackBool;
    bool reportedNoCamera;

    /// <summary>How long a scan expands, and how long its result shows.</summary>
    public const float SonarDuration = 5f, SonarResultTime = 2f;

    protected override void Awake()
    {
        behaviours = new List<GenericBehaviour>();
        anim = GetComponent<Animator>();
        hFloat = Animator.StringToHash("H");
        vFloat = Animator.StringToHash("V");
        attackBool = Animator.StringToHash("Attack");
        camScript = playerCamera?.GetComponentInChildren<ThirdPersonOrbitCam>();
        rbody = GetComponent<Rigidbody>();
        Weapon = GetComponentInChildren<WeaponLauncher>();
        currentSprint = SprintTime;
        CurrAttackTime = AttackTime;
        if (anim == null) Log.Error($"BasicBehaviour on {gameObject.name} has no Animator");
        if (rbody == null) Log.Error($"BasicBehaviour on {gameObject.name} has no Rigidbody");
    }

    public float GetH => h;
    public float GetV => v;

    protected override void Update()
    {
        float dt = Time.deltaTime;

        if (isSonar && transform.childCount > 0)
            transform.GetChild(transform.childCount - 1).localScale += Vector3.One;

        h = VirtualInput.GetAxis("Horizontal");
        v = VirtualInput.GetAxis("Vertical");

        if (anim != null)
        {
            anim.SetFloat(hFloat, h);
            anim.SetFloat(vFloat, isflying && isSprinting() ? v * 2f : v);
        }

        if (isSprinting())
        {
            if (currentSprint > 0f) currentSprint -= dt;
            else sprint = false;
            Camera()?.SetFOV(sprintFOV);
        }
        else
        {
            if (currentSprint < SprintTime) currentSprint += 0.5f * dt;
            else currentSprint = SprintTime;
            Camera()?.ResetFOV();
        }

        if (VirtualInput.GetButton("Attack") && CurrAttackTime >= AttackTime)
        {
            CurrAttackTime = 0f;
            isAttacking = true;
            anim?.SetLayerWeight(AttackLayer, 1f);
            anim?.SetLayerWeight(AimLayer, 0f);
            CharacterAttack();
        }

        if (CurrAttackTime < AttackTime)
            CurrAttackTime += dt;
        else if (anim != null && anim.GetBool(attackBool))
        {
            isAttacking = false;
            anim.SetBool(attackBool, false);
            if (!isAiming) anim.SetLayerWeight(AttackLayer, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        Camera()?.SetTargetOffsets(BasicPivotOffset, BasicCamOffset);

        bool isAnyBehaviourActive = false;
        foreach (var behaviour in behaviours)
        {
            if (behaviour.isActiveAndEnabled && currentBehaviour == behaviour.GetBehaviourCode())
            {
                isAnyBehaviourActive = true;
                behaviour.LocalFixedUpdate();
            }
        }

        if (!isAnyBehaviourActive && rbody != null) rbody.useGravity = true;
    }

    ThirdPersonOrbitCam? Camera()
    {
        if (camScript != null) return camScript;
        if (!reportedNoCamera)
            Log.Warning($"BasicBehaviour on {gameObject.name} has no orbit camera on its playerCamera");
        reportedNoCamera = true;
        return null;
    }

    // ---- the behaviour registry ----

    public void SubscribeBehaviour(GenericBehaviour behaviour) => behaviours.Add(behaviour);

    public void RegisterDefaultBehaviour(int behaviourCode)
    {
        defaultBehaviour = behaviourCode;
        currentBehaviour = behaviourCode;
    }

    /// <summary>An override request: granted only while the default is current.</summary>
    public void RegisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == defaultBehaviour) currentBehaviour = behaviourCode;
    }

    public void UnregisterBehaviour(int behaviourCode)
    {
        if (currentBehaviour == behaviourCode) currentBehaviour = defaultBehaviour;
    }

    public bool IsCurrentBehaviour(int behaviourCode) => currentBehaviour == behaviourCode;

    // ---- queries ----

    public virtual bool isSprinting() => sprint && IsMoving() && CanSprint();

    public bool CanSprint()
    {
        foreach (var behaviour in behaviours)
            if (!behaviour.AllowSprint()) return false;
        return true;
    }

    // The axes are compared in double precision: a stick at exactly 0.1f counts as moving.
    public bool IsHorizontalMoving() => (double)Math.Abs(h) > 0.1;

    public bool IsMoving() => (double)Math.Abs(h) > 0.1 || (double)Math.Abs(v) > 0.1;

    public void SetLastDirection(Vector3 direction) => lastDirection = direction;

    public void IsFlying(bool Fly) => isflying = Fly;

    public void IsAiming(bool Aim)
    {
        isAiming = Aim;
        if (anim == null) return;
        if (!isAttacking)
            anim.SetLayerWeight(AimLayer, Aim ? 1f : 0f);
        else
        {
            anim.SetLayerWeight(AimLayer, 0f);
            anim.SetLayerWeight(AttackLayer, 1f);
        }
    }

    public void CharacterAttack() => anim?.SetBool(attackBool, true);

    // ---- HUD actions ----

    /// <summary>Sprint button: toggles only with more than 2 s in the gauge, otherwise switches sprint off.</summary>
    public void RunToggle()
    {
        if (currentSprint > 2.0f) sprint = !sprint;
        else sprint = false;
    }

    public void FireWeapon() => Weapon?.Shoot();

    public void SonarActivate()
    {
        isSonar = true;
        if (sonar_button != null) sonar_button.interactable = false;
        StartCoroutine(Sonar(SonarDuration));
    }

    // A robot hidden mid-scan (it became a helicopter) loses the scan's sequence with it: end the
    // scan here, or the button stays locked and the sphere grows without end when the robot returns.
    protected override void OnDisable()
    {
        if (!isSonar && (sonar_button == null || sonar_button.interactable)) return;
        EndSonar(SonarDetector());
        if (Sonar_Text != null) Sonar_Text.transform.parent?.gameObject.SetActive(false);
    }

    Transform? SonarSphere() => transform.childCount > 0 ? transform.GetChild(transform.childCount - 1) : null;

    SonarDetection? SonarDetector()
    {
        var sphere = SonarSphere();
        return sphere != null ? sphere.GetComponent<SonarDetection>() : null;
    }

    void EndSonar(SonarDetection? detector)
    {
        isSonar = false;
        var sphere = SonarSphere();
        if (sphere != null) sphere.localScale = new Vector3(0.1f, 0.1f, 0.1f);
        if (detector != null) detector.enemy_count = 0;
        if (sonar_button != null) sonar_button.interactable = true;
    }

    IEnumerator Sonar(float duration)
    {
        yield return new WaitForSeconds(duration);
        isSonar = false;
        var sphere = SonarSphere();
        if (sphere != null) sphere.localScale = new Vector3(0.1f, 0.1f, 0.1f);

        var detector = SonarDetector();
        if (detector == null) Log.Error($"The sonar sphere of {gameObject.name} has no SonarDetection");
        int count = detector != null ? detector.enemy_count : 0;
        if (Sonar_Text != null)
            Sonar_Text.text = count <= 0 ? "There were no enemies detected!" : count.ToString(CultureInfo.InvariantCulture) + " enemies detected!";

        var panel = Sonar_Text != null ? Sonar_Text.transform.parent : null;
        panel?.gameObject.SetActive(true);
        yield return new WaitForSeconds(SonarResultTime);
        // Only the result goes: a scan started meanwhile keeps its sphere growing.
        panel?.gameObject.SetActive(false);
        if (detector != null) detector.enemy_count = 0;
        if (sonar_button != null) sonar_button.interactable = true;
    }
}
