/*
 * Drives the robot's two launchers from key press to result. Keys go in through RobotScene, the
 * current launcher of the WeaponController fires, and the tests read hit points, ammunition,
 * pooled sparks and shell cases, and the text drawn on the interface. Aiming means turning the
 * camera and letting it settle before a target is placed or a shot fired. Each test first switches
 * the practice range off, so its boards cannot stand in the line of fire. xUnit creates the class
 * anew per test, so the scene, its ammunition and its pools are not shared.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.UI;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;
using RotorMech.Game.Tests.Player;

namespace RotorMech.Game.Tests.Combat;

/// <summary>The robot's weapons in the gameplay scene, fired with the keys a player uses.</summary>
public sealed class RobotWeaponTests : IDisposable
{
    readonly RobotScene s = new();

    public void Dispose() => s.Dispose();

    WeaponController Controller => s.Robot.GetComponent<WeaponController>()!;
    /// <summary>
    /// The launchers are told apart by their index in WeaponLists alone, so reordering that list
    /// would swap them in these tests.
    /// </summary>
    WeaponLauncher Blaster => Controller.WeaponLists[0];
    WeaponLauncher Rack => Controller.WeaponLists[1];

    /// <summary>A box straight ahead of the camera, <paramref name="metres"/> in front of the robot.</summary>
    GameObject AheadOfCamera(string name, float metres, string tag, int hp, bool drone = false)
    {
        // X and Y come from the camera but the distance runs along +z from the robot, so the box
        // is in the crosshair only after LookToward(0f) has settled.
        var cam = s.Camera.transform.position;
        var box = GameObject.Create(name, new Vector3(cam.X, cam.Y, s.Position.Z + metres));
        box.tag = tag;
        box.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 2f, 1f));
        box.AddComponent<DamageManager>(d => { d.HP = hp; d.Dron = drone; });
        return box;
    }

    /// <summary>The texts the last interface pass drew.</summary>
    List<string> GuiTexts()
    {
        var texts = new List<string>();
        foreach (var r in s.Host.Context.GetService<GuiPass>().Records)
            if (r.kind == GuiRecordKind.Text) texts.Add(r.text.ToString());
        return texts;
    }

    /// <summary>
    /// Holds the fire key for the given time; the step after the release lets the game see the key
    /// as up before the caller goes on.
    /// </summary>
    void HoldFire(float seconds)
    {
        s.Hold(KeyCode.LeftControl, true);
        s.Host.StepSeconds(seconds);
        s.Hold(KeyCode.LeftControl, false);
        s.Host.Step();
    }

    [Fact]
    public void Held_fire_sends_blaster_bolts_that_land_where_the_crosshair_points()
    {
        GameObject.Find(CombatSceneContent.RangeName)!.SetActive(false);
        s.LookToward(0f);
        s.Host.StepSeconds(0.3f);
        var box = AheadOfCamera("Crate", 20f, "Untagged", hp: 1000);
        var hp = box.GetComponent<DamageManager>()!;
        s.Host.StepSeconds(0.2f);
        Assert.Same(box, Blaster.AimObject);
        // Saved before firing, as the place where the sparks are expected later.
        var aimed = Blaster.AimPoint;

        // One set of hit points: a second receiver would take every hit twice.
        Assert.Single(s.Robot.GetComponents<DamageManager>());

        HoldFire(0.9f);
        s.Host.StepSeconds(0.3f);
        // The number of shots in 0.9 s may vary by a frame, so the later figures are worked out
        // from the count. Five shots of 20, for example, leave 900 HP, 25 rounds and five shell
        // cases.
        int shots = Blaster.ShotsFired;
        Assert.InRange(shots, 4, 6);
        Assert.Equal(1000 - 20 * shots, hp.HP);
        var sparks = EngineObject.FindObjectsOfType<ObjectPool>().Where(p => p.Prefab == WeaponContent.ImpactSparks).ToArray();
        Assert.NotEmpty(sparks);
        Assert.All(sparks, p => Assert.True(Vector3.Distance(p.positionTemp, aimed) < 0.5f, $"impact at {p.positionTemp}, aimed at {aimed}"));
        Assert.Equal(shots, EngineObject.FindObjectsOfType<ObjectPool>().Count(p => p.Prefab == WeaponContent.ShellCase));
        Assert.Equal(30 - shots, Blaster.Ammo);

        // The crosshair sits on the aim point, in the middle of the view; the interface flag hides it.
        Assert.True(Blaster.CrosshairShown);
        Assert.True(Vector2.Distance(new Vector2(Blaster.crosshairPos.X, Blaster.crosshairPos.Y), new Vector2(s.Camera.pixelWidth, s.Camera.pixelHeight) / 2f) < 3f);
        GameManager.Instance.HideUI = true;
        s.Host.Step();
        Assert.False(Blaster.CrosshairShown);

        // Each shot kicks the arm's barrel back, and it settles.
        var recoil = Blaster.GetComponent<Recoil>()!;
        // Taken while the barrel is still, because the last check expects it back at exactly this
        // position.
        var rest = recoil.barrel!.localPosition;
        s.Manager.FireWeapon();
        s.Host.Step();
        Assert.True(recoil.barrel.localPosition.Y > rest.Y + 0.02f, "the barrel kicks back");
        s.Host.StepSeconds(0.3f);
        Assert.Equal(rest, recoil.barrel.localPosition);
    }

    [Fact]
    public void Shots_pass_through_the_invisible_walls_round_the_map()
    {
        GameObject.Find(CombatSceneContent.RangeName)!.SetActive(false);
        // North and a little up: over the low wall, at the invisible one above it.
        s.LookToward(0f);
        VirtualInput.SetAxis("Mouse Y", 1f);
        s.Host.StepSeconds(0.05f);
        // The axis holds its value until it is set again, so it goes back to 0 after a short
        // nudge, or the view would go on tilting.
        VirtualInput.SetAxis("Mouse Y", 0f);
        s.Host.StepSeconds(0.5f);
        Assert.True(Physics.Raycast(s.Camera.transform.position, s.Camera.transform.forward, out var wall, 500f));
        Assert.StartsWith("Limit", wall.gameObject.name);
        // The plain ray above does hit the wall, yet the launcher reports nothing aimed at, so its
        // aim passes over these walls.
        Assert.Null(Blaster.AimObject);
        HoldFire(0.5f);
        s.Host.StepSeconds(1.5f);
        // At least two bolts have to be on their way, or the absence of sparks would prove
        // nothing.
        Assert.True(Blaster.ShotsFired >= 2);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<ObjectPool>(), p => p.Prefab == WeaponContent.ImpactSparks);
    }

    [Fact]
    public void The_switch_key_makes_the_rack_current_it_locks_what_is_in_front_and_its_missiles_bring_it_down()
    {
        GameObject.Find(CombatSceneContent.RangeName)!.SetActive(false);
        s.LookToward(0f);
        s.Host.StepSeconds(0.3f);
        GameManager.Instance.Objectives = 0;
        var drone = AheadOfCamera("Drone", 45f, "Enemy", hp: 50, drone: true);

        s.Tap(KeyCode.X);
        Assert.Same(Rack, s.Manager.Weapon);
        // The launchers take over their active state on the step after the switch.
        s.Host.Step();
        Assert.True(Rack.OnActive);
        Assert.False(Blaster.OnActive);
        Assert.True(s.Host.RunUntil(() => Rack.target == drone, 2f), "the rack never locked the drone");
        Assert.Single(Rack.Markers);
        Assert.True(Rack.Markers[0].Locked);

        Assert.Contains("MISSILES  4/4", GuiTexts());
        s.Tap(KeyCode.LeftControl);
        Assert.Equal(1, Rack.ShotsFired);
        // The destroyed drone compares equal to null here although the variable still refers to
        // it.
        Assert.True(s.Host.RunUntil(() => drone == null, 3f), "the missile never brought the drone down");
        Assert.Equal(3, Rack.Ammo);
        Assert.Contains("MISSILES  3/4", GuiTexts());

        // Emptied, it reloads: its name stays beside the filling bar.
        for (int i = 0; i < 40 && !Rack.Reloading; i++)
        {
            s.Tap(KeyCode.LeftControl);
            s.Host.StepSeconds(0.1f);
        }
        Assert.True(Rack.Reloading);
        // Contains compares whole entries, so this finds the bare name and would not accept
        // "MISSILES  3/4".
        Assert.Contains("MISSILES", GuiTexts());

        // With two weapons, a second switch comes round to the blaster.
        s.Tap(KeyCode.X);
        Assert.Same(Blaster, s.Manager.Weapon);
    }
}
