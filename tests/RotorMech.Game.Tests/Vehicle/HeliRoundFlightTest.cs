using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Game.SceneBuilders;

namespace RotorMech.Game.Tests.Vehicle;

/// <summary>A whole flight with the player's own controls: off the pad, round the tallest
/// building of the map, back onto the pad, and out.</summary>
public sealed class HeliRoundFlightTest : IDisposable
{
    readonly HeliScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>The player's hands: turn toward the next point, tilt forward when facing it,
    /// keep the height with the climb and descend keys.</summary>
    void Steer(Vector3 toward, float height, float speed)
    {
        var p = s.Position;
        var d = new Vector3(toward.X - p.X, 0f, toward.Z - p.Z);
        float want = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float off = Mathx.DeltaAngle(s.Euler.Y, want);
        Hold(KeyCode.RightArrow, off > 6f);
        Hold(KeyCode.LeftArrow, off < -6f);
        // Forward along the heading, braking when faster than wanted.
        float along = Vector3.Dot(s.Body.velocity, s.C._heliPivot!.forward);
        float side = Vector3.Dot(s.Body.velocity, s.C._heliPivot.right);
        Hold(KeyCode.W, MathF.Abs(off) < 25f && along < speed);
        Hold(KeyCode.S, along > speed + 2f);
        Hold(KeyCode.D, side < -1.5f);
        Hold(KeyCode.A, side > 1.5f);
        float vy = s.Body.velocity.Y;
        Hold(KeyCode.Space, p.Y < height - 0.5f && vy < 4f || vy < -3f);
        Hold(KeyCode.LeftShift, p.Y > height + 2f && vy > -2f);
    }

    readonly HashSet<KeyCode> held = new();

    void Hold(KeyCode key, bool down)
    {
        if (down == held.Contains(key)) return;
        s.Hold(key, down);
        if (down) held.Add(key); else held.Remove(key);
    }

    void Release()
    {
        foreach (var k in held.ToArray()) Hold(k, false);
    }

    [Fact]
    public void Off_the_pad_round_the_tallest_building_and_back_onto_the_pad()
    {
        // The map's tallest building.
        var tower = GameObject.Find("Skyscraper")!.transform;
        var centre = tower.position with { Y = 0f };
        float top = tower.position.Y + tower.localScale.Y / 2f;
        float cruise = top + 8f;
        s.Board();

        // Round it at 22 m from its middle, eight points, the way in from the pad's side.
        var route = new List<Vector3>();
        float start = MathF.Atan2(HelipadScene.PadCentre.X - centre.X, HelipadScene.PadCentre.Z - centre.Z);
        for (int i = 0; i <= 8; i++)
        {
            float a = start + i * MathF.Tau / 8f;
            route.Add(centre + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 22f);
        }
        float swept = 0f, lastAngle = Bearing(centre);
        bool Fly(Vector3 to, float height, float speed, float within, float seconds)
        {
            float end = s.Host.Time + seconds;
            while (s.Host.Time < end)
            {
                Steer(to, height, speed);
                s.Host.Step();
                float b = Bearing(centre);
                swept += Mathx.DeltaAngle(lastAngle, b);
                lastAngle = b;
                if (Vector2.Distance(new(s.Position.X, s.Position.Z), new(to.X, to.Z)) < within) return true;
            }
            return false;
        }

        // Straight up off the pad first.
        Assert.True(Fly(s.Position, cruise, 0f, 100f, 0.1f));
        float climbEnd = s.Host.Time + 30f;
        while (s.Position.Y < cruise - 1f && s.Host.Time < climbEnd) { Steer(s.Position, cruise, 0f); s.Host.Step(); }
        Assert.True(s.Position.Y >= cruise - 1f, $"never climbed to {cruise} m");
        foreach (var point in route)
            Assert.True(Fly(point, cruise, 12f, 6f, 40f), $"never reached {point} (at {s.Position})");
        Assert.True(MathF.Abs(swept) >= 330f, $"went {swept}° round the building");

        // Home: over the pad, slow down, then down onto it.
        var pad = HelipadScene.PadCentre;
        Assert.True(Fly(pad, cruise, 10f, 4f, 60f), $"never came back over the pad (at {s.Position})");
        float deadline = s.Host.Time + 40f;
        while (s.Host.Time < deadline && !(s.Position.Y < 2.2f && s.Body.velocity.Length() < 0.5f))
        {
            float clear = s.Position.Y;
            Steer(pad, clear > 8f ? 4f : 1.6f, 0f);
            s.Host.Step();
        }
        Release();
        s.Host.StepSeconds(0.5f);
        var flat = new Vector2(s.Position.X - pad.X, s.Position.Z - pad.Z);
        Assert.True(flat.Length() < HelipadScene.PadDiameter / 2f - 1f, $"landed {flat.Length()} m from the pad's middle");
        Assert.True(s.Position.Y < 2.2f, $"not down: {s.Position}");

        s.Tap(KeyCode.E);
        Assert.False(s.Boarding.Aboard);
        Assert.True(s.Robot.activeInHierarchy);
    }

    float Bearing(Vector3 centre) => MathF.Atan2(s.Position.X - centre.X, s.Position.Z - centre.Z) * Mathx.Rad2Deg;
}
