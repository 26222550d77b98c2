/*
 * Builds a complete second set of player bodies for each robot variant and records them for the
 * component that switches and paints them. Build looks up the default player's objects, has
 * Variant make one hidden rig per line-up entry, and spreads the rigs over parallel lists on
 * TexturChange, where one index means one variant. It then links that component and copies of the
 * robot and helicopter lists to the game controller and its offer wall. Variant copies hit points,
 * the health bar and HUD references from the default bodies, so those must be finished first.
 * Strengthen and the two heavy prefabs supply the differences in ammunition and damage.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Animation;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Rendering;
using RotorMech.Engine.UI;
using RotorMech.Game.Ads;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Missions;
using RotorMech.Game.Player;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// The three robot variants of the gameplay scene, each a whole rig (robot, morph, helicopter
/// form, weapons, hit points) that waits hidden beside the default robot and shares its cameras
/// and HUD; the paints of the colour pads; and the component that wires the variant in use and
/// paints the default rig.
/// </summary>
public static class RobotVariantsScene
{
    public const string WiringName = "RobotPaint";

    /// <summary>Paint names end in " Body" so that a later paint finds the panels again.</summary>
    public static readonly string[] PaintNames = ["Red", "Blue", "Gold"];

    /// <summary>
    /// Holds the separately built bodies of one variant, with the morph's animator, until Build
    /// spreads them over the wiring's lists.
    /// </summary>
    public sealed class Rig
    {
        public required RobotRig Robot;
        public required HeliFormRig Jet;
        public required GameObject Morph;
        public required Animator MorphAnimator;
    }

    /// <summary>Call once the player, its helicopter form and its hit points are built.</summary>
    public static TexturChange? Build()
    {
        var t = GameObject.Find(HeliFormScene.TransformationName)?.GetComponent<Transformation>();
        var robot = GameObject.Find(GamePlayScene.PlayerName);
        var manager = robot?.GetComponent<BasicBehaviour>();
        var hud = GameObject.Find("RobotHud")?.transform;
        // The check comes before anything is created, so a failed build logs, returns null and
        // leaves the scene as it was. The two aim buttons are looked up afterwards and may be
        // null.
        if (t?.Jet is not { } jet || t.Animation is not { } morph || robot is null || manager?.playerCamera is null || hud is null)
        {
            Log.Error("Robot variants need the player's robot, its helicopter form and its HUD");
            return null;
        }
        var cameraRig = manager.playerCamera.gameObject;
        var aim = hud.FindDeep("AimButton")?.gameObject;
        var flyAim = hud.FindDeep("FlyAimButton")?.gameObject;

        var rigs = new Rig[RobotLineup.Variants.Length];
        for (int i = 0; i < rigs.Length; i++)
            rigs[i] = Variant(RobotLineup.Variants[i], robot, manager, cameraRig, jet, aim, flyAim);

        var wiring = new GameObject(WiringName).AddComponent<TexturChange>(w =>
        {
            w.robot = robot;
            // The default rig's look is spread over several objects: the robot, the flying
            // helicopter's model, and the morph's own copies of both. A child that is not found
            // leaves its field null.
            w.robotani = morph.transform.Find("Robot Model")?.gameObject;
            w.jet = jet.transform.Find("Model")?.gameObject;
            w.jet1 = morph.transform.Find("Model")?.gameObject;
            // Paint names and palette colours are matched by position, so the palette needs a
            // colour for each name, in the same order. The robot and helicopter lists also stay in
            // step, one material each per paint.
            for (int p = 0; p < PaintNames.Length; p++)
            {
                var c = MissionPalette.Paints[p];
                w.robotMaterials.Add(new Material(c, PaintNames[p] + " Body"));
                // A little deeper on the helicopter's large panels, which the sun lights flat.
                w.jetMaterials.Add(new Material(new Color(c.r * 0.9f, c.g * 0.9f, c.b * 0.9f), PaintNames[p] + " Helicopter Body"));
            }
            // The four lists are filled together so that index i means the same variant in each;
            // adding to only one would pair a robot with another's helicopter.
            foreach (var r in rigs)
            {
                w.robots.Add(r.Robot.Robot);
                w.helii.Add(r.Jet.Jet);
                w.animations.Add(r.Morph);
                w.ani.Add(r.MorphAnimator);
            }
            w.transformation = t.gameObject;
            w.cameraa = cameraRig;
            // The helicopter's gun is a held control that each helicopter reads for itself, so the
            // variant's fires from it once shown; there is no press-only fire button to rewire.
            w.HeliFirebtn = null;
            w.aimBtn = aim;
            w.DefaultRobot = robot;
            w.Controls = new VariantControls
            {
                Fire = hud.FindDeep("FireButton")?.GetComponent<Button>(),
                Sprint = hud.FindDeep("SprintButton")?.GetComponent<Button>(),
                Sonar = hud.FindDeep("SonarButton")?.GetComponent<Button>(),
                FlyAim = flyAim?.GetComponent<Button>(),
                Gauges = hud.GetComponentInChildren<GaugeDisplay>(includeInactive: true),
                DefaultJet = jet,
            };
            w.Controls.DrivenAtBuild(robot);
        });

        // The controller and its offer wall are optional, and the rigs work as built without them.
        // This has to follow the wiring, because the spreads copy its lists as they stand now; a
        // rig added later would not reach the offer wall.
        if (GameObject.Find(GamePlayScene.ControllerName)?.GetComponent<Kivo_GameController>() is { } controller)
        {
            controller.tc = wiring.gameObject;
            if (controller.offerwall?.GetComponent<Kivo_OfferWall>() is { } offer)
            {
                offer.robots = [.. wiring.robots];
                offer.heli = [.. wiring.helii];
            }
        }
        return wiring;
    }

    /// <summary>
    /// Makes one variant in three steps, robot, helicopter and morph, and hides each once it is set
    /// up. The default robot and helicopter are only read here, for their place and the widgets to
    /// share.
    /// </summary>
    static Rig Variant(RobotStats stats, GameObject robot, BasicBehaviour manager, GameObject cameraRig, GameObject defaultJet, GameObject? aim, GameObject? flyAim)
    {
        var paint = stats.Paint();
        var at = robot.transform;
        var r = RobotPrefab.Create(at.position, at.rotation, "Player " + stats.Name, paint, stats.Scale, cameraRig);
        r.Animator.speed = stats.StrideSpeed;
        r.Manager.SprintTime = stats.SprintTime;
        // The HUD's widgets that the manager writes to are the default robot's; they are shared.
        r.Manager.sonar_button = manager.sonar_button;
        r.Manager.Sonar_Text = manager.Sonar_Text;
        r.Manager.SprintSlider = manager.SprintSlider;
        r.Manager.AttackSlider = manager.AttackSlider;
        // Passing null keeps the standard missile, which happens when the variant's damage equals
        // the default's. Otherwise it gets HeavyMissile, whose damage comes from the Hornet entry
        // and not from these stats.
        Strengthen(r.Robot, l => l.Seeker, stats.MissileRack, stats.MissileDamage != RobotLineup.Default.MissileDamage ? HeavyMissile : null);
        // The stats come out of this same array, so the index is found; it selects the look for
        // the robot, the helicopter and the morph alike.
        int variantIndex = Array.IndexOf(RobotLineup.Variants, stats);
        var tubes = VariantLooks.Dress(variantIndex, r.Robot.transform, paint);
        // The missile carrier's second rack fires too.
        if (tubes.Length > 0 && r.Robot.GetComponentsInChildren<WeaponLauncher>(includeInactive: true).FirstOrDefault(l => l.Seeker) is { } rack)
            rack.MissileOuter = [.. rack.MissileOuter, .. tubes];

        var go = r.Robot;
        go.AddComponent<PlayerCollision>();
        var health = robot.GetComponent<DamageManager>();
        // Hit points and bar are taken from the default robot's receiver, so all the robots start
        // with the same health and write to one bar. The constant is used only if that receiver is
        // missing.
        go.AddComponent<PlayerArmour>(d => { d.HP = health?.HP ?? PlayerHealthScene.RobotHitPoints; d.Player = true; d.Healthbar = health?.Healthbar; d.DamageTaken = stats.DamageTaken; });
        go.AddComponent<PlayerHealthLink>(l => l.FreshStart = true);
        go.AddComponent<MinimapIcon>(i => { i.color = Vector4.One; i.shape = MinimapIconShape.Triangle; i.rotateWithObject = true; i.size = 16f; });
        go.AddComponent<FlightAimSwap>(s => { s.fly = r.Fly; s.groundAim = aim; s.flyAim = flyAim; });
        // Hidden only after the last component is on.
        go.SetActive(false);

        var defaultFlight = defaultJet.GetComponent<FlightSystem>();
        // The helicopter waits above the robot's position, raised by the altitude that
        // Transformation defines.
        var jet = HeliFormPrefab.Create(at.position + new Vector3(0f, Transformation.JetAltitude, 0f), at.rotation,
            defaultJet.GetComponent<GroundDistance>()?.warning, paint, "Jet " + stats.Name);
        var rocketTubes = VariantLooks.DressHelicopter(variantIndex, jet.Model.Root, paint);
        // Arming comes before the two searches for "Rocket Pods" below; a launcher added after
        // them would get neither the extra tubes nor the variant's magazine.
        HeliFormWeapons.Arm(jet.Jet);
        if (rocketTubes.Length > 0 && jet.Jet.GetComponentsInChildren<WeaponLauncher>(includeInactive: true).FirstOrDefault(l => l.gameObject.name == "Rocket Pods") is { } pods)
            pods.MissileOuter = [.. pods.MissileOuter, .. rocketTubes];
        Strengthen(jet.Jet, l => l.gameObject.name == "Rocket Pods", stats.RocketPods, stats.RocketDamage != RobotLineup.Default.RocketDamage ? HeavyRocket : null);
        // Shares the default pilot's touch area, so the same part of the screen steers whichever
        // helicopter is in use.
        if (defaultJet.GetComponent<PlayerController>() is { } pilot) jet.Pilot.sliceTouch = pilot.sliceTouch;
        jet.Flight.Healthbar = defaultFlight?.Healthbar;
        jet.Jet.AddComponent<PlayerHealthLink>();
        // The chase camera is the default helicopter's: the transformation points it at the one shown.
        jet.Camera.SetActive(false);
        // The camera is already inactive at this point, so it draws nothing even if the
        // destruction is carried out later in the frame.
        EngineObject.Destroy(jet.Camera);
        jet.Jet.SetActive(false);

        var (morph, ani) = MorphModel.Create(paint);
        // The morph holds both bodies, so it is dressed twice, each time on the matching child, or
        // on its root if the child is missing. The returned tubes are ignored, since no launcher
        // is given them here.
        VariantLooks.Dress(variantIndex, morph.transform.Find("Robot Model") ?? morph.transform, paint);
        VariantLooks.DressHelicopter(variantIndex, morph.transform.Find("Model") ?? morph.transform, paint);
        morph.name = "Transformation Morph " + stats.Name;
        morph.SetActive(false);
        return new Rig { Robot = r, Jet = jet, Morph = morph, MorphAnimator = ani };
    }

    /// <summary>
    /// Changes each launcher under the owner that the test accepts, including those on inactive
    /// objects. The robot's are picked by Seeker and the helicopter's by object name, so renaming
    /// "Rocket Pods" would silently leave its stock unchanged.
    /// </summary>
    static void Strengthen(GameObject owner, Func<WeaponLauncher, bool> which, int magazine, Prefab? stronger)
    {
        foreach (var l in owner.GetComponentsInChildren<WeaponLauncher>(includeInactive: true))
        {
            if (!which(l)) continue;
            // Setting both values makes the launcher start full: a magazine of 6 gives 6 of 6.
            l.Ammo = l.AmmoMax = magazine;
            if (stronger is not null) l.Missile = stronger;
        }
    }

    /// <summary>
    /// Must stay above the two prefabs below: static fields are initialised in the order they are
    /// written, and both read this one. It also fixes the missile carrier at index 2 of the
    /// variants.
    /// </summary>
    static readonly RobotStats Hornet = RobotLineup.Variants[2];

    /// <summary>The missile carrier's warhead: harder hits and a wider blast.</summary>
    public static readonly Prefab HeavyMissile = Stronger(WeaponContent.HomingMissile, "Heavy homing missile", Hornet.MissileDamage);
    public static readonly Prefab HeavyRocket = Stronger(WeaponContent.Rocket, "Heavy rocket", Hornet.RocketDamage);

    /// <summary>
    /// Wraps a prefab in a new one whose factory instantiates the basis and changes only that copy,
    /// so the standard missile or rocket keeps its own values.
    /// </summary>
    static Prefab Stronger(Prefab basis, string name, int damage) => new(name, () =>
    {
        var go = EngineObject.Instantiate(basis);
        go.name = name;
        if (go.GetComponent<Damage>() is { } d)
        {
            // The damage is replaced outright while the radii are scaled, so a radius of 5 becomes
            // 7. Without a Damage component on the root, only the name changes.
            d.Damage = damage;
            d.DamageRadius *= 1.4f;
            d.ExplosionRadius *= 1.4f;
        }
        return go;
    });
}
