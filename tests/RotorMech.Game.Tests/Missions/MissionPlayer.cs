using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.Physics;
using RotorMech.Engine.Rendering;
using RotorMech.Game.Combat;
using RotorMech.Game.Missions;
using RotorMech.Game.SceneBuilders;
using RotorMech.Game.State;

namespace RotorMech.Game.Tests.Missions;

/// <summary>
/// A player's hands on the gameplay scene, at one physics step per frame: the keys, the mouse and
/// nothing else. It walks into a mission's marker and accepts the offer, walks a route turning the
/// view with the mouse, aims and fires at enemies, and reads what the screen and the save show.
/// </summary>
sealed class MissionPlayer : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>Degrees of view per pixel of mouse travel at the default sensitivity.</summary>
    const float DegreesPerPixel = 160f / 600f;

    public GamePlayRig Rig { get; } = new(frameDelta: Dt);
    public InputState Devices => Rig.Host.Context.Input;
    public float Time => Rig.Host.Time;
    static GameObject Robot => GamePlayRig.Player;
    public static Vector3 Position => Robot.transform.position;

    /// <summary>Stands before marker <paramref name="n"/>, walks in with W and accepts the offer with Enter.</summary>
    public void TakeMission(int n)
    {
        var marker = EngineObject.FindObjectsOfType<LvlStrtScrpt>().Single(m => m.LvlNmb == n);
        GamePlayRig.StandBefore(marker.transform.position, 4f);
        Rig.Host.Step(3);
        Devices.SetKey(KeyCode.W, true);
        try { Assert.True(Rig.Host.RunUntil(() => marker.LvlTskPnl!.activeSelf, 5f), "the offer never showed"); }
        finally { Devices.SetKey(KeyCode.W, false); }
        Rig.Host.Step(5);
        Devices.TapKey(KeyCode.Return);
        Assert.True(Rig.Host.RunUntil(() => Rig.C.currentLevel == n, 3f), "Enter did not accept the mission");
    }

    /// <summary>Turns the view part of the way toward <paramref name="point"/>; returns the yaw still off, in degrees.</summary>
    float Turn(Vector3 point, bool pitch)
    {
        var cam = Camera.main!.transform;
        var to = Vector3.Normalize(point - cam.position);
        var fwd = cam.forward;
        float yawOff = Mathx.DeltaAngle(MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg);
        float pitchOff = pitch ? (MathF.Asin(Math.Clamp(to.Y, -1f, 1f)) - MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f))) * Mathx.Rad2Deg : 0f;
        Devices.AddMouseMotion(new Vector2(yawOff, pitchOff) * 0.5f / DegreesPerPixel);
        return pitch ? Mathx.Angle(fwd, to) : MathF.Abs(yawOff);
    }

    /// <summary>Walks (sprinting while far) to within <paramref name="within"/> metres of <paramref name="point"/>.</summary>
    public void WalkTo(Vector3 point, float within = 1.5f, float seconds = 60f, bool sprint = true)
    {
        float end = Time + seconds;
        try
        {
            while (Flat(Position, point) > within)
            {
                Assert.True(Time < end, $"never reached {point} (at {Position})");
                float off = Turn(point, pitch: false);
                Devices.SetKey(KeyCode.W, off < 50f);
                Devices.SetKey(KeyCode.LeftShift, sprint && off < 20f && Flat(Position, point) > 6f);
                Rig.Host.Step();
            }
        }
        finally
        {
            Devices.SetKey(KeyCode.W, false);
            Devices.SetKey(KeyCode.LeftShift, false);
        }
    }

    /// <summary>Takes off with F, flies toward a point <paramref name="height"/> metres over
    /// <paramref name="point"/> with the view pitched at it, and lands with F once over it.</summary>
    public void FlyTo(Vector3 point, float height = 8f, float within = 4f, float seconds = 60f)
    {
        var fly = Robot.GetComponent<Game.Player.FlyBehaviour>()!;
        float end = Time + seconds;
        Devices.TapKey(KeyCode.F);
        Rig.Host.Step(2);
        Assert.True(fly.fly, "F did not take off");
        try
        {
            while (Flat(Position, point) > within)
            {
                Assert.True(Time < end, $"never flew over {point} (at {Position})");
                var aim = point + new Vector3(0f, height, 0f);
                // Level out at the height until near, then glide down toward it.
                if (Flat(Position, point) > 3f * height) aim.Y = MathF.Max(Position.Y, height) + 2f;
                Turn(aim, pitch: true);
                Devices.SetKey(KeyCode.W, true);
                Rig.Host.Step();
            }
        }
        finally { Devices.SetKey(KeyCode.W, false); }
        Devices.TapKey(KeyCode.F);
        Assert.True(Rig.Host.RunUntil(() => !fly.fly && Position.Y < 0.5f, 10f), $"never landed (at {Position})");
    }

    /// <summary>Flies (taking off with F if on the ground) straight at <paramref name="point"/>,
    /// sprinting, until <paramref name="done"/> holds.</summary>
    public void FlyThrough(Vector3 point, Func<bool> done, float seconds = 40f)
    {
        var fly = Robot.GetComponent<Game.Player.FlyBehaviour>()!;
        if (!fly.fly)
        {
            Devices.TapKey(KeyCode.F);
            Rig.Host.Step(2);
            Assert.True(fly.fly, "F did not take off");
        }
        float end = Time + seconds;
        try
        {
            while (!done())
            {
                Assert.True(Time < end, $"never flew through {point} (at {Position})");
                Assert.True(GameManager.Instance.GameStatus != GameManager.LostStatus, $"the robot was lost on the way to {point} (at {Position})");
                float off = Turn(point + new Vector3(0f, -1f, 0f), pitch: true);
                Devices.SetKey(KeyCode.W, off < 60f);
                Devices.SetKey(KeyCode.LeftShift, off < 20f);
                Rig.Host.Step();
            }
        }
        finally
        {
            Devices.SetKey(KeyCode.W, false);
            Devices.SetKey(KeyCode.LeftShift, false);
        }
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>An enemy with hit points is down at 0; a target is down once its hit takes it away.</summary>
    static bool Down(GameObject g) => g == null || !g || !g.activeInHierarchy || g.GetComponent<DamageManager>() is { HP: <= 0 };

    static Vector3 Centre(GameObject enemy) =>
        enemy.GetComponent<CapsuleCollider>() is { } c ? enemy.transform.position + c.center : enemy.transform.position;

    /// <summary>Aims with the right button held and fires while on target, until the enemy is down;
    /// walks toward it (aiming walks where the view looks) while it is beyond <paramref name="approachBeyond"/>.</summary>
    public void Destroy(GameObject foe, float seconds = 25f, float approachBeyond = float.PositiveInfinity) =>
        Assert.True(TryDestroy(foe, seconds, approachBeyond), $"{foe.name} still stands (HP {foe.GetComponent<DamageManager>()?.HP})");

    /// <summary>As <see cref="Destroy"/>, giving up after <paramref name="seconds"/>: whether the enemy went down.</summary>
    public bool TryDestroy(GameObject foe, float seconds = 25f, float approachBeyond = float.PositiveInfinity)
    {
        float end = Time + seconds;
        Devices.SetKey(KeyCode.Mouse1, true);
        try
        {
            while (!Down(foe))
            {
                if (Time >= end) return false;
                Assert.True(GameManager.Instance.GameStatus != GameManager.LostStatus, $"the robot was lost fighting {foe.name}");
                float off = Turn(Centre(foe), pitch: true);
                Devices.SetKey(KeyCode.Mouse0, off < 1.5f);
                Devices.SetKey(KeyCode.W, Flat(Position, foe.transform.position) > approachBeyond);
                Rig.Host.Step();
            }
            return true;
        }
        finally
        {
            Devices.SetKey(KeyCode.Mouse0, false);
            Devices.SetKey(KeyCode.Mouse1, false);
            Devices.SetKey(KeyCode.W, false);
        }
    }

    /// <summary>Waits for the level-complete dialog and reads the coins it shows.</summary>
    public string WaitForWin(float seconds = 10f)
    {
        Assert.True(Rig.Host.RunUntil(() => Rig.D.LevelComplete!.activeSelf, seconds), "no level-complete dialog");
        return Rig.D.RewardText!.text;
    }

    public void Dispose()
    {
        foreach (var k in new[] { KeyCode.W, KeyCode.LeftShift, KeyCode.Mouse0, KeyCode.Mouse1 }) Devices.SetKey(k, false);
        Rig.Dispose();
    }
}
