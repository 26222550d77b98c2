using RotorMech.Engine;
using RotorMech.Engine.Animation;

namespace RotorMech.Game.Player;

/// <summary>Makes the robot's head and body look at an aim target in the animator's IK pass.</summary>
public class CharacterIK : Behaviour
{
    protected Animator? Anim;
    public Transform? AimTarget;
    public float AimWeight;
    public float BodyWeight;
    public float HeadWeight;
    public float EyesWeight;
    public float ClampWeight;
    public bool EnableIK;

    protected override void Start() => Anim = GetComponent<Animator>();

    protected override void OnAnimatorIK(int layerIndex) => AimLookIK();

    public void AimLookIK()
    {
        if (Anim == null || !EnableIK || AimTarget == null) return;
        Anim.SetLookAtPosition(AimTarget.position);
        Anim.SetLookAtWeight(Clamp01(AimWeight), Clamp01(BodyWeight), Clamp01(HeadWeight), Clamp01(EyesWeight), Clamp01(ClampWeight));
    }

    // The weights are fractions; a configured value outside 0 … 1 is held to that range.
    static float Clamp01(float w) => float.IsFinite(w) ? Mathx.Clamp01(w) : 0f;
}
