/*
 * Builds the state machines and keyframed clips that move the enemies. Each method named for a
 * kind makes its clips in code and hands them to Build, which wires states, triggers and blends by
 * one pattern for all of them. Clips address joints by name, so they fit only bodies whose joints
 * carry those names, as the ones from EnemyModels do. Angles and positions are keyed as whole
 * values, not offsets, and so have to agree with the rest pose set there. Each call makes a new
 * controller; nothing is cached here.
 */
using System.Numerics;
using RotorMech.Engine.Animation;
using static RotorMech.Engine.Animation.AnimatorConditionMode;

namespace RotorMech.Game.Content;

/// <summary>
/// The enemies' animator controllers, built in code. Each has one layer: an idle (or walk) loop,
/// a short fire recoil on "Fire", a flinch on "Hit", the brute's smash on "Attack", and "Death",
/// reached from any state by the "Death" trigger and never left. The controllers of the robots
/// wait for that state before they retire the enemy.
/// </summary>
public static class EnemyAnimators
{
    /// <summary>
    /// Each of these except Idle serves twice, as the name of a state and of the parameter that
    /// leads into it, so changing one changes what callers must set on the animator.
    /// </summary>
    public const string Idle = "Idle", Walk = "Walk", Fire = "Fire", Hit = "Hit", Attack = "Attack", Death = "Death";
    /// <summary>How long the gunner's fall takes; the objective is reported once it is down.</summary>
    public const float DeathFade = 0.1f;

    /// <summary>The clips of one kind; absent ones fall back to a still pose.</summary>
    public sealed record Clips(AnimationClip Idle, AnimationClip Fire, AnimationClip Hit, AnimationClip Death,
        AnimationClip? Walk = null, AnimationClip? Attack = null);

    /// <summary>
    /// Idle is the hub: fire, hit and attack return to it when they run out, and walk, if there is
    /// one, swaps with it on the Walk bool. Fire and hit are entered from idle, from walk and from
    /// each other, attack from idle and walk only.
    /// </summary>
    public static AnimatorController Build(string name, Clips clips)
    {
        var c = new AnimatorController(name);
        // All five parameters are declared whatever clips are given. A drone, which has neither a
        // walk nor an attack clip, still has Walk and Attack, but no transition reads them.
        c.AddTrigger(Fire).AddTrigger(Hit).AddTrigger(Attack).AddTrigger(Death).AddBool(Walk);
        var sm = c.AddLayer("Base Layer").stateMachine;
        var idle = sm.AddState(Idle, clips.Idle);
        sm.defaultState = idle;
        var fire = sm.AddState(Fire, clips.Fire);
        var hit = sm.AddState(Hit, clips.Hit);
        var death = sm.AddState(Death, clips.Death);
        AnimatorState rest = idle;
        if (clips.Walk is { } walkClip)
        {
            var walk = sm.AddState(Walk, walkClip);
            idle.AddTransition(walk).When(Walk).WithDuration(0.2f);
            walk.AddTransition(idle).When(Walk, IfNot).WithDuration(0.2f);
            Actions(walk);
        }
        Actions(idle);
        // Back to idle; a walker that should walk goes on from there at once.
        fire.AddTransition(idle).WithExitTime(1f).WithDuration(0.08f);
        // No condition here: the flinch ends by exit time alone. Nor is there a transition from
        // hit to itself, so a second Hit during a flinch has none to restart it by.
        hit.AddTransition(idle).WithExitTime(1f).WithDuration(0.08f);
        hit.AddTransition(fire).When(Fire).WithDuration(0.05f);
        fire.AddTransition(hit).When(Hit).WithDuration(0.04f);
        if (clips.Attack is { } attackClip)
        {
            var attack = sm.AddState(Attack, attackClip);
            // The only way out of attack besides the any-state Death transition below, so neither
            // Fire nor Hit breaks off a smash.
            attack.AddTransition(idle).WithExitTime(1f).WithDuration(0.1f);
            // By now the states are idle, walk if present, fire, hit, death and attack, so the
            // filter leaves just idle and walk. A state added above this loop gains a way into
            // attack unless it is excluded here too.
            foreach (var from in sm.States)
                if (from != attack && from != death && from != fire && from != hit) from.AddTransition(attack).When(Attack).WithDuration(0.1f);
        }
        // DeathFade is the length of the blend into the death state, separate from that of the
        // clip: the gunner blends for 0.1 s while its clip runs 1.1 s.
        sm.AddAnyStateTransition(death).When(Death).WithDuration(DeathFade);
        return c;

        void Actions(AnimatorState from)
        {
            from.AddTransition(fire).When(Fire).WithDuration(0.05f);
            from.AddTransition(hit).When(Hit).WithDuration(0.04f);
        }
    }

    // ================================================================ the gunner and the big robot

    static readonly Vector3 GunAim = new(-80f, 0f, 0f);

    /// <summary>
    /// Fits the big robot too: EnemyModels.BigRobot is the same body with the scale on its root, so
    /// the joint names and local hip positions in these clips hold at either size.
    /// </summary>
    public static AnimatorController GroundRobot() => Build("Enemy Robot", new Clips(GunnerIdle(), GunnerFire(), GunnerHit(), GunnerDeath(), GunnerWalk()));

    /// <summary>
    /// Sets the standing pose that the fire, hit and death clips start from. First and last keys
    /// are equal so that the loop has no seam. Legs and shins hold still but are keyed all the
    /// same, which brings them back to -8 and 14 after a walk. The head's -14 offsets most of the
    /// torso's 18, leaving the face about 4 degrees down.
    /// </summary>
    static AnimationClip GunnerIdle() => new AnimationClip("Gunner Idle", 2.2f, loop: true)
        .Rotate("Torso", (0f, new Vector3(18f, 0f, 0f)), (1.1f, new Vector3(21f, 0f, 0f)), (2.2f, new Vector3(18f, 0f, 0f)))
        .Rotate("Head", (0f, new Vector3(-14f, 0f, 0f)), (1.1f, new Vector3(-16f, 6f, 0f)), (2.2f, new Vector3(-14f, 0f, 0f)))
        .Rotate("LeftArm", (0f, new Vector3(-30f, 0f, -8f)), (1.1f, new Vector3(-34f, 0f, -10f)), (2.2f, new Vector3(-30f, 0f, -8f)))
        .Rotate("RightArm", (0f, new Vector3(-12f, 0f, 4f)), (2.2f, new Vector3(-12f, 0f, 4f)))
        .Rotate("Gun", (0f, GunAim), (2.2f, GunAim))
        .Rotate("Hips", (0f, Vector3.Zero), (2.2f, Vector3.Zero))
        .Move("Hips", (0f, EnemyModels.GunnerHips), (1.1f, EnemyModels.GunnerHips - new Vector3(0f, 0.02f, 0f)), (2.2f, EnemyModels.GunnerHips))
        .Rotate("LeftLeg", (0f, new Vector3(-8f, 0f, 0f)), (2.2f, new Vector3(-8f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(-8f, 0f, 0f)), (2.2f, new Vector3(-8f, 0f, 0f)))
        .Rotate("LeftShin", (0f, new Vector3(14f, 0f, 0f)), (2.2f, new Vector3(14f, 0f, 0f)))
        .Rotate("RightShin", (0f, new Vector3(14f, 0f, 0f)), (2.2f, new Vector3(14f, 0f, 0f)));

    /// <summary>
    /// The legs run half a cycle apart: at 0 the left is forward at -28 and the right back at 22,
    /// and at 0.5 they have swapped. Each knee bends most, to 45, midway through its own leg's
    /// forward swing, the right at 0.25 and the left at 0.75, which lifts the foot as it passes.
    /// The hips dip 0.04 at those same moments.
    /// </summary>
    static AnimationClip GunnerWalk() => new AnimationClip("Gunner Walk", 1f, loop: true)
        .Rotate("LeftLeg", (0f, new Vector3(-28f, 0f, 0f)), (0.5f, new Vector3(22f, 0f, 0f)), (1f, new Vector3(-28f, 0f, 0f)))
        .Rotate("RightLeg", (0f, new Vector3(22f, 0f, 0f)), (0.5f, new Vector3(-28f, 0f, 0f)), (1f, new Vector3(22f, 0f, 0f)))
        .Rotate("LeftShin", (0f, new Vector3(10f, 0f, 0f)), (0.75f, new Vector3(45f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)))
        .Rotate("RightShin", (0f, new Vector3(10f, 0f, 0f)), (0.25f, new Vector3(45f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)))
        .Rotate("Torso", (0f, new Vector3(22f, -5f, 0f)), (0.5f, new Vector3(22f, 5f, 0f)), (1f, new Vector3(22f, -5f, 0f)))
        .Rotate("Gun", (0f, GunAim), (1f, GunAim))
        .Move("Hips", (0f, EnemyModels.GunnerHips), (0.25f, EnemyModels.GunnerHips - new Vector3(0f, 0.04f, 0f)), (0.5f, EnemyModels.GunnerHips),
            (0.75f, EnemyModels.GunnerHips - new Vector3(0f, 0.04f, 0f)), (1f, EnemyModels.GunnerHips));

    /// <summary>The gun arm kicks up and the shoulders rock back, then settle.</summary>
    static AnimationClip GunnerFire() => new AnimationClip("Gunner Fire", 0.3f)
        .Rotate("Gun", (0f, GunAim), (0.05f, GunAim + new Vector3(-14f, 0f, 0f)), (0.3f, GunAim))
        .Rotate("RightArm", (0f, new Vector3(-12f, 0f, 4f)), (0.05f, new Vector3(-22f, 0f, 6f)), (0.3f, new Vector3(-12f, 0f, 4f)))
        .Rotate("Torso", (0f, new Vector3(18f, 0f, 0f)), (0.06f, new Vector3(10f, 0f, 0f)), (0.3f, new Vector3(18f, 0f, 0f)));

    /// <summary>A jolt back and aside, the head snapping, over a fifth of a second.</summary>
    static AnimationClip GunnerHit() => new AnimationClip("Gunner Hit", 0.25f)
        .Rotate("Torso", (0f, new Vector3(18f, 0f, 0f)), (0.05f, new Vector3(0f, 10f, -8f)), (0.25f, new Vector3(18f, 0f, 0f)))
        .Rotate("Head", (0f, new Vector3(-14f, 0f, 0f)), (0.05f, new Vector3(-30f, -12f, 0f)), (0.25f, new Vector3(-14f, 0f, 0f)))
        .Rotate("Gun", (0f, GunAim), (0.25f, GunAim));

    /// <summary>Knees give, the body topples backward and lies on the ground, the gun arm flung out.</summary>
    static AnimationClip GunnerDeath() => new AnimationClip("Gunner Death", 1.1f)
        .Move("Hips", (0f, EnemyModels.GunnerHips), (0.35f, EnemyModels.GunnerHips - new Vector3(0f, 0.35f, 0f)), (0.9f, new Vector3(0f, 0.2f, -0.5f)), (1.1f, new Vector3(0f, 0.18f, -0.5f)))
        .Rotate("Hips", (0f, Vector3.Zero), (0.35f, new Vector3(-15f, 0f, 0f)), (0.9f, new Vector3(-84f, 0f, 6f)), (1.1f, new Vector3(-80f, 0f, 6f)))
        .Rotate("Torso", (0f, new Vector3(18f, 0f, 0f)), (0.6f, new Vector3(-10f, 0f, 0f)), (1.1f, new Vector3(-6f, 0f, 0f)))
        .Rotate("Head", (0f, new Vector3(-14f, 0f, 0f)), (1.1f, new Vector3(10f, 25f, 0f)))
        .Rotate("LeftShin", (0f, new Vector3(14f, 0f, 0f)), (0.35f, new Vector3(70f, 0f, 0f)), (1.1f, new Vector3(20f, 0f, 0f)))
        .Rotate("RightShin", (0f, new Vector3(14f, 0f, 0f)), (0.35f, new Vector3(70f, 0f, 0f)), (1.1f, new Vector3(30f, 0f, 0f)))
        .Rotate("LeftArm", (0f, new Vector3(-30f, 0f, -8f)), (1.1f, new Vector3(-150f, 0f, -40f)))
        .Rotate("RightArm", (0f, new Vector3(-12f, 0f, 4f)), (1.1f, new Vector3(-120f, 0f, 60f)))
        .Rotate("Gun", (0f, GunAim), (1.1f, new Vector3(-20f, 0f, 0f)));

    // ================================================================ the drone

    public static AnimatorController Drone() => Build("Enemy Drone", new Clips(
        new AnimationClip("Drone Hover", 1.8f, loop: true)
            .Move("Hub", (0f, Vector3.Zero), (0.9f, new Vector3(0f, 0.18f, 0f)), (1.8f, Vector3.Zero))
            .Rotate("Hub", (0f, new Vector3(3f, 0f, -2f)), (0.9f, new Vector3(-2f, 0f, 3f)), (1.8f, new Vector3(3f, 0f, -2f))),
        new AnimationClip("Drone Fire", 0.25f)
            .Rotate("Hub", (0f, Vector3.Zero), (0.04f, new Vector3(-10f, 0f, 0f)), (0.25f, Vector3.Zero)),
        new AnimationClip("Drone Hit", 0.3f)
            .Rotate("Hub", (0f, Vector3.Zero), (0.05f, new Vector3(12f, 0f, 18f)), (0.15f, new Vector3(-6f, 0f, -10f)), (0.3f, Vector3.Zero)),
        new AnimationClip("Drone Death", 0.6f)
            .Rotate("Hub", (0f, Vector3.Zero), (0.6f, new Vector3(40f, 0f, 70f)))));

    // ================================================================ the flying robot

    public static AnimatorController FlyingRobot()
    {
        // Sways once per length, with the last key repeating the first so that it can loop. With
        // length 1.4, lean 12 and bob 0.1 the hips rise from 0.95 to 1.05 at 0.7 s and sink back,
        // while the lean goes 12, 15, 12. The 0.95 is the hips height in EnemyModels.FlyingRobot,
        // so the two must change together.
        static AnimationClip Pose(string name, float length, bool loop, float lean, float bob) => new AnimationClip(name, length, loop)
            .Rotate("Hips", (0f, new Vector3(lean, 0f, 0f)), (length / 2f, new Vector3(lean + 3f, 0f, 0f)), (length, new Vector3(lean, 0f, 0f)))
            .Move("Hips", (0f, new Vector3(0f, 0.95f, 0f)), (length / 2f, new Vector3(0f, 0.95f + bob, 0f)), (length, new Vector3(0f, 0.95f, 0f)))
            .Rotate("LeftLeg", (0f, new Vector3(12f, 0f, -4f)), (length / 2f, new Vector3(18f, 0f, -4f)), (length, new Vector3(12f, 0f, -4f)))
            .Rotate("RightLeg", (0f, new Vector3(18f, 0f, 4f)), (length / 2f, new Vector3(12f, 0f, 4f)), (length, new Vector3(18f, 0f, 4f)))
            .Rotate("LeftShin", (0f, new Vector3(25f, 0f, 0f)), (length, new Vector3(25f, 0f, 0f)))
            .Rotate("RightShin", (0f, new Vector3(25f, 0f, 0f)), (length, new Vector3(25f, 0f, 0f)));
        // The hover leaves arms and torso unkeyed, so fire and hit start and end on the model's
        // own rest angles, -80 for the arms and zero for the torso. Death starts from the hover's
        // lean of 12.
        return Build("Enemy Flying Robot", new Clips(
            Pose("Flyer Hover", 1.4f, true, 12f, 0.1f),
            new AnimationClip("Flyer Fire", 0.3f)
                .Rotate("LeftArm", (0f, new Vector3(-80f, 0f, 0f)), (0.05f, new Vector3(-95f, 0f, 0f)), (0.3f, new Vector3(-80f, 0f, 0f)))
                .Rotate("RightArm", (0f, new Vector3(-80f, 0f, 0f)), (0.05f, new Vector3(-95f, 0f, 0f)), (0.3f, new Vector3(-80f, 0f, 0f))),
            new AnimationClip("Flyer Hit", 0.3f)
                .Rotate("Torso", (0f, Vector3.Zero), (0.05f, new Vector3(-20f, 15f, 10f)), (0.3f, Vector3.Zero)),
            new AnimationClip("Flyer Death", 0.8f)
                .Rotate("Hips", (0f, new Vector3(12f, 0f, 0f)), (0.8f, new Vector3(100f, 0f, 40f)))));
    }

    // ================================================================ the fighter

    public static AnimatorController Fighter() => Build("Enemy Fighter", new Clips(
        new AnimationClip("Fighter Cruise", 2f, loop: true)
            .Rotate("Tail Fin", (0f, new Vector3(-25f, 0f, 0f)), (1f, new Vector3(-25f, 4f, 0f)), (2f, new Vector3(-25f, 0f, 0f))),
        new AnimationClip("Fighter Fire", 0.2f)
            .Move("Fuselage", (0f, Vector3.Zero), (0.03f, new Vector3(0f, 0f, -0.15f)), (0.2f, Vector3.Zero)),
        new AnimationClip("Fighter Hit", 0.3f)
            .Rotate("Fuselage", (0f, Vector3.Zero), (0.06f, new Vector3(0f, 0f, 14f)), (0.3f, Vector3.Zero)),
        new AnimationClip("Fighter Death", 1f)
            .Rotate("Fuselage", (0f, Vector3.Zero), (1f, new Vector3(30f, 0f, 360f)))));

    // ================================================================ the brute

    public static AnimatorController Brute()
    {
        var hips = EnemyModels.BruteHips;
        // The low point of the walk, 1.4 against 1.5 at rest. It is keyed at 0, 0.8 and 1.6 s,
        // when the legs are spread furthest, and the full height in between, as they pass.
        var down = hips - new Vector3(0f, 0.1f, 0f);
        // The same lean that EnemyModels.Brute gives the torso. Clips add to it, so torso plus
        // (-14, 8, 0) in the flinch means a lean of 14 and a twist of 8.
        var torso = new Vector3(28f, 0f, 0f);
        // The roar fills the Fire slot, so the Fire trigger makes the brute throw back its head
        // and nothing more. The smash begins and ends on the idle's first keys; in between the
        // torso rears from 28 to -5 at 0.6 s and comes down to 45 at 1 s, with the hips 0.3 lower.
        // Death pitches the hips to 84, onto the face, where the gunner's -80 ends on its back.
        return Build("Brute", new Clips(
            new AnimationClip("Brute Idle", 2.6f, loop: true)
                .Rotate("Torso", (0f, torso), (1.3f, torso + new Vector3(4f, 0f, 0f)), (2.6f, torso))
                .Rotate("LeftArm", (0f, new Vector3(0f, 0f, -6f)), (1.3f, new Vector3(-4f, 0f, -8f)), (2.6f, new Vector3(0f, 0f, -6f)))
                .Rotate("RightArm", (0f, new Vector3(0f, 0f, 6f)), (1.3f, new Vector3(-4f, 0f, 8f)), (2.6f, new Vector3(0f, 0f, 6f)))
                .Move("Hips", (0f, hips), (1.3f, hips - new Vector3(0f, 0.04f, 0f)), (2.6f, hips)),
            new AnimationClip("Brute Roar", 0.4f)
                .Rotate("Head", (0f, Vector3.Zero), (0.1f, new Vector3(-25f, 0f, 0f)), (0.4f, Vector3.Zero)),
            new AnimationClip("Brute Hit", 0.35f)
                .Rotate("Torso", (0f, torso), (0.07f, torso + new Vector3(-14f, 8f, 0f)), (0.35f, torso)),
            new AnimationClip("Brute Death", 1.6f)
                .Rotate("Hips", (0f, Vector3.Zero), (1.2f, new Vector3(80f, 0f, -10f)), (1.6f, new Vector3(84f, 0f, -10f)))
                .Move("Hips", (0f, hips), (0.5f, hips - new Vector3(0f, 0.6f, 0f)), (1.2f, new Vector3(0f, 0.45f, 0.9f)), (1.6f, new Vector3(0f, 0.45f, 0.9f))),
            Walk: new AnimationClip("Brute Walk", 1.6f, loop: true)
                // Slow heavy steps: each foot lands with the hips at their lowest.
                .Rotate("LeftLeg", (0f, new Vector3(-25f, 0f, 0f)), (0.8f, new Vector3(20f, 0f, 0f)), (1.6f, new Vector3(-25f, 0f, 0f)))
                .Rotate("RightLeg", (0f, new Vector3(20f, 0f, 0f)), (0.8f, new Vector3(-25f, 0f, 0f)), (1.6f, new Vector3(20f, 0f, 0f)))
                .Rotate("LeftShin", (0f, new Vector3(8f, 0f, 0f)), (1.2f, new Vector3(40f, 0f, 0f)), (1.6f, new Vector3(8f, 0f, 0f)))
                .Rotate("RightShin", (0f, new Vector3(8f, 0f, 0f)), (0.4f, new Vector3(40f, 0f, 0f)), (1.6f, new Vector3(8f, 0f, 0f)))
                .Rotate("LeftArm", (0f, new Vector3(18f, 0f, -6f)), (0.8f, new Vector3(-18f, 0f, -6f)), (1.6f, new Vector3(18f, 0f, -6f)))
                .Rotate("RightArm", (0f, new Vector3(-18f, 0f, 6f)), (0.8f, new Vector3(18f, 0f, 6f)), (1.6f, new Vector3(-18f, 0f, 6f)))
                .Rotate("Torso", (0f, torso + new Vector3(0f, -6f, 3f)), (0.8f, torso + new Vector3(0f, 6f, -3f)), (1.6f, torso + new Vector3(0f, -6f, 3f)))
                .Move("Hips", (0f, down), (0.4f, hips), (0.8f, down), (1.2f, hips), (1.6f, down)),
            Attack: new AnimationClip("Brute Smash", 1.5f)
                // Both fists up over the head, then down on the car at about 1 s.
                .Rotate("LeftArm", (0f, new Vector3(0f, 0f, -6f)), (0.6f, new Vector3(-170f, 0f, -20f)), (1f, new Vector3(-40f, 0f, -10f)), (1.5f, new Vector3(0f, 0f, -6f)))
                .Rotate("RightArm", (0f, new Vector3(0f, 0f, 6f)), (0.6f, new Vector3(-170f, 0f, 20f)), (1f, new Vector3(-40f, 0f, 10f)), (1.5f, new Vector3(0f, 0f, 6f)))
                .Rotate("Torso", (0f, torso), (0.6f, new Vector3(-5f, 0f, 0f)), (1f, new Vector3(45f, 0f, 0f)), (1.5f, torso))
                .Move("Hips", (0f, hips), (1f, hips - new Vector3(0f, 0.3f, 0f)), (1.5f, hips))));
    }
}
