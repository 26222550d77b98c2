using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Packages;
using RotorMech.Engine.Physics;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Combat;

/// <summary>The brute's street, the warning markers and the ball court, as the scene has them.</summary>
public sealed class PropTests : IDisposable
{
    readonly EnemyScene s = new(quiet: false);

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_brute_brought_down_on_foot_reports_its_fall_once()
    {
        // On foot the helicopter form is switched off, where no search finds it.
        Assert.False(s.Heli.activeInHierarchy);
        var brute = EnemyScene.Arena<CombatArena>(BruteStreetScene.StreetName).Enemies.Single();
        var reports = s.CountReports();
        brute.GetComponent<DamageManager>()!.ApplyDamage(EnemyPrefabs.BruteHP);
        s.Until(() => reports() == 1, 3f, "the brute's fall reported");
        s.Host.StepSeconds(1f);
        Assert.Equal(1, reports());
    }

    [Fact]
    public void The_brute_stops_at_a_car_smashes_it_into_a_wreck_and_walks_on()
    {
        var brute = EnemyScene.Arena<CombatArena>(BruteStreetScene.StreetName).Enemies.Single();
        var walk = brute.GetComponent<PathFollower>()!;
        var ani = brute.GetComponent<Engine.Animation.Animator>()!;
        var first = BruteStreetScene.CarSpots[0];
        // Skip the stroll: start it a few metres short of the first car.
        brute.transform.position = first - new Vector3(7f, 0f, 0f);
        s.Until(() => walk.isPaused, 6f, "the brute to reach the car");
        float stopped = s.Host.Time;
        var stand = brute.transform.position;
        var car = GameObject.FindGameObjectsWithTag(HulkAttack.DamageCarTag).OrderBy(c => Vector3.Distance(c.transform.position, first)).First();
        Assert.Null(car.GetComponent<BoxCollider>());
        s.Host.Step();
        s.Host.Step();
        Assert.True(ani.GetCurrentAnimatorStateInfo(0).IsName(EnemyAnimators.Attack) || ani.IsInTransition(0));

        s.Until(() => car == null, 2f, "the car to go");
        Assert.InRange(s.Host.Time - stopped, HulkAttack.SmashTime - 0.05f, HulkAttack.SmashTime + 0.05f);
        var wreck = GameObject.Find("Car Wreck")!;
        Assert.True(Vector3.Distance(wreck.transform.position, first) < 0.01f);
        Assert.Equal(Quaternion.Identity, wreck.transform.rotation);
        Assert.True(walk.isPaused);
        Assert.Equal(stand, brute.transform.position);

        s.Until(() => !walk.isPaused, 1f, "the walk to go on");
        Assert.InRange(s.Host.Time - stopped, HulkAttack.SmashTime + HulkAttack.RecoverTime - 0.05f, HulkAttack.SmashTime + HulkAttack.RecoverTime + 0.05f);
        s.Host.StepSeconds(1f);
        Assert.True(brute.transform.position.X > stand.X + 1f, "it walks on past the wreck");
        Assert.False(walk.isPaused);
    }

    [Fact]
    public void A_warning_marker_pulses_between_its_two_sizes()
    {
        var sign = GameObject.Find("Warning")!.transform;
        var sizes = new List<float>();
        // The scene has run a few frames already; the first pulse starts half a second in.
        while (s.Host.Time < 0.48f) { s.Host.Step(); Assert.Equal(1f, sign.localScale.X); }
        for (int i = 0; i < 250; i++) { s.Host.Step(); sizes.Add(sign.localScale.X); }
        Assert.All(sizes, x => Assert.InRange(x, 1f, 2f));
        Assert.True(sizes.Max() > 1.6f, "it grows");
        int peak = sizes.IndexOf(sizes.Max());
        Assert.True(sizes.Skip(peak).Min() < 1.3f, "and shrinks again");
    }

    [Fact]
    public void The_ball_rolls_on_the_keys_while_the_robot_stands_on_its_court_jumps_from_the_ground_only_and_turns_in_quarter_turns()
    {
        var ball = GameObject.Find("Ball")!.GetComponent<BallController>()!;
        var body = ball.GetComponent<Rigidbody>()!;
        s.PlaceRobot(BallCourtScene.CourtCentre + new Vector3(-12f, 0f, 0f));
        s.Host.StepSeconds(0.3f);
        Assert.False(ball.enabled);
        // Keys do nothing from off the court.
        s.Devices.SetKey(KeyCode.I, true);
        s.Host.StepSeconds(0.5f);
        Assert.True(body.velocity.Length() < 0.05f);
        s.Devices.SetKey(KeyCode.I, false);

        s.PlaceRobot(BallCourtScene.CourtCentre + new Vector3(-6f, 0f, -6f));
        s.Host.StepSeconds(0.2f);
        Assert.True(ball.enabled);
        Assert.Equal("BALL  I J K L roll   U O turn   M jump", GameObject.Find(BallCourtScene.CourtName)!.GetComponent<BallCourt>()!.Hint);
        var start = ball.transform.position;
        var robotAt = s.Robot.transform.position;
        s.Devices.SetKey(KeyCode.I, true);
        s.Host.StepSeconds(0.6f);
        s.Devices.SetKey(KeyCode.I, false);
        Assert.True(ball.transform.position.Z > start.Z + 0.5f, "I rolls it along its heading (+z)");
        Assert.True(Vector3.Distance(robotAt with { Y = 0f }, s.Robot.transform.position with { Y = 0f }) < 0.1f, "the robot stays where it stands");
        // Without keys (once the axis has settled) it rolls on by itself, slowing.
        s.Host.StepSeconds(0.3f);
        float v = body.velocity.Z;
        Assert.True(v > 0.2f);
        s.Host.Step();
        Assert.InRange(body.velocity.Z, 0.5f * v, v);

        // A tapped key reads as let go on the next frame; the jump it asks for goes at the physics step after.
        void Tap(KeyCode key) { s.Devices.TapKey(key); s.Host.Step(); s.Host.Step(); }
        // The sonar's, the boarding's and the robot's jump keys leave it alone; four quarter turns
        // to the left bring the heading back, one points it to -x.
        var heading = ball.forwardVector;
        foreach (var key in new[] { KeyCode.Q, KeyCode.E, KeyCode.Space }) Tap(key);
        Assert.True(Vector3.Distance(ball.forwardVector, heading) < 1e-4f);
        Assert.True(body.velocity.Y < 0.5f);
        Tap(KeyCode.U);
        Assert.True(Vector3.Distance(ball.forwardVector, Vector3.Transform(heading, Mathx.Euler(0f, -90f, 0f))) < 1e-4f);
        for (int i = 0; i < 3; i++) Tap(KeyCode.U);
        Assert.True(Vector3.Distance(ball.forwardVector, heading) < 1e-4f);
        Tap(KeyCode.O);
        Assert.True(Vector3.Distance(ball.forwardVector, Vector3.Transform(heading, Mathx.Euler(0f, 90f, 0f))) < 1e-4f);

        // On the ground M lifts it; held in the air above the 0.6 m ray, the request is dropped.
        s.Host.StepSeconds(1f);
        Tap(KeyCode.M);
        s.Host.Step();
        Assert.True(body.velocity.Y > 1f, "it jumps from the ground");
        s.Host.StepSeconds(2f);
        body.position = ball.transform.position + new Vector3(0f, 1.5f, 0f);
        body.velocity = Vector3.Zero;
        Tap(KeyCode.M);
        s.Host.Step();
        Assert.False(ball.inputJump);
        Assert.True(body.velocity.Y < 0f, "no jump from the air");
        s.Until(() => ball.grounded, 2f, "the landing");
        s.Host.StepSeconds(0.2f);
        Assert.True(body.velocity.Y < 0.5f, "the dropped request does not jump on landing");

        s.PlaceRobot(BallCourtScene.CourtCentre + new Vector3(-14f, 0f, 0f));
        s.Host.StepSeconds(0.2f);
        Assert.False(ball.enabled);
    }
}
