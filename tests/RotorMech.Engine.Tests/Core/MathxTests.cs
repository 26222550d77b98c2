/*
 * Checks Mathx's rotation, blend and smoothing functions against values worked out by hand, then
 * the same conventions in Transform: +x right, +y up, +z forward, angles in degrees. The earlier
 * tests call static functions and need no set-up. The last three open a HeadlessHost before they
 * make a GameObject and dispose it when they end. Vectors that come out of a rotation are compared
 * through Near, because quaternion products carry rounding error.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

public class MathxTests
{
    const float Tol = 1e-4f;

    /// <summary>
    /// Compares by distance, so the error of the three components together must stay below tol. A
    /// NaN component makes the comparison false and so fails the test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Combined rows pin the order of the turns. For (90, 0, 90), roll takes right to up and pitch
    /// then takes up to forward, giving +z; pitching first would leave right where it was, and the
    /// roll would then send it to +y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler (x, y, z), a local vector, where that vector points in the world
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },          // yaw right: forward turns to +x
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(10, 0, 0), Vector3.UnitZ, new(0, -MathF.Sin(10 * Mathx.Deg2Rad), MathF.Cos(10 * Mathx.Deg2Rad)) }, // positive pitch lowers the nose
        { new(0, 0, 10), Vector3.UnitX, new(MathF.Cos(10 * Mathx.Deg2Rad), MathF.Sin(10 * Mathx.Deg2Rad), 0) },  // positive roll raises the right side
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        // z first, then x, then y: roll 90 then yaw 90 sends right to up; yaw first would not.
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(90, 0, 90), Vector3.UnitX, new(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_turn_z_then_x_then_y_in_the_world_conventions(Vector3 euler, Vector3 local, Vector3 world)
    {
        Near(world, Vector3.Transform(local, Mathx.Euler(euler)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 5)]
    [InlineData(45, 270, 359)]
    [InlineData(300, 180, 90)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        // The pitches in the rows lie within 90 degrees of level (350 is -10, 300 is -60). Past
        // that, a second triple names the same rotation, as (100, 0, 0) equals (80, 180, 180), and
        // the inputs could not be expected back.
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Assert.All([e.X, e.Y, e.Z], a => Assert.InRange(a, 0f, 360f - 1e-5f));
        // A plain distance, not an angular one: a 0 that read back as 359.99 would fail here.
        Near(new Vector3(x, y, z), e, 0.01f);
        // A negative angle reads back as its positive twin: a nose-up pitch of -5 is 355.
        Assert.Equal(355f, Mathx.ToEuler(Mathx.Euler(-5, 0, 0)).X, 2);
    }

    [Fact]
    public void Euler_read_back_at_straight_down_still_reproduces_the_rotation()
    {
        // At pitch 90, yaw and roll turn about the same world axis, so only their difference
        // matters: (90, 30, 0) and (90, 50, 20) are one rotation. The test therefore compares what
        // the rotation does, not the yaw and roll.
        var q = Mathx.Euler(90, 30, 0);
        var e = Mathx.ToEuler(q);
        Assert.Equal(90f, e.X, 2);
        // The right axis is used because forward points straight down here whatever the yaw, and
        // would hide a wrong one.
        Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, Mathx.Euler(e)), 1e-3f);
    }

    [Fact]
    public void Blends_clamp_their_fraction()
    {
        Assert.Equal(5f, Mathx.Lerp(0, 10, 0.5f));
        // Unclamped, a fraction of 3 would give 30, and -1 in the next line would give -10.
        Assert.Equal(10f, Mathx.Lerp(0, 10, 3f));
        Assert.Equal(0f, Mathx.Lerp(0, 10, -1f));
        Near(new(10, 0, 0), Mathx.Lerp(Vector3.Zero, new(10, 0, 0), 2f));
        var a = Quaternion.Identity;
        var b = Mathx.Euler(0, 90, 0);
        Assert.Equal(45f, Mathx.Angle(a, Mathx.Slerp(a, b, 0.5f)), 3);
        Assert.Equal(90f, Mathx.Angle(a, Mathx.Slerp(a, b, 5f)), 3);
        // A normalised linear blend agrees with a slerp at the ends and the middle only. A quarter
        // of the way through this 90 degree turn it gives about 21.6 degrees instead of 22.5, so
        // no other fraction is compared.
        Assert.Equal(45f, Mathx.Angle(a, Mathx.Nlerp(a, b, 0.5f)), 3); // symmetric halfway
        Assert.Equal(0f, Mathx.Angle(a, Mathx.Nlerp(a, b, -2f)), 3);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 90)]
    [InlineData(30, 0, 30)]
    [InlineData(0, 200, 160)]    // the angle between rotations is 0 to 180
    [InlineData(10, 350, 20)]
    public void Angle_between_yaw_rotations(float y1, float y2, float expected)
    {
        // Yaws 10 and 350 differ by 340 one way and 20 the other, and the smaller is expected,
        // without a sign.
        Assert.Equal(expected, Mathx.Angle(Mathx.Euler(0, y1, 0), Mathx.Euler(0, y2, 0)), 2);
    }

    [Fact]
    public void Look_rotation_points_z_at_the_target_with_y_up()
    {
        var q = Mathx.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(90f, Mathx.ToEuler(q).Y, 2);
        // The direction need not be of unit length: one down and one forward is a pitch of 45.
        var down = Mathx.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        Assert.Equal(45f, Mathx.ToEuler(down).X, 2);
        // A zero direction has no heading, and the answer must be exactly the identity.
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Looking along the up vector leaves the roll undetermined, so only the forward axis is
        // checked.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void Delta_angle_goes_the_shorter_way(float from, float to, float expected)
    {
        // From 350 to 10 the plain difference is -340, and adding a full turn gives 20. A half
        // turn is equally long both ways and must come out as +180.
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);
    }

    [Fact]
    public void Smooth_damped_angle_is_critically_damped_and_crosses_zero_the_short_way()
    {
        // The velocity is carried from call to call through the ref argument, so a motion needs
        // its own variable, starting at 0 for rest.
        float v = 0f, a = 350f;
        var seen = new List<float>();
        for (int i = 0; i < 120; i++) { a = Mathx.SmoothDampAngle(a, 10f, ref v, 0.3f, 1f / 60f); seen.Add(a); }
        // From 350 toward 10 it climbs through 360, never back down through 180.
        Assert.All(seen, x => Assert.InRange(x, 349.99f, 370.001f));
        // The result is not wrapped: the target 10 is reached as 370, the same heading one turn
        // on. The 120 frames are 2 s, over six smooth times.
        Assert.Equal(370f, a, 1);
        // Without overshoot: monotone approach.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1] - 1e-4f);
        // After one smooth time it has covered most (but not all) of the way.
        float v2 = 0f, b = 0f;
        // 18 frames of 1/60 s make 0.3 s, exactly one smooth time.
        for (int i = 0; i < 18; i++) b = Mathx.SmoothDamp(b, 100f, ref v2, 0.3f, 1f / 60f);
        // Critically damped: after one smooth time T (ωT = 2) it has gone 1 − 3e⁻² ≈ 59.4 % of the way.
        Assert.Equal(100f * (1f - 3f * MathF.Exp(-2f)), b, 0.5f);
    }

    [Fact]
    public void Transform_hierarchy_composes_and_inverts()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Mathx.Euler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), yaw 90 turns it to
        // (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(Vector3.UnitX, parent.transform.forward);
        Near(-Vector3.UnitZ, parent.transform.right);
        Near(new Vector3(0, 0, 1), parent.transform.InverseTransformPoint(child.transform.position));
        Near(new Vector3(12, 0, 0), parent.transform.TransformPoint(0, 0, 1));
        // Directions take the rotation only; the parent's scale of 2 must not lengthen them.
        Near(Vector3.UnitX, parent.transform.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.transform.InverseTransformDirection(Vector3.UnitX));

        parent.transform.position = new Vector3(0, 5, 0); // children follow
        Near(new Vector3(2, 5, 0), child.transform.position);

        child.transform.SetParent(null); // world pose stays
        Near(new Vector3(2, 5, 0), child.transform.position);
        // With no parent left to supply it, the scale of 2 has to move into the child's own local
        // scale.
        Near(new Vector3(2, 2, 2), child.transform.localScale);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        Near(new Vector3(2, 5, 0), child.transform.localPosition); // local values kept
        // The kept local (2, 5, 0) now goes through the parent again: doubled to (4, 10, 0),
        // turned to (0, 10, -4), moved to (0, 15, -4).
        Near(parent.transform.TransformPoint(new Vector3(2, 5, 0)), child.transform.position);
    }

    [Fact]
    public void Rotate_in_self_and_world_space_and_look_at()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.rotation = Mathx.Euler(0, 90, 0);
        t.Rotate(10, 0, 0, Space.Self); // pitch about its own right axis (world -z)
        Near(new Vector3(MathF.Cos(10 * Mathx.Deg2Rad), -MathF.Sin(10 * Mathx.Deg2Rad), 0), t.forward);
        // Starts again from the same yaw, so that the world turn is not stacked on the self turn.
        t.rotation = Mathx.Euler(0, 90, 0);
        t.Rotate(10, 0, 0, Space.World); // about the world x axis, which is its forward: a roll
        Near(Vector3.UnitX, t.forward);
        t.position = Vector3.Zero;
        // LookAt takes a point, not a direction, so the position is set to the origin first to
        // make the two agree.
        t.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, t.forward);
        Assert.Equal(180f, t.eulerAngles.Y, 2);
        t.eulerAngles = new Vector3(0, 45, 0);
        // Without a parent, local and world angles are the same.
        Assert.Equal(45f, t.localEulerAngles.Y, 2);
    }

    [Fact]
    public void A_non_finite_position_is_refused_and_logged()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.position = new Vector3(float.NaN, 0, 0);
        // One bad component rejects the whole assignment, so the earlier position stays in full.
        Assert.Equal(new Vector3(1, 2, 3), t.position);
        Assert.Single(host.LogSink.Messages(LogLevel.Error));
    }
}
