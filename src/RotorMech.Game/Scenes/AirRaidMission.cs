using System.Numerics;
using RotorMech.Engine;
using RotorMech.Game.Combat;
using RotorMech.Game.Content;
using RotorMech.Game.Vehicle;
using static RotorMech.Game.SceneBuilders.GamePlayScene;

namespace RotorMech.Game.SceneBuilders;

/// <summary>
/// Mission 5, Air raid: three fighters raid the military base and chase whatever form the player
/// takes, in runs: each closes in, breaks away and comes again. On foot the robot cannot reach
/// them; the helicopter form meets them in the air. They circle and break away low over the base,
/// under the low-altitude warning's line, so that a pilot who follows them down has the tower, the
/// hangars and the ground to mind: a crash loses the mission.
/// </summary>
public static class AirRaidMission
{
    /// <summary>Where the fighters patrol and chase from: over the base's west half, by the tower.</summary>
    public static readonly Vector3 Home = new(80f, 0f, -2f);

    /// <summary>The raiders circle the base this far out and this high.</summary>
    public const float CircleRadius = 50f, CircleHeight = 38f;

    public const string RaiderName = "Raider ";
    public const int Raiders = 3;
    /// <summary>Three minutes: a pilot who meets the runs head-on and lets the chasers overshoot
    /// breaks the raid in about one and is paid best; one who circles with them runs out of time.</summary>
    public const int ClockSeconds = 180;
    /// <summary>Light strike jets: one round of the nose gun or a rocket brings one down, so that
    /// every pass the pilot sets up well counts.</summary>
    public const int RaiderHP = 15;

    /// <summary>Cruise of the raiders, m/s: faster than the helicopter, so that they catch it up, and
    /// overshoot it, but not so fast that a pass is gone before the gun comes onto it.</summary>
    public const float RaiderSpeed = 30f;

    /// <summary>The raiders' start: a third of the circle apart.</summary>
    public static Vector3 RaiderStart(int i)
    {
        float a = i * MathF.Tau / Raiders;
        return Home + new Vector3(MathF.Sin(a) * CircleRadius, CircleHeight, MathF.Cos(a) * CircleRadius);
    }

    internal static Plan Plan => new(
        "Mission 5: Air raid.\nEnemy fighters are raiding the base. Become the helicopter and shoot all three down. Keep clear of the rooftops and the ground: a crash loses the mission.",
        [
            new("Become the helicopter and down the fighters: 3 left"),
            new("2 fighters left"),
            new("Shoot down the last fighter"),
        ],
        Minutes: ClockSeconds / 60, Seconds: ClockSeconds % 60, Timed: true,
        Rewards: [Bracket(50, 100, 500), Bracket(25, 49, 300), Bracket(0, 24, 150)],
        Content: Spawn);

    static void Spawn(Transform level)
    {
        var targets = PlayerHealthScene.Targets();
        for (int i = 0; i < Raiders; i++)
        {
            var at = RaiderStart(i);
            // Heading round the circle, the way the patrol flies it.
            var round = Vector3.Cross(Vector3.UnitY, at - Home);
            var fighter = EnemyPrefabs.Fighter(at, Mathx.LookRotation(new Vector3(round.X, 0f, round.Z)), targets, Home);
            fighter.name = RaiderName + (i + 1);
            var flight = fighter.GetComponent<FlightSystem>()!;
            flight.HP = RaiderHP;
            flight.Speed = RaiderSpeed / 2f;
            var pilot = fighter.GetComponent<FighterPilot>()!;
            pilot.PatrolRadius = CircleRadius;
            pilot.PatrolHeight = CircleHeight;
            fighter.AddComponent<RaiderRuns>(r => { r.pilot = pilot; r.home = Home; });
            fighter.transform.SetParent(level, true);
        }
    }
}

/// <summary>
/// A raider attacks in runs rather than clinging to its quarry: once it has closed to
/// <see cref="breakAt"/> it breaks off and flies on for <see cref="extendFor"/> seconds (back over
/// the base when it has strayed <see cref="roam"/> metres or the map's walls are near), then turns
/// and comes again. Each run is a pass the
/// pilot can meet head-on, or follow with the gun as the raider pulls away.
/// </summary>
public sealed class RaiderRuns : Behaviour
{
    public FighterPilot? pilot;
    public Vector3 home;
    public float breakAt = 30f, extendFor = 6f, wallMargin = 25f, roam = 130f;
    /// <summary>A breakaway levels out a little over the patrol's height, so that the fight stays
    /// low over the base instead of climbing run after run.</summary>
    public float runHeight = AirRaidMission.CircleHeight + 12f;

    float extendUntil = float.NegativeInfinity;
    Vector3 away;

    // After the pilot's Update has set the chase, so that a run's breakaway wins for this frame.
    protected override void LateUpdate()
    {
        var p = pilot;
        if (p is null || p.Flight is null) return;
        var self = transform.position;
        var toHome = (home - self) with { Y = 0f };
        // Far from the base, or near the map's walls (a chase or a breakaway can lead there): back
        // over the base, so that the raid stays a raid on it.
        bool walls = toHome.Length() > roam || MathF.Max(MathF.Abs(self.X), MathF.Abs(self.Z)) > GamePlayScene.LimitHalfSize - wallMargin;
        if (Time.time < extendUntil && !(walls && Vector3.Dot(away, toHome) < 0f))
        {
            p.Flight.PositionTarget = (self + away * 100f) with { Y = runHeight };
            return;
        }
        var target = EnemyTargeting.Current(p.Player, p.PlayerFigit);
        if (!walls && (target is null || !target || Vector3.Distance(target.position, self) > breakAt)) return;
        // Straight on past its quarry, so that it shows the pilot its tail for a while.
        away = Mathx.NormalizedOrZero(walls ? toHome : transform.forward with { Y = 0f });
        if (away == Vector3.Zero) away = Vector3.UnitZ;
        p.Flight.PositionTarget = (self + away * 100f) with { Y = runHeight };
        extendUntil = Time.time + extendFor;
    }
}
