/*
 * Assembles the enemies' visible bodies as trees of named objects. Each public method makes a
 * scaled root, hangs empty joints under it and fixes primitive shapes to the joints; it returns
 * the root and, where the kind shoots or has engines, hands out the joints that mark those points.
 * Joints carry position and rotation, shapes carry size, and this split lets a clip turn a limb
 * without distorting it. The joint names and rest angles are shared knowledge with EnemyAnimators,
 * whose clips find joints by name and key whole values, so a change to either has to be matched in
 * the other.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Rendering;

namespace RotorMech.Game.Content;

/// <summary>
/// The enemies' bodies, built from primitives on named joints that their animators turn. Every
/// kind is gunmetal with red accents and a glowing red eye, and has a silhouette of its own: a
/// hunched gunner, a giant with four launcher pods, a flat four-rotor drone, a slim jet-legged
/// flyer, a delta-wing fighter and a brute with huge fists. Models stand on their origin and face +z.
/// </summary>
public static class EnemyModels
{
    /// <summary>
    /// The same instance goes to the parts in this colour on all the kinds and to the wreck pieces
    /// that EnemyEffects throws, so a change to it shows on both.
    /// </summary>
    public static readonly Material Gunmetal = new(new Color(0.29f, 0.31f, 0.35f), "Enemy Gunmetal");
    public static readonly Material Dark = new(new Color(0.18f, 0.19f, 0.22f), "Enemy Dark");
    public static readonly Material Accent = new(new Color(0.85f, 0.23f, 0.23f), "Enemy Accent");
    public static readonly Material Eye = new(new Color(1f, 0.25f, 0.2f), "Enemy Eye") { emissionColor = new Color(1f, 0.15f, 0.1f) };
    public static readonly Material Glow = new(new Color(1f, 0.55f, 0.2f), "Enemy Engine Glow") { emissionColor = new Color(1f, 0.45f, 0.1f), unlit = true };
    public static readonly Material Rotor = new(new Color(0.1f, 0.1f, 0.12f, 0.55f), "Enemy Rotor Disc") { renderMode = RenderMode.Transparent, doubleSided = true };
    public static readonly Material BruteSkin = new(new Color(0.36f, 0.33f, 0.3f), "Brute Hide");

    /// <summary>Hips height of the gunner at rest; its death and fire clips pose around it.</summary>
    public static readonly Vector3 GunnerHips = new(0f, 0.9f, 0f);
    /// <summary>
    /// The hips joint stands here and the clips in EnemyAnimators.Brute key their positions around
    /// it. It equals the leg drop, 0.05 + 0.75 + 0.7, which puts the end of the shins at ground
    /// level; longer legs need a higher value.
    /// </summary>
    public static readonly Vector3 BruteHips = new(0f, 1.5f, 0f);

    /// <summary>The gunner: about the player's height, hunched, the right forearm a gun barrel.
    /// Returns the model root; <paramref name="muzzle"/> is the barrel's end, pointing along it.</summary>
    public static Transform GroundRobot(Transform parent, out Transform muzzle, float scale = 1f)
    {
        // The scale sits on the root alone, so offsets and sizes below stay in gunner units, and
        // so do the hip keys of the clips: at scale 2 the hips keep a local height of 0.9 and
        // stand 1.8 above the model's origin.
        var model = Root(parent, "Model", scale);
        var hips = Joint(model, "Hips", GunnerHips);
        Part(hips, "Pelvis", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.44f, 0.2f, 0.3f), Dark);
        var torso = Joint(hips, "Torso", new Vector3(0f, 0.1f, 0f));
        // The lean at which the gunner's standing clips begin; if the two differed, the body would
        // jump when the animator took over.
        torso.localRotation = Mathx.Euler(18f, 0f, 0f);
        Part(torso, "Chest", PrimitiveType.Cube, new Vector3(0f, 0.3f, 0.02f), new Vector3(0.62f, 0.5f, 0.42f), Gunmetal, shadow: true);
        Part(torso, "Chest Stripe", PrimitiveType.Cube, new Vector3(0f, 0.36f, 0.24f), new Vector3(0.5f, 0.08f, 0.03f), Accent);
        Part(torso, "Back Vent", PrimitiveType.Cube, new Vector3(0f, 0.34f, -0.24f), new Vector3(0.4f, 0.3f, 0.1f), Dark);
        var head = Joint(torso, "Head", new Vector3(0f, 0.56f, 0.08f));
        Part(head, "Skull", PrimitiveType.Cube, new Vector3(0f, 0.1f, 0.02f), new Vector3(0.3f, 0.2f, 0.34f), Gunmetal);
        Part(head, "Eye", PrimitiveType.Sphere, new Vector3(0f, 0.1f, 0.19f), new Vector3(0.12f, 0.07f, 0.06f), Eye);
        // Left arm: a claw that steadies the gun.
        var lArm = Joint(torso, "LeftArm", new Vector3(-0.4f, 0.46f, 0f));
        Part(lArm, "Left Shoulder", PrimitiveType.Cube, new Vector3(-0.03f, 0.02f, 0f), new Vector3(0.2f, 0.16f, 0.24f), Accent);
        Part(lArm, "Left Upper Arm", PrimitiveType.Cube, new Vector3(0f, -0.18f, 0f), new Vector3(0.13f, 0.32f, 0.13f), Dark);
        // The gunner's clips do not turn this joint, but BigRobot looks it up by path to hang a
        // pod on it.
        var lFore = Joint(lArm, "LeftForearm", new Vector3(0f, -0.36f, 0f));
        Part(lFore, "Left Claw", PrimitiveType.Cube, new Vector3(0f, -0.16f, 0f), new Vector3(0.16f, 0.3f, 0.16f), Gunmetal);
        // Right arm: the gun barrel along the forearm.
        var rArm = Joint(torso, "RightArm", new Vector3(0.42f, 0.46f, 0f));
        Part(rArm, "Right Shoulder", PrimitiveType.Cube, new Vector3(0.03f, 0.02f, 0f), new Vector3(0.22f, 0.18f, 0.26f), Accent);
        Part(rArm, "Right Upper Arm", PrimitiveType.Cube, new Vector3(0f, -0.18f, 0f), new Vector3(0.14f, 0.32f, 0.14f), Dark);
        var gun = Joint(rArm, "Gun", new Vector3(0f, -0.36f, 0f));
        // The same angle as GunAim in EnemyAnimators. The barrel runs along the joint's -y, which
        // -80 swings almost straight ahead. In the idle the x angles of torso, arm and gun add up
        // to 18 - 12 - 80 = -74, so it points about 16 degrees below level.
        gun.localRotation = Mathx.Euler(-80f, 0f, 0f);
        Part(gun, "Gun Body", PrimitiveType.Cube, new Vector3(0f, -0.1f, 0f), new Vector3(0.2f, 0.3f, 0.2f), Dark);
        Part(gun, "Gun Barrel", PrimitiveType.Cylinder, new Vector3(0f, -0.42f, 0f), new Vector3(0.08f, 0.26f, 0.08f), Gunmetal);
        Part(gun, "Gun Tip", PrimitiveType.Cylinder, new Vector3(0f, -0.66f, 0f), new Vector3(0.1f, 0.03f, 0.1f), Accent);
        // Sits 0.06 beyond the tip and, as a child of the gun, follows its recoil. BigRobot relies
        // on that parent to reach the gun joint.
        muzzle = Joint(gun, "Muzzle", new Vector3(0f, -0.72f, 0f));
        // The barrel points down the forearm (−y); the muzzle's forward goes with it.
        muzzle.localRotation = Mathx.Euler(90f, 0f, 0f);
        Legs(hips, 0.14f, 0.42f, 0.4f, new Vector3(0.18f, 0.4f, 0.22f), Gunmetal);
        return model;
    }

    /// <summary>The big robot: twice the gunner's size, with launcher pods on both shoulders and
    /// both forearms. <paramref name="pods"/> are the four muzzles: shoulders first.</summary>
    public static Transform BigRobot(Transform parent, out Transform[] pods)
    {
        // Reuses the whole gunner at double scale, so the pod offsets below are in gunner units
        // and come out twice as large. The gun's own muzzle is not handed on to the caller.
        var model = GroundRobot(parent, out var gunMuzzle, 2f);
        // These paths repeat joint names given in GroundRobot. The ! only quiets the compiler, so
        // a rename there shows up at run time, not in the build.
        var torso = model.Find("Hips/Torso")!;
        var lFore = model.Find("Hips/Torso/LeftArm/LeftForearm")!;
        var gun = gunMuzzle.parent!;
        Transform Pod(Transform on, string name, Vector3 at, Quaternion facing)
        {
            var pod = Joint(on, name, at);
            pod.localRotation = facing;
            Part(pod, name + " Box", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.24f, 0.2f, 0.36f), Dark);
            // A two by two grid: i % 2 picks the column and i / 2, an integer division, the row.
            // For i = 3 that gives x 0.05 and y 0.04. The z of 0.18 is half the box's depth of
            // 0.36, its front face.
            for (int i = 0; i < 4; i++)
                Part(pod, name + " Tube " + i, PrimitiveType.Cylinder, new Vector3((i % 2 - 0.5f) * 0.1f, (i / 2 - 0.5f) * 0.08f, 0.18f), new Vector3(0.06f, 0.02f, 0.06f), Accent, Mathx.Euler(90f, 0f, 0f));
            var outlet = Joint(pod, "Outlet", new Vector3(0f, 0f, 0.24f));
            return outlet;
        }
        // The shoulder pods turn by -18 to undo the torso's rest lean and so face level ahead; the
        // arm pods turn by 90, which lays their forward along the limb's -y. Each entry is the
        // outlet in front of the tubes, not the pod, and within each pair the left comes first.
        pods =
        [
            Pod(torso, "Left Shoulder Pod", new Vector3(-0.3f, 0.68f, 0f), Mathx.Euler(-18f, 0f, 0f)),
            Pod(torso, "Right Shoulder Pod", new Vector3(0.3f, 0.68f, 0f), Mathx.Euler(-18f, 0f, 0f)),
            Pod(lFore, "Left Arm Pod", new Vector3(-0.12f, -0.2f, 0f), Mathx.Euler(90f, 0f, 0f)),
            Pod(gun, "Right Arm Pod", new Vector3(0.14f, -0.3f, 0f), Mathx.Euler(90f, 0f, 0f)),
        ];
        return model;
    }

    /// <summary>The drone: a flat X of four rotor discs round a hub with a red eye underneath.
    /// <paramref name="gun"/> hangs under the hub; the drone's origin is its hub.</summary>
    public static Transform Drone(Transform parent, out Transform gun)
    {
        var model = Root(parent, "Model", 1f);
        var hub = Joint(model, "Hub", Vector3.Zero);
        Part(hub, "Hub Shell", PrimitiveType.Cylinder, new Vector3(0f, -0.08f, 0f), new Vector3(0.7f, 0.16f, 0.7f), Gunmetal, shadow: true);
        Part(hub, "Hub Ring", PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(0.74f, 0.04f, 0.74f), Accent);
        Part(hub, "Eye", PrimitiveType.Sphere, new Vector3(0f, -0.14f, 0.12f), new Vector3(0.2f, 0.16f, 0.2f), Eye);
        for (int i = 0; i < 4; i++)
        {
            // Gives 45, 135, 225 and 315 degrees, an X rather than a plus. For 45, dir is about
            // (0.71, 0, 0.71) and the rotor stands at about (0.55, 0.1, 0.55).
            float a = 45f + 90f * i;
            var dir = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, a, 0f));
            var arm = Joint(hub, "Arm " + i, Vector3.Zero);
            arm.localRotation = Mathx.Euler(0f, a, 0f);
            Part(arm, "Strut " + i, PrimitiveType.Cube, new Vector3(0f, 0f, 0.45f), new Vector3(0.08f, 0.06f, 0.6f), Dark);
            Part(arm, "Motor " + i, PrimitiveType.Cylinder, new Vector3(0f, 0.02f, 0.78f), new Vector3(0.14f, 0.1f, 0.14f), Dark);
            // Hangs on the hub and not on the arm, hence the computed direction. It has the
            // motor's reach of 0.78 but sits 0.08 higher, and turning it about y moves disc and
            // blade while the strut stays put.
            var rotor = Joint(hub, "Rotor " + i, dir * 0.78f + new Vector3(0f, 0.1f, 0f));
            Part(rotor, "Disc " + i, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.62f, 0.01f, 0.62f), Rotor);
            Part(rotor, "Blade " + i, PrimitiveType.Cube, Vector3.Zero, new Vector3(0.6f, 0.015f, 0.05f), Dark);
        }
        // Left unrotated so that its forward is the drone's +z; only the barrel shape is turned by
        // 90 to lie along it. The caller gets this mount, not the barrel's end.
        gun = Joint(hub, "Gun", new Vector3(0f, -0.22f, 0f));
        Part(gun, "Gun Barrel", PrimitiveType.Cylinder, new Vector3(0f, 0f, 0.16f), new Vector3(0.07f, 0.16f, 0.07f), Dark, Mathx.Euler(90f, 0f, 0f));
        return model;
    }

    /// <summary>The flying robot: a slim humanoid, arms held forward as guns, two jet nozzles on
    /// its back; it hangs in the air legs trailing. <paramref name="hands"/> are the two muzzles.</summary>
    public static Transform FlyingRobot(Transform parent, out Transform[] hands, out Transform[] jets)
    {
        var model = Root(parent, "Model", 1f);
        var hips = Joint(model, "Hips", new Vector3(0f, 0.95f, 0f));
        Part(hips, "Pelvis", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.3f, 0.16f, 0.2f), Dark);
        var torso = Joint(hips, "Torso", new Vector3(0f, 0.08f, 0f));
        Part(torso, "Chest", PrimitiveType.Cube, new Vector3(0f, 0.3f, 0f), new Vector3(0.38f, 0.46f, 0.24f), Gunmetal, shadow: true);
        Part(torso, "Chest Mark", PrimitiveType.Cube, new Vector3(0f, 0.38f, 0.13f), new Vector3(0.12f, 0.2f, 0.02f), Accent);
        jets = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.1f : 0.1f;
            Part(torso, "Jet " + s, PrimitiveType.Cylinder, new Vector3(x, 0.22f, -0.17f), new Vector3(0.1f, 0.2f, 0.1f), Dark);
            Part(torso, "Jet Glow " + s, PrimitiveType.Sphere, new Vector3(x, 0.02f, -0.17f), new Vector3(0.09f, 0.06f, 0.09f), Glow);
            jets[s] = Joint(torso, "Jet Outlet " + s, new Vector3(x, 0f, -0.17f));
        }
        var head = Joint(torso, "Head", new Vector3(0f, 0.56f, 0f));
        Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0f, 0.1f, 0f), new Vector3(0.24f, 0.28f, 0.24f), Gunmetal);
        Part(head, "Eye", PrimitiveType.Cube, new Vector3(0f, 0.12f, 0.11f), new Vector3(0.16f, 0.04f, 0.03f), Eye);
        hands = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1f : 1f;
            string side = s == 0 ? "Left" : "Right";
            var arm = Joint(torso, side + "Arm", new Vector3(0.25f * x, 0.48f, 0f));
            // Holds the arms out in front, the angle at which the fire clip starts and ends. With
            // the hand's 90 below it leaves a net 10 degrees, so the muzzles point slightly under
            // level, and further down with the hover's lean.
            arm.localRotation = Mathx.Euler(-80f, 0f, 0f);
            Part(arm, side + " Upper Arm", PrimitiveType.Cube, new Vector3(0f, -0.2f, 0f), new Vector3(0.09f, 0.38f, 0.09f), Gunmetal);
            Part(arm, side + " Blaster", PrimitiveType.Cylinder, new Vector3(0f, -0.48f, 0f), new Vector3(0.08f, 0.1f, 0.08f), Accent);
            var hand = Joint(arm, side + " Muzzle", new Vector3(0f, -0.6f, 0f));
            hand.localRotation = Mathx.Euler(90f, 0f, 0f);
            hands[s] = hand;
        }
        Legs(hips, 0.09f, 0.42f, 0.42f, new Vector3(0.1f, 0.4f, 0.12f), Gunmetal);
        return model;
    }

    /// <summary>The fighter: a delta wing with a tail fin and two engine glows at the back.
    /// <paramref name="guns"/> are the muzzles under the wing roots; <paramref name="engines"/> the exhausts.</summary>
    public static Transform Fighter(Transform parent, out Transform[] guns, out Transform[] engines)
    {
        var model = Root(parent, "Model", 1f);
        var body = Joint(model, "Fuselage", Vector3.Zero);
        Part(body, "Hull", PrimitiveType.Cube, new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.55f, 6f), Gunmetal, shadow: true);
        Part(body, "Nose", PrimitiveType.Cone, new Vector3(0f, 0f, 3.4f), new Vector3(0.6f, 1.2f, 0.45f), Dark, Mathx.Euler(90f, 0f, 0f));
        Part(body, "Canopy", PrimitiveType.Sphere, new Vector3(0f, 0.32f, 1.6f), new Vector3(0.5f, 0.35f, 1.3f), Eye);
        // Delta wings: flattened, swept boxes either side.
        for (int s = -1; s <= 1; s += 2)
        {
            var wing = Joint(body, s < 0 ? "Left Wing" : "Right Wing", new Vector3(1.6f * s, -0.05f, -0.9f));
            wing.localRotation = Mathx.Euler(0f, -38f * s, 0f);
            Part(wing, "Panel", PrimitiveType.Cube, Vector3.Zero, new Vector3(3.4f, 0.1f, 1.8f), Gunmetal);
            Part(wing, "Tip", PrimitiveType.Cube, new Vector3(1.6f * s, 0.02f, 0f), new Vector3(0.4f, 0.12f, 1.6f), Accent);
        }
        var fin = Joint(body, "Tail Fin", new Vector3(0f, 0.9f, -2.4f));
        // The fin's cruise clip starts and ends on this same angle and only yaws it by 4 in
        // between.
        fin.localRotation = Mathx.Euler(-25f, 0f, 0f);
        Part(fin, "Fin", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.1f, 1.3f, 1.1f), Gunmetal);
        Part(fin, "Fin Stripe", PrimitiveType.Cube, new Vector3(0f, 0.45f, 0f), new Vector3(0.12f, 0.25f, 0.9f), Accent);
        engines = new Transform[2];
        guns = new Transform[2];
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -0.28f : 0.28f;
            Part(body, "Engine " + s, PrimitiveType.Cylinder, new Vector3(x, -0.05f, -3.05f), new Vector3(0.36f, 0.15f, 0.36f), Dark, Mathx.Euler(90f, 0f, 0f));
            Part(body, "Engine Glow " + s, PrimitiveType.Sphere, new Vector3(x, -0.05f, -3.2f), new Vector3(0.3f, 0.3f, 0.12f), Glow);
            engines[s] = Joint(body, "Exhaust " + s, new Vector3(x, -0.05f, -3.3f));
            // Three times the engine's offset puts the guns 0.84 to either side. Like the exhausts
            // they are unrotated, so the forward of all four points to the nose, not out of the
            // back.
            guns[s] = Joint(body, "Gun " + s, new Vector3(x * 3f, -0.3f, 1.2f));
        }
        return model;
    }

    /// <summary>The brute: a hunched giant, huge fists hanging low, a small head sunk between the
    /// shoulders. About three metres tall.</summary>
    public static Transform Brute(Transform parent)
    {
        var model = Root(parent, "Model", 1f);
        var hips = Joint(model, "Hips", BruteHips);
        Part(hips, "Pelvis", PrimitiveType.Cube, Vector3.Zero, new Vector3(0.9f, 0.4f, 0.6f), Dark);
        var torso = Joint(hips, "Torso", new Vector3(0f, 0.2f, 0f));
        torso.localRotation = Mathx.Euler(28f, 0f, 0f);
        Part(torso, "Chest", PrimitiveType.Sphere, new Vector3(0f, 0.6f, 0.1f), new Vector3(1.6f, 1.3f, 1.1f), BruteSkin, shadow: true);
        Part(torso, "Harness", PrimitiveType.Cube, new Vector3(0f, 0.55f, 0.5f), new Vector3(1.2f, 0.18f, 0.2f), Accent);
        var head = Joint(torso, "Head", new Vector3(0f, 1.05f, 0.45f));
        Part(head, "Skull", PrimitiveType.Cube, new Vector3(0f, 0.1f, 0f), new Vector3(0.42f, 0.36f, 0.44f), BruteSkin);
        Part(head, "Eye", PrimitiveType.Cube, new Vector3(0f, 0.14f, 0.22f), new Vector3(0.3f, 0.06f, 0.03f), Eye);
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1f : 1f;
            string side = s == 0 ? "Left" : "Right";
            var arm = Joint(torso, side + "Arm", new Vector3(0.85f * x, 0.85f, 0.1f));
            Part(arm, side + " Shoulder", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.6f, 0.55f, 0.6f), BruteSkin);
            Part(arm, side + " Upper Arm", PrimitiveType.Cube, new Vector3(0f, -0.45f, 0f), new Vector3(0.38f, 0.8f, 0.38f), BruteSkin);
            // The brute's clips turn the arm joints only, so forearm and fist swing with them as
            // one piece. At rest the fist's centre lies 0.9 below the torso joint along the lean,
            // which leaves it some 0.86 above the ground.
            var fore = Joint(arm, side + "Forearm", new Vector3(0f, -0.9f, 0f));
            Part(fore, side + " Forearm Shell", PrimitiveType.Cube, new Vector3(0f, -0.35f, 0f), new Vector3(0.46f, 0.7f, 0.46f), Gunmetal);
            Part(fore, side + " Fist", PrimitiveType.Cube, new Vector3(0f, -0.85f, 0f), new Vector3(0.7f, 0.6f, 0.7f), Dark);
            Part(fore, side + " Knuckles", PrimitiveType.Cube, new Vector3(0f, -0.85f, 0.36f), new Vector3(0.6f, 0.14f, 0.06f), Accent);
        }
        Legs(hips, 0.3f, 0.75f, 0.7f, new Vector3(0.45f, 0.7f, 0.5f), BruteSkin);
        return model;
    }

    /// <summary>
    /// Builds both legs with the joint names that the walk clips turn. The distance apart is
    /// measured from the middle to one leg. For the feet to meet the ground the hips must stand
    /// about 0.05 + thigh + shin high: the gunner's 0.05 + 0.42 + 0.4 = 0.87 against its 0.9.
    /// </summary>
    static void Legs(Transform hips, float apart, float thigh, float shin, Vector3 size, Material m)
    {
        for (int s = 0; s < 2; s++)
        {
            float x = s == 0 ? -1f : 1f;
            string side = s == 0 ? "Left" : "Right";
            var hip = Joint(hips, side + "Leg", new Vector3(apart * x, -0.05f, 0f));
            Part(hip, side + " Thigh", PrimitiveType.Cube, new Vector3(0f, -thigh / 2f, 0f), size, m);
            var knee = Joint(hip, side + "Shin", new Vector3(0f, -thigh, 0f));
            // The guard reuses the thigh's box slightly smaller; shin only places it and the foot.
            // A shin much longer than size.Y would therefore leave a gap.
            Part(knee, side + " Shin Guard", PrimitiveType.Cube, new Vector3(0f, -shin / 2f, 0.02f), size * 0.95f, Dark);
            Part(knee, side + " Foot", PrimitiveType.Cube, new Vector3(0f, -shin + 0.02f, size.Z * 0.3f), new Vector3(size.X * 1.2f, 0.08f, size.Z * 1.8f), Dark);
        }
    }

    static Transform Root(Transform parent, string name, float scale)
    {
        var t = new GameObject(name, parent).transform;
        t.localScale = new Vector3(scale, scale, scale);
        return t;
    }

    /// <summary>
    /// An empty object that keeps its own scale untouched, so whatever hangs from it is not
    /// stretched. Rotation is left to the caller, and a clip that keys the joint replaces it.
    /// </summary>
    internal static Transform Joint(Transform parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = localPosition;
        return t;
    }

    /// <summary>
    /// The size becomes the part's own scale, so anything parented to a part would be stretched
    /// with it; hang new pieces on a joint instead. Shadows are off unless asked for, and each
    /// model asks for them on one part only, its chest, hull or hub shell.
    /// </summary>
    internal static GameObject Part(Transform joint, string name, PrimitiveType type, Vector3 localPosition, Vector3 size, Material material, Quaternion? rotation = null, bool shadow = false)
    {
        var go = Primitives.Create(type, name, material, joint);
        go.GetComponent<MeshRenderer>()!.castShadows = shadow;
        go.transform.localPosition = localPosition;
        go.transform.localScale = size;
        // Null keeps the rotation the new primitive came with. The parameter is nullable because a
        // default must be a constant, which Quaternion.Identity is not, and default(Quaternion) is
        // all zeros and no valid rotation.
        if (rotation is { } r) go.transform.localRotation = r;
        return go;
    }
}
