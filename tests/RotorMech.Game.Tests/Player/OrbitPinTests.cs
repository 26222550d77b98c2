/*
 * Pins the offset the orbit camera settles on when walls crowd it. The constructor builds a
 * headless scene of box colliders around a capsule robot. Both tests set the robot's position and
 * the camera's offsets and angles, step the host, then read lastNoCollisionOffset. One runs a
 * fixed grid through Settle and compares the joined results with a recorded string; the other
 * moves, disables and adds boxes around a robot at rest and expects the next frame to answer.
 */
using System.Globalization;
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Engine.Physics;
using RotorMech.Game.Player;

namespace RotorMech.Game.Tests.Player;

/// <summary>Where the orbit camera's wall check settles, pinned on a grid of robot spots and view
/// angles among walls, pillars, a ledge and a trigger: making the check cheaper must not move it.</summary>
public sealed class OrbitPinTests : IDisposable
{
    readonly HeadlessHost host = new(frameDelta: 0.02f);
    readonly GameObject robot;
    readonly ThirdPersonOrbitCam orbit;
    readonly GameObject slider;

    /// <summary>
    /// The robot must exist before the camera, whose setup reads robot.transform. The capsule's
    /// centre at half its height puts its foot at the robot's position, and the ground's top face
    /// lies at y = 0, so the grid's spots stand on it.
    /// </summary>
    public OrbitPinTests()
    {
        robot = GameObject.Create("Robot", Vector3.Zero);
        robot.AddComponent<CapsuleCollider>(c => { c.radius = 0.35f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });
        orbit = new GameObject("Orbit Camera").AddComponent<ThirdPersonOrbitCam>(c => c.player = robot.transform);
        Solid("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        Solid("Thin wall", new Vector3(0f, 2f, -2.2f), new Vector3(8f, 4f, 0.1f));
        Solid("Thick wall", new Vector3(-6f, 2f, 0f), new Vector3(1.5f, 4f, 8f));
        Solid("Pillar", new Vector3(2.5f, 2f, 2f), new Vector3(0.6f, 4f, 0.6f));
        Solid("Ledge", new Vector3(4f, 3.2f, -3f), new Vector3(4f, 0.4f, 4f));
        // The spot (-1.5, 0, 3) lies inside this box, yet its recorded results keep the full
        // offsets: the string also pins that a trigger does not block the view.
        var trigger = Solid("Zone", new Vector3(-2f, 1f, 4f), new Vector3(3f, 2f, 3f));
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        slider = Solid("Door", new Vector3(30f, 2f, 30f), new Vector3(3f, 4f, 0.2f));
    }

    public void Dispose() => host.Dispose();

    static GameObject Solid(string name, Vector3 at, Vector3 size)
    {
        var go = GameObject.Create(name, at);
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }

    /// <summary>
    /// Example: at (0, 0, -1.2) with yaw 0 the thin wall's near face is 0.95 m behind the robot, so
    /// the first pair's Z of -1 is pinned at -0.5 or 0.
    /// </summary>
    static readonly Vector3[] Spots = [new(0f, 0f, 0f), new(0f, 0f, -1.2f), new(-4.6f, 0f, 0f), new(2.5f, 0f, 0.9f), new(4f, 0f, -1.5f), new(-1.5f, 0f, 3f), new(1f, 0f, 1f)];
    static readonly float[] Yaws = [0f, 90f, 180f, 270f, 35f];
    static readonly float[] Pitches = [-40f, 0f, 20f];
    static readonly (Vector3 pivot, Vector3 cam)[] Offsets = [(new(0f, 1.7f, -0.3f), new(0.8f, 0f, -1f)), (new(0f, 1f, 0f), new(0.55f, 0.4f, -3f))];

    string Settle(Vector3 spot, float yaw, float pitch, (Vector3 pivot, Vector3 cam) offsets)
    {
        robot.transform.position = spot;
        orbit.SetTargetOffsets(offsets.pivot, offsets.cam);
        // Both angles are set so that the view is at the wanted heading at once instead of
        // swinging towards it over later frames.
        orbit.tempAngleH = orbit.angleH = yaw;
        orbit.tempAngleV = orbit.angleV = pitch;
        host.Step();
        var first = orbit.lastNoCollisionOffset;
        // Standing still: the answer worked out again or remembered must be the same.
        host.Step(2);
        Assert.Equal(first, orbit.lastNoCollisionOffset);
        // Y is left out of the record. The invariant culture keeps the decimal point, since a
        // decimal comma would blur into the separator.
        return string.Create(CultureInfo.InvariantCulture, $"{first.X:0.###},{first.Z:0.###}");
    }

    // Recorded from the candidate loop as it stood before its checks were made cheaper.
    const string Pinned =
        "0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;" +
        "0.8,-0.5;0.8,0;0.8,-0.5;0.8,-1;0.6,-1;0.6,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,0;0.8,0;0.8,0;" +
        "0.8,-1;0.8,-1;0.8,-1;0.8,0;0.8,0;0.8,0;0.4,-1;0.4,-1;0.4,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;" +
        "0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;" +
        "0.8,-1;0.8,-1;0.8,-1;0.4,-1;0.4,-1;0.4,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-0.5;0.8,-0.5;" +
        "0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;" +
        "0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-1;0.8,-0.5;0.8,-0.5;0.8,-0.5;0.8,-1;0.8,-1;0.8,-1;" +
        "0.55,-2.5;0.55,-1.5;0.55,-1.5;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-2;0.55,-2;" +
        "0.55,-1;0.55,-0.5;0.55,-0.5;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-1;0.55,-0.5;0.55,0;" +
        "0.55,-2.5;0.55,-3;0.55,-3;0.55,-0.5;0.55,0;0.55,0;0.413,-3;0.413,-3;0.413,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-2;0.55,-1.5;0.55,-1.5;" +
        "0.55,-2.5;0.55,-2.5;0.55,-2.5;0.55,-3;0.55,-3;0.55,-3;0.55,-2;0.55,-1;0.55,-1;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;" +
        "0.55,-2;0.55,-3;0.55,-3;0.55,0;0.413,-3;0.413,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-2;0.55,-3;0.55,-3;0.55,-1;0.55,-0.5;0.55,0;" +
        "0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;" +
        "0.55,-3;0.55,-2.5;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3;0.55,-3";

    [Fact]
    public void The_settled_offsets_stay_where_the_candidate_loop_puts_them()
    {
        var got = new List<string>();
        // The nesting order is part of the record: 2 offset pairs, 7 spots, 5 yaws and 3 pitches
        // give 210 entries, with pitch changing fastest, and a row of the string holds the 15
        // views of one spot. Reordering or extending an array breaks the comparison.
        foreach (var offsets in Offsets)
            foreach (var spot in Spots)
                foreach (float yaw in Yaws)
                    foreach (float pitch in Pitches)
                        got.Add(Settle(spot, yaw, pitch, offsets));
        string all = string.Join(";", got);
        Assert.Equal(Pinned, all);
    }

    [Fact]
    public void A_robot_standing_still_sees_scenery_that_moves_disappears_or_appears_at_once()
    {
        robot.transform.position = new Vector3(20f, 0f, 20f);
        orbit.SetTargetOffsets(Offsets[1].pivot, Offsets[1].cam);
        orbit.tempAngleH = orbit.angleH = 0f;
        orbit.tempAngleV = orbit.angleV = 0f;
        // Still frames come first, so that an answer remembered from them would be in use when the
        // scenery changes.
        host.Step(5);
        Assert.Equal(new Vector3(0.55f, 0.4f, -3f), orbit.lastNoCollisionOffset);

        // A door slides between the robot and the camera.
        slider.transform.position = new Vector3(20f, 2f, 18.9f);
        // The door now spans z 18.8 to 19, about 1 m behind the robot, while the full offset
        // reaches 3 m back.
        host.Step();
        Assert.True(orbit.lastNoCollisionOffset.Z > -1.5f, $"the camera comes in front of the door: {orbit.lastNoCollisionOffset}");
        host.Step(3);
        var inFront = orbit.lastNoCollisionOffset;

        // Only the collider goes; the door keeps its place, so watching positions alone would miss
        // this change.
        slider.GetComponent<BoxCollider>()!.enabled = false;
        host.Step();
        Assert.Equal(new Vector3(0.55f, 0.4f, -3f), orbit.lastNoCollisionOffset);

        slider.GetComponent<BoxCollider>()!.enabled = true;
        host.Step();
        Assert.Equal(inFront, orbit.lastNoCollisionOffset);

        // A crate dropped in from nowhere, too.
        slider.SetActive(false);
        host.Step(3);
        // The crate spans z 17.2 to 18.4, between the robot at 20 and the full offset at 17.
        Solid("Crate", new Vector3(20.5f, 1.4f, 17.8f), new Vector3(1.2f, 1.2f, 1.2f));
        host.Step();
        Assert.NotEqual(new Vector3(0.55f, 0.4f, -3f), orbit.lastNoCollisionOffset);
    }
}
