using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Packages;

namespace RotorMech.Game.Combat;

/// <summary>A marker that pulses in size: every half second a one-second tween starts toward the
/// other of its two sizes, so the tweens overlap and the pulse never rests.</summary>
public class Warning : Behaviour
{
    public static readonly Vector3 Large = new(2f, 2f, 2f);
    public static readonly Vector3 Small = Vector3.One;
    public const float Interval = 0.5f, TweenTime = 1f;

    /// <summary>Which size the next pulse goes to: large while true.</summary>
    public bool fade = true;

    protected override void Start() => InvokeRepeating(Fade, Interval, Interval);

    public void Fade()
    {
        Tween.Scale(gameObject, fade ? Large : Small, TweenTime);
        fade = !fade;
    }
}
