using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Audio;
using RotorMech.Engine.Packages;
using RotorMech.Game.Content;

namespace RotorMech.Game.Combat;

/// <summary>The brute's walk: the walk animation while its path follower moves it, a heavy step
/// sound at each footfall, a crunch when a car gives way.</summary>
public class BruteGait : Behaviour
{
    public const float StepInterval = 0.8f;

    PathFollower? follower;
    Animator? ani;
    AudioSource? voice;
    float nextStep;

    protected override void Start()
    {
        follower = GetComponent<PathFollower>();
        ani = GetComponent<Animator>();
        voice = GetComponent<AudioSource>();
        if (GetComponent<HulkAttack>() is { } hulk) hulk.Smashed += _ => voice?.PlayOneShot(EnemySounds.CarCrunch);
    }

    protected override void Update()
    {
        bool walking = follower is not null && !follower.isPaused && !follower.isStopped && !follower.isFinished;
        ani?.SetBool(EnemyAnimators.Walk, walking);
        if (!walking) { nextStep = Time.time + StepInterval / 2f; return; }
        if (Time.time >= nextStep)
        {
            nextStep = Time.time + StepInterval;
            voice?.PlayOneShot(EnemySounds.BruteStep, 0.9f);
        }
    }
}
