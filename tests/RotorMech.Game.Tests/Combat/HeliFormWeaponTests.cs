/*
 * Plays the transformed vehicle of a JetScene through key presses alone, so that input,
 * WeaponController and launchers are tested as one chain. The test holds LeftControl for the gun,
 * then RightControl for the rockets, and steps the host after each change so that a frame sees it.
 * The gun goes first, because the rocket half checks that OnActive has passed from it to the pods.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Tests.Vehicle;

namespace RotorMech.Game.Tests.Combat;

public sealed class HeliFormWeaponTests : IDisposable
{
    readonly JetScene s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void The_helicopter_fires_its_gun_on_fire_and_its_rockets_from_both_pods_on_the_second_fire()
    {
        s.ToJet();
        var c = s.Jet.GetComponent<WeaponController>()!;
        Assert.Equal(["Nose Gun", "Rocket Pods"], c.WeaponLists.Select(w => w.name).Order());
        var gun = c.WeaponLists.Single(w => w.name == "Nose Gun");
        var pods = c.WeaponLists.Single(w => w.name == "Rocket Pods");

        s.Devices.SetKey(KeyCode.LeftControl, true);
        s.Host.StepSeconds(0.5f);
        s.Devices.SetKey(KeyCode.LeftControl, false);
        s.Host.Step();
        Assert.InRange(gun.ShotsFired, 4, 7);
        Assert.True(gun.OnActive);
        Assert.True(gun.CrosshairShown);
        Assert.Contains(EngineObject.FindObjectsOfType<ObjectPool>(), p => p.Prefab == WeaponContent.CannonRound && p.Active);

        var left = s.Jet.transform.FindDeep("RocketPodL")!.position;
        var right = s.Jet.transform.FindDeep("RocketPodR")!.position;
        s.Devices.SetKey(KeyCode.RightControl, true);
        s.Host.Step();
        // Read after a single step, while the rocket is still close to its pod; Single also fails
        // the test if both pods fire at once.
        var first = EngineObject.FindObjectsOfType<MoverBullet>().Single(m => m.GetComponent<ObjectPool>()!.Prefab == WeaponContent.Rocket).transform.position;
        s.Host.StepSeconds(0.6f);
        s.Devices.SetKey(KeyCode.RightControl, false);
        s.Host.Step();
        Assert.True(pods.ShotsFired >= 2);
        Assert.True(pods.OnActive);
        Assert.False(gun.OnActive);
        // The first rocket left the left pod; they take turns.
        Assert.True(Vector3.Distance(first, left) < Vector3.Distance(first, right), "the first rocket leaves the left pod");
        // The sign of the local X gives the side of the vehicle, -1 or 1, so two distinct signs
        // mean rockets from both pods.
        Assert.Equal(2, EngineObject.FindObjectsOfType<MoverBullet>().Where(m => m.GetComponent<ObjectPool>()!.Prefab == WeaponContent.Rocket)
            .Select(m => MathF.Sign(s.Jet.transform.InverseTransformPoint(m.GetComponent<ObjectPool>()!.positionTemp).X)).Distinct().Count());
    }
}
