using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Player;
using RotorMech.Game.Tests.Missions;
using RotorMech.Game.Vehicle;

namespace RotorMech.Game.Tests.Combat;

/// <summary>The helicopter form in a fight: its guns go where its nose points and the crosshair shows it.</summary>
public sealed class HeliFightTests : IDisposable
{
    readonly EnemyScene s = new();

    public void Dispose() => s.Dispose();

    WeaponLauncher Gun => s.Heli.GetComponentsInChildren<WeaponLauncher>().Single(w => w.name == "Nose Gun");

    /// <summary>T pressed and the morph waited out: the helicopter form with its own camera.</summary>
    void ToHelicopter()
    {
        s.Devices.TapKey(KeyCode.T);
        s.Until(() => s.Heli.activeInHierarchy, Transformation.ToJetTime + 0.5f, "the helicopter form");
        s.Host.StepSeconds(Transformation.CameraHandOver + 0.2f);
    }

    /// <summary>Holds the helicopter still at <paramref name="at"/> facing north, its chase camera settled behind it.</summary>
    void HoldHelicopter(Vector3 at)
    {
        var body = s.Heli.GetComponent<Rigidbody>()!;
        body.isKinematic = true;
        s.Heli.transform.SetPositionAndRotation(at, Quaternion.Identity);
        s.Host.StepSeconds(3f);
    }

    public static TheoryData<float, bool> Bearings() => new()
    {
        // Dead ahead at its own height; a little off the nose (the lock draws the aim); well off it.
        { 0f, true }, { 5f, true }, { 25f, false },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void The_gun_hits_a_drone_where_the_nose_points_and_the_crosshair_sits_on_it(float bearing, bool hits)
    {
        ToHelicopter();
        // Above the rooftops, so that nothing stands between.
        var at = EnemyScene.Quiet + new Vector3(0f, 80f, 0f);
        HoldHelicopter(at);
        var drone = EnemyPrefabs.Drone(at + Vector3.Transform(new Vector3(0f, 0f, 70f), Mathx.Euler(0f, bearing, 0f)), Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f), s.Targets);
        var health = drone.GetComponent<DamageManager>()!;
        s.Host.StepSeconds(1f);
        s.Devices.SetKey(KeyCode.LeftControl, true);
        s.Host.StepSeconds(0.1f);
        if (hits)
        {
            // The crosshair is drawn over the drone, well above the centre of the view.
            var cam = Camera.current ?? Camera.main!;
            var onScreen = cam.WorldToScreenPoint(drone.transform.position);
            var cross = Gun.crosshairPos;
            Assert.True(Vector2.Distance(new Vector2(cross.X, cross.Y), new Vector2(onScreen.X, onScreen.Y)) < 25f,
                $"crosshair at {cross.X:F0},{cross.Y:F0}, drone at {onScreen.X:F0},{onScreen.Y:F0}");
        }
        s.Host.RunUntil(() => drone == null, 4f);
        s.Devices.SetKey(KeyCode.LeftControl, false);
        Assert.True(Gun.ShotsFired > 0);
        if (hits) Assert.True(drone == null, $"the drone survived with {health.HP} HP");
        else Assert.Equal(EnemyPrefabs.DroneHP, health.HP);
    }

    public static TheoryData<int> Seeds() => [1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Flown_with_the_mouse_the_helicopter_shoots_down_two_drones_and_a_fighter(int seed)
    {
        s.Host.Context.Random.InitState(seed);
        ToHelicopter();
        var pilot = new HeliPilot(s.Host);
        var heli = s.Heli.transform;
        // Up above the rooftops, where the fight is, far enough south that the drones ahead lie inside the map.
        heli.position = heli.position with { Y = 90f, Z = heli.position.Z - 80f };
        s.Host.StepSeconds(1f);
        var nose = Vector3.Normalize(heli.forward with { Y = 0f });
        var side = Vector3.Cross(Vector3.UnitY, nose);
        var start = heli.position;
        var foes = new List<GameObject>
        {
            EnemyPrefabs.Drone(start + nose * 90f + side * 20f, Quaternion.Identity, s.Targets),
            EnemyPrefabs.Drone(start + nose * 120f - side * 35f + new Vector3(0f, 8f, 0f), Quaternion.Identity, s.Targets),
        };
        bool fighterSent = false;
        var reports = s.CountReports();
        float t = 0f;
        var trace = new System.Text.StringBuilder();
        try
        {
            while ((foes.Any(f => f != null) || !fighterSent) && t < 90f)
            {
                if (!fighterSent && foes.All(f => f == null))
                {
                    // The drones down, a fighter comes at the helicopter head-on from inside the map.
                    var ahead = Vector3.Normalize(heli.forward with { Y = 0f });
                    var at = heli.position + ahead * 150f + new Vector3(0f, 10f, 0f);
                    const float inside = 120f;
                    at = at with { X = Math.Clamp(at.X, -inside, inside), Z = Math.Clamp(at.Z, -inside, inside) };
                    foes.Add(EnemyPrefabs.Fighter(at, Mathx.LookRotation(-ahead), s.Targets, heli.position));
                    fighterSent = true;
                }
                var target = foes.Where(f => f != null).OrderBy(f => Vector3.Distance(f.transform.position, heli.position)).First();
                // Once a second, for the failure message.
                if ((int)(t / EnemyScene.Dt) % 25 == 0) trace.AppendLine($"t{t:F1} {target.name} at {target.transform.position:F0} heli {heli.position:F0} fwd {heli.forward:F2} shots {Gun.ShotsFired} hp {pilot.Health.HP} {pilot.State}");
                pilot.Attack(target);
                t += EnemyScene.Dt;
                Assert.True(pilot.Health.HP > 0, $"the helicopter was shot down after {t:F0} s\n{trace}");
            }
        }
        finally { pilot.Release(); }
        Assert.True(foes.All(f => f == null), $"{foes.Count(f => f != null)} still flying after {t:F0} s\n{trace}");
        Assert.Equal(3, reports());
    }
}
