/*
 * Starts the gameplay scene with a robot variant chosen, or with none, and checks that the scene's
 * references, camera, minimap and aim button all point at the robot in use. Each test gets its
 * scene from Scene, which stores the choice before loading, and then reads the result through the
 * lookups below it. Other tests play the variants against each other for speed, armour and
 * missiles, and check the paint preference on the default robot and both helicopters. Choice and
 * health live in the shared GameManager, so a scene is disposed before the next one is built.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.Services;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Missions;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Ads;

public class RobotVariantTests
{
    /// <summary>The gameplay scene started again with <paramref name="variant"/> in use (−1: none)
    /// and paint preference <paramref name="paint"/> (0: never chosen).</summary>
    static GamePlayRig Scene(int variant, int paint = 0)
    {
        var rig = new GamePlayRig(frameDelta: 0.02f);
        // The variant and the paint are stored before LoadScene, so they are in place when the
        // scene's objects start and read them.
        GameManager.Instance.SetRobotVariant(variant);
        // Zero skips the write, so the scene meets the preference as the new rig left it, not a
        // stored 0.
        if (paint != 0) PlayerPrefs.SetInt("player", paint);
        rig.Host.LoadScene(GameScenes.GamePlay);
        rig.Host.Step(2);
        return rig;
    }

    /// <summary>
    /// These lookups search the current scene on each access, so after a reload they give the new
    /// objects, while a local copy still refers to the scene it was taken from.
    /// </summary>
    static TexturChange Wiring => GameObject.Find(RobotVariantsScene.WiringName)!.GetComponent<TexturChange>()!;
    static Transformation T => GameObject.Find(HeliFormScene.TransformationName)!.GetComponent<Transformation>()!;
    static Button HudButton(string name) => GameObject.Find("RobotHud")!.transform.FindDeep(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The lists robots, helii, animations and ani run in parallel: entry 1 of each belongs to the
    /// same variant. Call this while the variant is in robot form, because its rig is expected to
    /// be active.
    /// </summary>
    static void AssertWired(int variant)
    {
        var w = Wiring;
        var rig = w.robots[variant]!;
        Assert.Same(rig, T.Transformer);
        Assert.Same(w.helii[variant], T.Jet);
        Assert.Same(w.animations[variant], T.Animation);
        Assert.Same(w.ani[variant], T.Ani);
        Assert.Same(rig.transform, w.cameraa!.GetComponent<ThirdPersonOrbitCam>()!.player);
        Assert.True(rig.activeSelf);
        Assert.False(w.DefaultRobot!.activeSelf);
        Assert.Same(rig, GameObject.FindWithTag("Player"));
        Assert.Same(rig.transform, Minimap.Followed);
        // The aim button's entry added by the wiring toggles the variant's aim.
        var aim = rig.GetComponent<AimBehaviour>()!;
        bool aiming = aim.aim;
        // The wiring appends its entry, so it is the last one; without a variant the button holds
        // a single entry. Invoking the callback directly leaves the pointer input out of the
        // check.
        w.aimBtn!.GetComponent<EventTrigger>()!.triggers[^1].callback.Invoke(new PointerEventData());
        Assert.NotEqual(aiming, aim.aim);
        // Puts the aim back, so the caller goes on from the state the scene gave it.
        aim.aim = aiming;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_variant_is_wired_at_scene_start_and_walks_fires_transforms_and_flies(int variant)
    {
        // One scene carries the variant through all stages in order: the helicopter can be checked
        // only once the transformation has made it active, and the way back only after that.
        using var rig = Scene(variant);
        AssertWired(variant);
        var robot = Wiring.robots[variant]!;
        Assert.Contains(RobotLineup.Variants[variant].Name, robot.name);

        // Walks where the stick points.
        rig.Host.StepSeconds(0.5f);
        // Noted after half a second of play, so movement from the scene's start does not count as
        // walking.
        var from = robot.transform.position;
        VirtualInput.SetAxis("Vertical", 1f);
        rig.Host.StepSeconds(1.5f);
        VirtualInput.SetAxis("Vertical", 0f);
        Assert.True(Vector3.Distance(from, robot.transform.position) > 1f, "the variant did not walk");

        // The HUD's FIRE button fires the variant's weapon.
        var weapons = robot.GetComponent<WeaponController>()!;
        int shots = weapons.GetCurrentWeapon()!.ShotsFired;
        rig.Press(HudButton("FireButton"));
        Assert.True(weapons.GetCurrentWeapon()!.ShotsFired > shots, "FIRE did not fire the variant's weapon");

        // Transforms into the variant's helicopter, which flies and fires, and back.
        var jet = Wiring.helii[variant]!;
        T.TransfomationButton();
        // The wait ends as soon as the helicopter is active and fails half a second after the
        // transformation should be over.
        Assert.True(rig.Host.RunUntil(() => jet.activeSelf, Transformation.ToJetTime + 0.5f));
        Assert.Same(jet, T.JetCamera!.GetComponent<FlightView>()!.Target);
        var at = jet.transform.position;
        rig.Host.StepSeconds(1f);
        // No stick is held here, so the five units covered in one second come from the
        // helicopter's own flight.
        Assert.True(Vector3.Distance(at, jet.transform.position) > 5f, "the variant's helicopter did not fly");
        var guns = jet.GetComponent<WeaponController>()!;
        // Summed over all its launchers, so it does not matter which of them the Fire button sets
        // off.
        int rounds = guns.WeaponLists.Sum(l => l.ShotsFired);
        rig.Host.Context.VirtualInput.Press("Fire", this);
        rig.Host.StepSeconds(0.3f);
        rig.Host.Context.VirtualInput.Release("Fire", this);
        Assert.True(guns.WeaponLists.Sum(l => l.ShotsFired) > rounds, "the variant's helicopter did not fire");
        T.TransfomationButton();
        Assert.True(rig.Host.RunUntil(() => robot.activeSelf, Transformation.ToRobotTime + 0.5f));
        // Coming back must show the variant again and leave the scene's own robot hidden.
        Assert.False(Wiring.DefaultRobot!.activeSelf);
    }

    [Theory]
    [InlineData("retry")]
    [InlineData("next")]
    public void The_variant_is_wired_again_after_retry_and_next_level(string how)
    {
        using var rig = Scene(1);
        rig.StartLevel(2);
        rig.Win();
        if (how == "retry") rig.C.RetryLevel(); else rig.C.NextLevel();
        // Wiring is looked up again on each poll, so the wait follows the reload into the new
        // scene. The count is tested first because it guards the index after it.
        Assert.True(rig.Host.RunUntil(() => Wiring.robots.Count == 3 && Wiring.robots[1]!.activeSelf && Time.timeScale == 1f, 3f));
        AssertWired(1);
    }

    [Fact]
    public void Without_a_variant_the_default_robot_stays_wired()
    {
        using var rig = Scene(-1);
        var w = Wiring;
        Assert.Same(w.DefaultRobot, T.Transformer);
        Assert.True(w.DefaultRobot!.activeSelf);
        Assert.All(w.robots, r => Assert.False(r!.activeSelf));
        // One entry means the wiring added no aim entry of its own, which would toggle the aim of
        // a robot not in use.
        Assert.Single(w.aimBtn!.GetComponent<EventTrigger>()!.triggers);
    }

    [Fact]
    public void The_variants_play_as_the_robot_selection_rates_them()
    {
        // Each call plays and disposes a scene of its own, so all three walks start alike. The
        // robot is taken as the current player, since −1 has no entry in robots.
        float Walked(int variant)
        {
            using var rig = Scene(variant);
            var robot = GamePlayRig.Player;
            rig.Host.StepSeconds(0.5f);
            var from = robot.transform.position;
            VirtualInput.SetAxis("Vertical", 1f);
            rig.Host.StepSeconds(2f);
            VirtualInput.SetAxis("Vertical", 0f);
            return Vector3.Distance(from, robot.transform.position);
        }
        float striker = Walked(0), titan = Walked(1), vanguard = Walked(-1);
        // Ratios leave room for small changes in the walk: if Vanguard covers 10 units, Striker
        // must pass 11.5 and Titan must stay under about 9.1.
        Assert.True(striker > vanguard * 1.15f && vanguard > titan * 1.1f, $"Striker {striker}, Vanguard {vanguard}, Titan {titan}");

        // Armour: the same hit takes less from the heavy robot and more from the scout.
        float Hit(int variant)
        {
            // The loss is read from the shared PlayerHealth, so it is right only for a player who
            // starts at full health.
            using var rig = Scene(variant);
            GamePlayRig.Player.GetComponent<DamageManager>()!.ApplyDamage(20);
            return GameManager.FullHealth - GameManager.Instance.PlayerHealth;
        }
        // The hit of 20 costs 28, 11 and 20 points, which makes the factors 1.4, 0.55 and 1.
        Assert.Equal(28f, Hit(0));
        Assert.Equal(11f, Hit(1));
        Assert.Equal(20f, Hit(2));

        // The missile carrier: twice the rack, heavier warheads, more rockets on its helicopter.
        using (var rig = Scene(2))
        {
            // Inactive launchers are searched too, as the rack need not be the weapon in hand, and
            // Single fails unless exactly one launcher seeks.
            var rack = GamePlayRig.Player.GetComponentsInChildren<WeaponLauncher>(includeInactive: true).Single(l => l.Seeker);
            Assert.Equal(8, rack.AmmoMax);
            Assert.Equal(8, rack.MissileOuter.Length);
            Assert.Same(RobotVariantsScene.HeavyMissile, rack.Missile);
            // A prefab builds its components on each instance, so the warhead's damage is read
            // from a fresh one.
            var warhead = EngineObject.Instantiate(rack.Missile!);
            Assert.Equal(110, warhead.GetComponent<Damage>()!.Damage);
            var pods = Wiring.helii[2]!.GetComponentsInChildren<WeaponLauncher>(includeInactive: true).Single(l => l.name == "Rocket Pods");
            Assert.Equal(12, pods.AmmoMax);
            Assert.Equal(4, pods.MissileOuter.Length);
        }
    }

    [Fact]
    public void The_robot_selections_bars_rank_the_robots_as_their_rigs_play()
    {
        var all = RobotLineup.All.ToArray();
        foreach (var a in all)
            foreach (var b in all)
            {
                // Sign reduces each pair to −1, 0 or 1, so the bars must agree with the play
                // figures in order but not in size, and robots with equal figures need equal bars.
                Assert.Equal(Math.Sign(a.StrideSpeed - b.StrideSpeed), Math.Sign(a.Speed - b.Speed));
                // The operands are swapped because taking less damage means more armour: 0.5
                // against 1 gives 1 on both sides.
                Assert.Equal(Math.Sign(b.DamageTaken - a.DamageTaken), Math.Sign(a.Armour - b.Armour));
                Assert.Equal(Math.Sign(Firepower(a) - Firepower(b)), Math.Sign(a.Firepower - b.Firepower));
            }
        // Counts one full load: a rack of 8 missiles at 110 each gives 880 before the rockets are
        // added.
        static int Firepower(RobotStats r) => r.MissileDamage * r.MissileRack + r.RocketDamage * r.RocketPods;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_colour_pad_paints_the_default_robot_and_both_helicopters(int paint)
    {
        using var rig = Scene(-1, paint);
        var w = Wiring;
        // The preference counts from 1, with 0 left for no choice, while the material lists count
        // from 0: paint 3 uses entry 2.
        Assert.Equal(paint - 1, w.colorToChange);
        var robotPaint = w.robotMaterials[paint - 1];
        var jetPaint = w.jetMaterials[paint - 1];
        Assert.Same(robotPaint, w.robot!.GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMaterial);
        Assert.Same(robotPaint, w.robotani!.GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMaterial);
        foreach (var (root, cache) in new[] { (w.jet!, w.heli), (w.jet1!, w.heliTransformation) })
        {
            // Checked first, because Assert.All passes on an empty list.
            Assert.NotEmpty(cache);
            Assert.All(cache, r => Assert.Same(jetPaint, r.sharedMaterial));
            // Every body panel wears it; the canopy glass and the rotor blades keep their own.
            var all = root.GetComponentsInChildren<MeshRenderer>(true);
            // Looks at the renderers left out of the cache, so a body panel the painting missed is
            // caught by its material's name.
            Assert.All(all.Where(r => !cache.Contains(r)), r => Assert.DoesNotContain("Body", r.sharedMaterial!.name));
            Assert.Contains(all, r => r.name == "Canopy" && r.sharedMaterial != jetPaint);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void Without_a_valid_paint_the_scene_keeps_its_colours(int paint, bool warned)
    {
        using var rig = Scene(-1, paint);
        var w = Wiring;
        Assert.Equal("Robot Body", w.robot!.GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMaterial!.name);
        // An empty cache shows that no helicopter panels were gathered for painting.
        Assert.Empty(w.heli);
        // Comparing with the flag checks both ways: the warning must appear for 7 and must be
        // absent for 0, which is no choice and no mistake.
        Assert.Equal(warned, rig.Host.LogSink.Messages(LogLevel.Warning).Any(m => m.StartsWith("Paint 7 does not exist")));
    }
}
