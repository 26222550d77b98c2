/*
 * Assembles the robot's animation graph from nothing but code. Build declares the parameters that
 * game code sets, adds four layers and returns the controller; BuildBase and BuildSway fill the
 * first two, and the clip methods supply poses and root motion. BuildBase creates its states first
 * and then wires the transitions, since a transition needs both ends to exist. Clips are keyed by
 * bone name, with rotations in degrees and hip positions relative to RobotModel.HipsRest. The
 * class keeps no state beyond its speed constants, so each Build call makes a fresh set of clips.
 */
using System.Numerics;
using RotorMech.Engine.Animation;
using RotorMech.Game.Combat;
using static RotorMech.Engine.Animation.AnimatorConditionMode;

namespace RotorMech.Game.Content;

/// <summary>
/// The robot's animator controller, built in code. Layer 0 walks, runs, sprints, jumps and flies
/// (its clips' root motion moves the body); layer 1 sways the head a little; layer 2 is the aiming
/// pose and layer 3 the attack swing, both raised and lowered by the behaviour manager. The
/// "Death" trigger drops it to its knees and onto its front from any state, for good.
/// </summary>
public static class RobotAnimator
{
    /// <summary>Ground speeds of the locomotion clips, metres per second, by "Speed" value.</summary>
    public const float WalkMetresPerSecond = 1.5f, RunMetresPerSecond = 4f, SprintMetresPerSecond = 8f;
    /// <summary>Flight speeds along the robot's facing.</summary>
    public const float CruiseMetresPerSecond = 6f, FlySprintMetresPerSecond = 16f, TakeOffClimb = 2.5f;

    /// <summary>
    /// attackTime is the length of one swing in seconds. Zero, negative and NaN values fail the
    /// test below and fall back to one second, because the swing's key times are multiples of it
    /// and would all collapse onto zero.
    /// </summary>
    public static AnimatorController Build(float attackTime = 1f)
    {
        var c = new AnimatorController("Robot");
        // The transitions and blend trees refer to these parameters by name, so a rename has to be
        // made in both places. Grounded starts true: otherwise the robot would meet the condition
        // for Fall before anything had reported the ground.
        c.AddFloat("H").AddFloat("V").AddFloat("Speed")
         .AddBool("Jump").AddBool("Grounded", true).AddBool("Fly").AddTrigger("StartFly")
         .AddBool("Aim").AddBool("Attack").AddTrigger(DamageManager.DeathTrigger);

        // Layer numbers follow the order of these AddLayer calls, so putting a new layer between
        // them would renumber the aiming and attack layers.
        BuildBase(c.AddLayer("Base Layer"));
        BuildSway(c.AddLayer("Head Sway", 1f));

        // Starts at weight 0, so the pose has no effect until something raises the layer.
        var aiming = c.AddLayer("Aiming", 0f);
        aiming.iKPass = true;
        // A single state with no transitions: the layer's weight alone decides whether the pose
        // shows. AimPose keys the torso and both arms and leaves the legs to the base layer.
        aiming.stateMachine.AddState("Aim Pose", AimPose());

        var attack = c.AddLayer("Attack", 0f).stateMachine;
        var ready = attack.AddState("Ready");
        // The keys sit at 0.35 and 0.6 of the length, so the strike scales with it: with
        // attackTime 2 the arm comes down between 0.7 and 1.2 seconds. The clip loops, so holding
        // "Attack" repeats the swing at that pace.
        var swing = attack.AddState("Swing", AttackSwing(attackTime > 0f ? attackTime : 1f));
        ready.AddTransition(swing).When("Attack").WithDuration(0.05f);
        // No exit time, so clearing "Attack" blends out at once, even in the middle of a swing.
        swing.AddTransition(ready).When("Attack", IfNot).WithDuration(0.15f);
        return c;
    }

    static void BuildBase(AnimatorControllerLayer layer)
    {
        var sm = layer.stateMachine;
        // Thresholds on "Speed" pair with the metres per second in each clip: 0 stands, 0.15 walks
        // at 1.5, 1 runs at 4 and 2 sprints at 8. A Speed of 1.5 lies halfway between run and
        // sprint, where a linear blend gives 6. Cycle length and pace belong together: the walk
        // covers 1.1 × 1.5 = 1.65 metres per cycle, and changing one alone makes the feet slide.
        var locomotion = sm.AddState("Locomotion", new BlendTree("Locomotion", "Speed")
            .AddChild(Idle(), 0f)
            .AddChild(Stride("Walk", 1.1f, 25f, 20f, 35f, 3f, 0.025f, WalkMetresPerSecond), 0.15f)
            .AddChild(Stride("Run", 0.7f, 42f, 38f, 70f, 10f, 0.05f, RunMetresPerSecond), 1f)
            .AddChild(Stride("Sprint", 0.5f, 58f, 55f, 95f, 20f, 0.07f, SprintMetresPerSecond), 2f));

        // Jump and Fall are the same tree with different limb angles, so passing from one to the
        // other changes the pose but not the forward pace.
        var jump = sm.AddState("Jump", Airborne("Jump", tucked: true));
        var fall = sm.AddState("Fall", Airborne("Fall", tucked: false));
        // TakeOff, Hover and FlyForward tag their root motion as RootMotionKind.Flight; the
        // walking, jumping and falling clips do not.
        var takeOff = sm.AddState("Take Off", TakeOff());
        // Two-dimensional blend with "Speed" across and "V" up. Hover sits at both Speed 0 and
        // Speed 1, so with V at 0 the robot stays in place whatever the Speed. Cruise lies at V 1
        // or -1 and the sprint at Speed 1 with V 2 or -2. The Back clips carry the same lean and
        // the same positive pace as their partners, so a negative V still moves the robot along
        // its own facing.
        var flight = sm.AddState("Flight", new BlendTree("Flight", "Speed", "V")
            .AddChild(Hover(), new Vector2(0f, 0f))
            .AddChild(Hover(), new Vector2(1f, 0f))
            .AddChild(FlyForward("Cruise", 40f, CruiseMetresPerSecond), new Vector2(0f, 1f))
            .AddChild(FlyForward("Cruise Back", 40f, CruiseMetresPerSecond), new Vector2(0f, -1f))
            .AddChild(FlyForward("Fly Sprint", 75f, FlySprintMetresPerSecond), new Vector2(1f, 2f))
            .AddChild(FlyForward("Fly Sprint Back", 75f, FlySprintMetresPerSecond), new Vector2(1f, -2f)));
        // Aiming on foot: the body keeps facing the view and the stick walks it any way, "H"
        // sideways and "V" ahead or back; let go, it stands.
        var aimMove = sm.AddState("Aim Move", new BlendTree("Aim Move", "H", "V")
            .AddChild(Idle(), new Vector2(0f, 0f))
            .AddChild(AimStep("Aim Walk", new Vector3(0f, 0f, 1f)), new Vector2(0f, 1f))
            .AddChild(AimStep("Aim Back", new Vector3(0f, 0f, -1f)), new Vector2(0f, -1f))
            .AddChild(AimStep("Aim Right", new Vector3(1f, 0f, 0f)), new Vector2(1f, 0f))
            .AddChild(AimStep("Aim Left", new Vector3(-1f, 0f, 0f)), new Vector2(-1f, 0f)));
        sm.defaultState = locomotion;

        // Taking off wins over everything on the ground; a take-off that was refused (no "Fly") stays put.
        locomotion.AddTransition(takeOff).When("StartFly").When("Fly").WithDuration(0.1f);
        // Reached when "Fly" is on without the "StartFly" trigger: the robot blends straight into
        // flight and skips the crouch. It has to come after the take-off transition, whose
        // conditions include this one.
        locomotion.AddTransition(flight).When("Fly").WithDuration(0.3f);
        // Aim Move has no transition to Jump, so while "Aim" is held on the ground a jump has to
        // wait until the robot is back in Locomotion.
        locomotion.AddTransition(aimMove).When("Aim").WithDuration(0.15f);
        locomotion.AddTransition(jump).When("Jump").WithDuration(0.1f);
        // Covers losing the ground without a jump, such as walking off an edge.
        locomotion.AddTransition(fall).When("Grounded", IfNot).WithDuration(0.2f);

        aimMove.AddTransition(takeOff).When("StartFly").When("Fly").WithDuration(0.1f);
        aimMove.AddTransition(locomotion).When("Aim", IfNot).WithDuration(0.15f);
        // Fall has no way back to Aim Move: a robot that lands still aiming passes through
        // Locomotion, which then sends it on.
        aimMove.AddTransition(fall).When("Grounded", IfNot).WithDuration(0.2f);

        jump.AddTransition(takeOff).When("StartFly").When("Fly").WithDuration(0.1f);
        // Both ways out wait for "Jump" to be cleared. At the start of a jump the robot is still
        // grounded, and without that condition it would drop back into Locomotion before leaving
        // the floor. Once Jump is off, "Grounded" picks exactly one of the two.
        jump.AddTransition(fall).When("Jump", IfNot).When("Grounded", IfNot).WithDuration(0.2f);
        jump.AddTransition(locomotion).When("Jump", IfNot).When("Grounded").WithDuration(0.15f);

        fall.AddTransition(takeOff).When("StartFly").When("Fly").WithDuration(0.1f);
        // Jump has no such transition, so flight switched on in mid-jump without the trigger is
        // picked up here, after Jump has given way to Fall.
        fall.AddTransition(flight).When("Fly").WithDuration(0.3f);
        // A "Jump" set in mid-air leads back into the Jump pose; whether that is allowed is up to
        // whoever sets the parameter.
        fall.AddTransition(jump).When("Jump").WithDuration(0.1f);
        fall.AddTransition(locomotion).When("Grounded").WithDuration(0.15f);

        // The exit time is a fraction of the clip: 0.9 of 0.6 seconds lets the push run for 0.54
        // seconds, a climb of about 1.35 metres at TakeOffClimb, before the blend into flight
        // begins.
        takeOff.AddTransition(flight).When("Fly").WithExitTime(0.9f).WithDuration(0.2f);
        // Has no exit time, so switching "Fly" off breaks a take-off at any point.
        takeOff.AddTransition(fall).When("Fly", IfNot).WithDuration(0.2f);

        // Leaving flight takes "Fly" off; touching the ground with it on changes nothing. Grounded
        // then decides between falling and standing, so the two conditions cannot both hold.
        flight.AddTransition(fall).When("Fly", IfNot).When("Grounded", IfNot).WithDuration(0.3f);
        flight.AddTransition(locomotion).When("Fly", IfNot).When("Grounded").WithDuration(0.3f);

        // Without it a destroyed robot stood on as if nothing had happened.
        var death = sm.AddState(DamageManager.DeathTrigger, Collapse());
        // The state shares its name with the trigger through one constant. No transition leads out
        // of it, which is what makes the death final, and Collapse does not loop and has no root
        // motion of its own: the fall forward is done by moving and tilting the hips.
        sm.AddAnyStateTransition(death).When(DamageManager.DeathTrigger).WithDuration(0.1f);
    }

    /// <summary>
    /// Turns "Head", a bone that no other clip here touches, so the layer can run at full weight
    /// without disturbing a walk or an aim. The first and last keys are equal, which keeps the
    /// six-second loop free of a jump.
    /// </summary>
    static void BuildSway(AnimatorControllerLayer layer) =>
        layer.stateMachine.AddState("Look Around", new AnimationClip("Head Sway", 6f, loop: true)
            .Rotate("Head", (0f, new Vector3(0f, 0f, 0f)), (1.5f, new Vector3(-3f, 8f, 0f)), (3f, new Vector3(0f, 0f, 0f)),
                (4.5f, new Vector3(2f, -8f, 0f)), (6f, new Vector3(0f, 0f, 0f))));

    // ---- clips ----

    static AnimationClip Idle() => new AnimationClip("Idle", 2.4f, loop: true)
        .Rotate("Torso", (0f, Vector3.Zero), (1.2f, new Vector3(2f, 0f, 0f)), (2.4f, Vector3.Zero))
        .Rotate("LeftArm", (0f, new Vector3(0f, 0f, -6f)), (1.2f, new Vector3(-3f, 0f, -8f)), (2.4f, new Vector3(0f, 0f, -6f)))
        .Rotate("RightArm", (0f, new Vector3(0f, 0f, 6f)), (1.2f, new Vector3(-3f, 0f, 8f)), (2.4f, new Vector3(0f, 0f, 6f)))
        .Rotate("LeftForearm", (0f, new Vector3(-10f, 0f, 0f)), (2.4f, new Vector3(-10f, 0f, 0f)))
        .Rotate("RightForearm", (0f, new Vector3(-10f, 0f, 0f)), (2.4f, new Vector3(-10f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, Vector3.Zero), (2.4f, Vector3.Zero))
        .Rotate("RightLeg", (0f, Vector3.Zero), (2.4f, Vector3.Zero))
        .Rotate("LeftShin", (0f, Vector3.Zero), (2.4f, Vector3.Zero))
        .Rotate("RightShin", (0f, Vector3.Zero), (2.4f, Vector3.Zero))
        .Rotate("Hips", (0f, Vector3.Zero), (2.4f, Vector3.Zero))
        .Move("Hips", (0f, RobotModel.HipsRest), (1.2f, RobotModel.HipsRest - new Vector3(0f, 0.01f, 0f)), (2.4f, RobotModel.HipsRest));

    /// <summary>One gait cycle: legs and arms swing opposite, knees bend on the back swing, the
    /// torso leans into the pace, the hips bob twice per cycle; root motion straight ahead.</summary>
    static AnimationClip Stride(string name, float length, float leg, float arm, float knee, float lean, float bob, float metresPerSecond)
    {
        // A quarter of the cycle; the right side plays the left side's keys half a cycle later. In
        // the walk the left leg goes from -25 to 25 degrees by 0.55 seconds and back by 1.1, and
        // its knee is bent furthest, 35 degrees, at 0.825, while the leg travels forward again.
        float q = length / 4f;
        var down = RobotModel.HipsRest - new Vector3(0f, bob, 0f);
        // Keys the same bones as Idle, so no joint in the Locomotion blend is driven by some
        // children and missing from others. The elbows are held at a fixed bend that grows with
        // the arm swing: 32 degrees for the walk, 53 for the sprint.
        return new AnimationClip(name, length, loop: true)
            .Rotate("LeftLeg", (0f, new Vector3(-leg, 0f, 0f)), (2 * q, new Vector3(leg, 0f, 0f)), (length, new Vector3(-leg, 0f, 0f)))
            .Rotate("RightLeg", (0f, new Vector3(leg, 0f, 0f)), (2 * q, new Vector3(-leg, 0f, 0f)), (length, new Vector3(leg, 0f, 0f)))
            .Rotate("LeftShin", (0f, new Vector3(5f, 0f, 0f)), (q, new Vector3(knee * 0.3f, 0f, 0f)), (2 * q, new Vector3(knee * 0.4f, 0f, 0f)), (3 * q, new Vector3(knee, 0f, 0f)), (length, new Vector3(5f, 0f, 0f)))
            .Rotate("RightShin", (0f, new Vector3(knee * 0.4f, 0f, 0f)), (q, new Vector3(knee, 0f, 0f)), (2 * q, new Vector3(5f, 0f, 0f)), (3 * q, new Vector3(knee * 0.3f, 0f, 0f)), (length, new Vector3(knee * 0.4f, 0f, 0f)))
            .Rotate("LeftArm", (0f, new Vector3(arm, 0f, -6f)), (2 * q, new Vector3(-arm, 0f, -6f)), (length, new Vector3(arm, 0f, -6f)))
            .Rotate("RightArm", (0f, new Vector3(-arm, 0f, 6f)), (2 * q, new Vector3(arm, 0f, 6f)), (length, new Vector3(-arm, 0f, 6f)))
            .Rotate("LeftForearm", (0f, new Vector3(-20f - arm * 0.6f, 0f, 0f)), (length, new Vector3(-20f - arm * 0.6f, 0f, 0f)))
            .Rotate("RightForearm", (0f, new Vector3(-20f - arm * 0.6f, 0f, 0f)), (length, new Vector3(-20f - arm * 0.6f, 0f, 0f)))
            .Rotate("Torso", (0f, new Vector3(lean, -4f, 0f)), (2 * q, new Vector3(lean, 4f, 0f)), (length, new Vector3(lean, -4f, 0f)))
            .Rotate("Hips", (0f, Vector3.Zero), (length, Vector3.Zero))
            .Move("Hips", (0f, RobotModel.HipsRest), (q, down), (2 * q, RobotModel.HipsRest), (3 * q, down), (length, RobotModel.HipsRest))
            .WithRootMotion(new Vector3(0f, 0f, metresPerSecond));
    }

    /// <summary>A walking step while aiming, along <paramref name="direction"/> in the robot's own
    /// frame (ahead, back or sideways) at walking pace; the legs swing the way it goes.</summary>
    static AnimationClip AimStep(string name, Vector3 direction)
    {
        const float length = 1.1f, q = length / 4f;
        // Any sideways part makes the whole step a sideways one, so the direction should lie along
        // a single axis, as the four callers pass it. It should also have length 1, since the root
        // motion multiplies it by the walking pace.
        bool sideways = direction.X != 0f;
        // Backwards the sign flips, so the same keys swing the legs the other way; sideways the
        // sign is applied inside Leg instead.
        float swing = 22f * (sideways ? 1f : MathF.Sign(direction.Z));
        // Ahead or back the leg turns about X, where negative is forward; sideways it turns about
        // Z with a slight forward lift of 8 degrees. Leg(22) is (-22, 0, 0) for "Aim Walk" and
        // (-8, 0, -22) for "Aim Left".
        Vector3 Leg(float a) => sideways ? new Vector3(-8f, 0f, a * MathF.Sign(direction.X)) : new Vector3(-a, 0f, 0f);
        var down = RobotModel.HipsRest - new Vector3(0f, 0.025f, 0f);
        // Each leg reaches 22 degrees the way the robot goes but only 8.8 the other way, the two
        // half a cycle apart. The left knee bends at a quarter of the cycle and the right one at
        // three quarters. Arms and torso have no keys here; AimPose covers those on its own layer.
        return new AnimationClip(name, length, loop: true)
            .Rotate("LeftLeg", (0f, Leg(swing)), (2 * q, Leg(-swing * 0.4f)), (length, Leg(swing)))
            .Rotate("RightLeg", (0f, Leg(-swing * 0.4f)), (2 * q, Leg(swing)), (length, Leg(-swing * 0.4f)))
            .Rotate("LeftShin", (0f, new Vector3(5f, 0f, 0f)), (q, new Vector3(30f, 0f, 0f)), (2 * q, new Vector3(5f, 0f, 0f)), (length, new Vector3(5f, 0f, 0f)))
            .Rotate("RightShin", (0f, new Vector3(5f, 0f, 0f)), (2 * q, new Vector3(5f, 0f, 0f)), (3 * q, new Vector3(30f, 0f, 0f)), (length, new Vector3(5f, 0f, 0f)))
            .Rotate("Hips", (0f, Vector3.Zero), (length, Vector3.Zero))
            .Move("Hips", (0f, RobotModel.HipsRest), (q, down), (2 * q, RobotModel.HipsRest), (3 * q, down), (length, RobotModel.HipsRest))
            .WithRootMotion(direction * WalkMetresPerSecond);
    }

    /// <summary>In the air: a blend on "Speed" of the same pose with the ground speeds, so a
    /// running jump carries on at the pace it started with.</summary>
    static BlendTree Airborne(string name, bool tucked)
    {
        // The four poses differ in name and root motion alone, so "Speed" changes how fast the
        // robot travels in the air but not how it looks.
        AnimationClip Pose(string suffix, float metresPerSecond)
        {
            // The right leg takes 0.3 of the hip angle and 0.6 of the knee angle, so the legs are
            // not mirror images: tucked, the left is at -45 and 80 degrees, the right at -13.5 and
            // 48.
            float leg = tucked ? -45f : -15f, knee = tucked ? 80f : 25f, arm = tucked ? -40f : -20f;
            // The root motion has no upward part, so the height of a jump does not come from this
            // clip.
            return new AnimationClip(name + " " + suffix, 0.6f)
                .Rotate("LeftLeg", (0f, new Vector3(leg, 0f, -4f)), (0.6f, new Vector3(leg, 0f, -6f)))
                .Rotate("RightLeg", (0f, new Vector3(leg * 0.3f, 0f, 4f)), (0.6f, new Vector3(leg * 0.3f, 0f, 6f)))
                .Rotate("LeftShin", (0f, new Vector3(knee, 0f, 0f)), (0.6f, new Vector3(knee, 0f, 0f)))
                .Rotate("RightShin", (0f, new Vector3(knee * 0.6f, 0f, 0f)), (0.6f, new Vector3(knee * 0.6f, 0f, 0f)))
                .Rotate("LeftArm", (0f, new Vector3(arm, 0f, -25f)), (0.6f, new Vector3(arm, 0f, -35f)))
                .Rotate("RightArm", (0f, new Vector3(arm, 0f, 25f)), (0.6f, new Vector3(arm, 0f, 35f)))
                .Rotate("Torso", (0f, new Vector3(8f, 0f, 0f)), (0.6f, new Vector3(8f, 0f, 0f)))
                .Move("Hips", (0f, RobotModel.HipsRest), (0.6f, RobotModel.HipsRest))
                .WithRootMotion(new Vector3(0f, 0f, metresPerSecond));
        }
        // These thresholds must match the Locomotion tree's. Speed 1 means 4 metres per second in
        // both; if they drifted apart, the robot would speed up or slow down on leaving the
        // ground.
        return new BlendTree(name, "Speed")
            .AddChild(Pose("Still", 0f), 0f)
            .AddChild(Pose("Walk", WalkMetresPerSecond), 0.15f)
            .AddChild(Pose("Run", RunMetresPerSecond), 1f)
            .AddChild(Pose("Sprint", SprintMetresPerSecond), 2f);
    }

    /// <summary>A crouch and a push off the ground that lifts the robot into the hover.</summary>
    static AnimationClip TakeOff() => new AnimationClip("Take Off", 0.6f)
        .Move("Hips", (0f, RobotModel.HipsRest), (0.2f, RobotModel.HipsRest - new Vector3(0f, 0.18f, 0f)), (0.6f, RobotModel.HipsRest))
        .Rotate("LeftLeg", (0f, Vector3.Zero), (0.2f, new Vector3(-50f, 0f, 0f)), (0.6f, new Vector3(8f, 0f, 0f)))
        .Rotate("RightLeg", (0f, Vector3.Zero), (0.2f, new Vector3(-50f, 0f, 0f)), (0.6f, new Vector3(8f, 0f, 0f)))
        .Rotate("LeftShin", (0f, Vector3.Zero), (0.2f, new Vector3(90f, 0f, 0f)), (0.6f, new Vector3(15f, 0f, 0f)))
        .Rotate("RightShin", (0f, Vector3.Zero), (0.2f, new Vector3(90f, 0f, 0f)), (0.6f, new Vector3(15f, 0f, 0f)))
        .Rotate("LeftArm", (0f, Vector3.Zero), (0.2f, new Vector3(30f, 0f, -10f)), (0.6f, new Vector3(-10f, 0f, -50f)))
        .Rotate("RightArm", (0f, Vector3.Zero), (0.2f, new Vector3(30f, 0f, 10f)), (0.6f, new Vector3(-10f, 0f, 50f)))
        .Rotate("Torso", (0f, Vector3.Zero), (0.2f, new Vector3(20f, 0f, 0f)), (0.6f, Vector3.Zero))
        .WithRootMotion(new Vector3(0f, TakeOffClimb, 0f), RootMotionKind.Flight);

    /// <summary>Hovering in place: arms spread, legs dangling, a slow bob.</summary>
    static AnimationClip Hover() => new AnimationClip("Hover", 1.6f, loop: true)
        .Move("Hips", (0f, RobotModel.HipsRest), (0.8f, RobotModel.HipsRest + new Vector3(0f, 0.04f, 0f)), (1.6f, RobotModel.HipsRest))
        .Rotate("Hips", (0f, Vector3.Zero), (1.6f, Vector3.Zero))
        .Rotate("LeftArm", (0f, new Vector3(-10f, 0f, -50f)), (0.8f, new Vector3(-10f, 0f, -45f)), (1.6f, new Vector3(-10f, 0f, -50f)))
        .Rotate("RightArm", (0f, new Vector3(-10f, 0f, 50f)), (0.8f, new Vector3(-10f, 0f, 45f)), (1.6f, new Vector3(-10f, 0f, 50f)))
        .Rotate("LeftForearm", (0f, new Vector3(-15f, 0f, 0f)), (1.6f, new Vector3(-15f, 0f, 0f)))
        .Rotate("RightForearm", (0f, new Vector3(-15f, 0f, 0f)), (1.6f, new Vector3(-15f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, new Vector3(10f, 0f, -5f)), (0.8f, new Vector3(14f, 0f, -5f)), (1.6f, new Vector3(10f, 0f, -5f)))
        .Rotate("RightLeg", (0f, new Vector3(4f, 0f, 5f)), (0.8f, new Vector3(8f, 0f, 5f)), (1.6f, new Vector3(4f, 0f, 5f)))
        .Rotate("LeftShin", (0f, new Vector3(20f, 0f, 0f)), (1.6f, new Vector3(20f, 0f, 0f)))
        .Rotate("RightShin", (0f, new Vector3(12f, 0f, 0f)), (1.6f, new Vector3(12f, 0f, 0f)))
        .Rotate("Torso", (0f, Vector3.Zero), (1.6f, Vector3.Zero))
        .WithRootMotion(Vector3.Zero, RootMotionKind.Flight);

    /// <summary>Flying along the facing: the body leans into the flight, arms swept back.</summary>
    static AnimationClip FlyForward(string name, float lean, float metresPerSecond) => new AnimationClip(name, 1f, loop: true)
        .Move("Hips", (0f, RobotModel.HipsRest), (1f, RobotModel.HipsRest))
        .Rotate("Hips", (0f, new Vector3(lean, 0f, 0f)), (0.5f, new Vector3(lean, 0f, 2f)), (1f, new Vector3(lean, 0f, 0f)))
        .Rotate("LeftArm", (0f, new Vector3(25f, 0f, -12f)), (1f, new Vector3(25f, 0f, -12f)))
        .Rotate("RightArm", (0f, new Vector3(25f, 0f, 12f)), (1f, new Vector3(25f, 0f, 12f)))
        .Rotate("LeftForearm", (0f, Vector3.Zero), (1f, Vector3.Zero))
        .Rotate("RightForearm", (0f, Vector3.Zero), (1f, Vector3.Zero))
        .Rotate("LeftLeg", (0f, new Vector3(8f, 0f, -3f)), (0.5f, new Vector3(12f, 0f, -3f)), (1f, new Vector3(8f, 0f, -3f)))
        .Rotate("RightLeg", (0f, new Vector3(12f, 0f, 3f)), (0.5f, new Vector3(8f, 0f, 3f)), (1f, new Vector3(12f, 0f, 3f)))
        .Rotate("LeftShin", (0f, new Vector3(10f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)))
        .Rotate("RightShin", (0f, new Vector3(10f, 0f, 0f)), (1f, new Vector3(10f, 0f, 0f)))
        .Rotate("Torso", (0f, new Vector3(-10f, 0f, 0f)), (1f, new Vector3(-10f, 0f, 0f)))
        .WithRootMotion(new Vector3(0f, 0f, metresPerSecond), RootMotionKind.Flight);

    /// <summary>Knees give, it kneels, then topples forward and lies on its front, arms at its sides.</summary>
    static AnimationClip Collapse() => new AnimationClip("Collapse", 1.3f)
        .Move("Hips", (0f, RobotModel.HipsRest), (0.35f, new Vector3(0f, 0.6f, 0.05f)), (0.6f, new Vector3(0f, 0.58f, 0.1f)), (1.05f, new Vector3(0f, 0.22f, 0.5f)), (1.3f, new Vector3(0f, 0.2f, 0.52f)))
        .Rotate("Hips", (0f, Vector3.Zero), (0.35f, new Vector3(5f, 0f, 0f)), (0.6f, new Vector3(12f, 0f, 3f)), (1.05f, new Vector3(82f, 0f, 4f)), (1.3f, new Vector3(80f, 0f, 4f)))
        .Rotate("Torso", (0f, Vector3.Zero), (0.35f, new Vector3(20f, 0f, 0f)), (0.6f, new Vector3(25f, 0f, 0f)), (1.05f, Vector3.Zero), (1.3f, new Vector3(-4f, 0f, 0f)))
        .Rotate("LeftLeg", (0f, Vector3.Zero), (0.35f, new Vector3(-8f, 0f, -4f)), (0.6f, new Vector3(-5f, 0f, -4f)), (1.05f, new Vector3(8f, 0f, -6f)), (1.3f, new Vector3(6f, 0f, -6f)))
        .Rotate("RightLeg", (0f, Vector3.Zero), (0.35f, new Vector3(-8f, 0f, 4f)), (0.6f, new Vector3(-5f, 0f, 4f)), (1.05f, new Vector3(8f, 0f, 6f)), (1.3f, new Vector3(6f, 0f, 6f)))
        .Rotate("LeftShin", (0f, Vector3.Zero), (0.35f, new Vector3(95f, 0f, 0f)), (0.6f, new Vector3(92f, 0f, 0f)), (1.05f, new Vector3(20f, 0f, 0f)), (1.3f, new Vector3(15f, 0f, 0f)))
        .Rotate("RightShin", (0f, Vector3.Zero), (0.35f, new Vector3(88f, 0f, 0f)), (0.6f, new Vector3(90f, 0f, 0f)), (1.05f, new Vector3(30f, 0f, 0f)), (1.3f, new Vector3(25f, 0f, 0f)))
        .Rotate("LeftArm", (0f, new Vector3(0f, 0f, -6f)), (0.35f, new Vector3(-10f, 0f, -10f)), (0.6f, new Vector3(-35f, 0f, -15f)), (1.05f, new Vector3(-20f, 0f, -20f)), (1.3f, new Vector3(-15f, 0f, -22f)))
        .Rotate("RightArm", (0f, new Vector3(0f, 0f, 6f)), (0.35f, new Vector3(-10f, 0f, 10f)), (0.6f, new Vector3(-35f, 0f, 15f)), (1.05f, new Vector3(-20f, 0f, 20f)), (1.3f, new Vector3(-15f, 0f, 22f)))
        .Rotate("LeftForearm", (0f, new Vector3(-10f, 0f, 0f)), (0.6f, new Vector3(-30f, 0f, 0f)), (1.3f, new Vector3(-10f, 0f, 0f)))
        .Rotate("RightForearm", (0f, new Vector3(-10f, 0f, 0f)), (0.6f, new Vector3(-30f, 0f, 0f)), (1.3f, new Vector3(-10f, 0f, 0f)));

    /// <summary>The weapon arm raised straight ahead, the other arm steadying it.</summary>
    static AnimationClip AimPose() => new AnimationClip("Aim Pose", 1f, loop: true)
        .Rotate("RightArm", (0f, new Vector3(-88f, 0f, 4f)), (1f, new Vector3(-88f, 0f, 4f)))
        .Rotate("RightForearm", (0f, Vector3.Zero), (1f, Vector3.Zero))
        .Rotate("LeftArm", (0f, new Vector3(-70f, 25f, -10f)), (1f, new Vector3(-70f, 25f, -10f)))
        .Rotate("LeftForearm", (0f, new Vector3(-45f, 0f, 0f)), (1f, new Vector3(-45f, 0f, 0f)))
        .Rotate("Torso", (0f, new Vector3(4f, 12f, 0f)), (1f, new Vector3(4f, 12f, 0f)));

    /// <summary>A swing of the right arm from high behind to low across, once per attack.</summary>
    static AnimationClip AttackSwing(float length) => new AnimationClip("Attack Swing", length, loop: true)
        .Rotate("RightArm", (0f, new Vector3(-150f, 0f, 20f)), (0.35f * length, new Vector3(-160f, 0f, 30f)), (0.6f * length, new Vector3(-20f, -30f, -10f)), (length, new Vector3(-150f, 0f, 20f)))
        .Rotate("RightForearm", (0f, new Vector3(-40f, 0f, 0f)), (0.6f * length, new Vector3(-5f, 0f, 0f)), (length, new Vector3(-40f, 0f, 0f)))
        .Rotate("Torso", (0f, new Vector3(0f, 20f, 0f)), (0.35f * length, new Vector3(-5f, 25f, 0f)), (0.6f * length, new Vector3(10f, -25f, 0f)), (length, new Vector3(0f, 20f, 0f)));
}
