/*
 * Tests RandomSource for repeatable sequences, for bounds and for even spread. The spread tests
 * draw 20,000 samples from a fixed seed and compare averages and counts with what an even
 * distribution gives. The seed makes a run repeatable, so a change to the generator or to the
 * number of draws can move a result across a limit.
 */
using System.Numerics;
using RotorMech.Engine.Hosting;

namespace RotorMech.Engine.Tests.Core;

public class RandomTests
{
    /// <summary>
    /// Mixes six kinds of draw from one stream, so a kind that used up a different amount of it
    /// would shift what follows.
    /// </summary>
    static float[] Draw(RandomSource r) =>
    [
        r.value, r.Range(-3f, 7f), r.Range(0, 10), r.onUnitSphere.X, r.insideUnitSphere.Y, r.rotation.W,
    ];

    [Fact]
    public void Each_host_draws_the_same_sequence_and_a_reseed_starts_it_again()
    {
        float[] first, second;
        // ToArray makes the draws at once, while this host is still the current one; a lazy query
        // would run after it is disposed.
        using (new HeadlessHost()) first = Enumerable.Range(0, 50).SelectMany(_ => Draw(EngineContext.Current.Random)).ToArray();
        using (new HeadlessHost()) second = Enumerable.Range(0, 50).SelectMany(_ => Draw(EngineContext.Current.Random)).ToArray();
        Assert.Equal(first, second);

        var r = new RandomSource(99);
        // Stored as an array, because a lazy query would draw again when compared.
        var a = Enumerable.Range(0, 20).Select(_ => r.NextUInt()).ToArray();
        r.InitState(99);
        Assert.Equal(a, Enumerable.Range(0, 20).Select(_ => r.NextUInt()));
        r.InitState(100);
        Assert.NotEqual(a, Enumerable.Range(0, 20).Select(_ => r.NextUInt()));
    }

    [Fact]
    public void Ranges_stay_inside_their_bounds_and_cover_them()
    {
        var r = new RandomSource(7);
        const int n = 20000;
        var counts = new int[5];
        float lo = float.MaxValue, hi = float.MinValue, sum = 0f;
        for (int i = 0; i < n; i++)
        {
            float f = r.Range(0.8f, 1.2f);
            Assert.InRange(f, 0.8f, 1.2f);
            lo = MathF.Min(lo, f); hi = MathF.Max(hi, f);
            float back = r.Range(5f, -5f); // bounds in either order
            Assert.InRange(back, -5f, 5f);
            sum += r.value;
            // The upper bound is exclusive: -2 to 2 map to slots 0 to 4, and a 3 would index past
            // the array and throw.
            counts[r.Range(-2, 3) + 2]++;
        }
        Assert.True(lo < 0.801f && hi > 1.199f, $"[{lo}, {hi}] does not cover the range");
        Assert.InRange(sum / n, 0.49f, 0.51f);
        // 4,000 are expected in each slot, so 3,600 to 4,400 pass.
        Assert.All(counts, c => Assert.InRange(c, n / 5 * 0.9, n / 5 * 1.1)); // every int, evenly, never 3
        Assert.Equal(4, r.Range(4, 4)); // an empty range gives its start
        // The int form does not swap reversed bounds as the float form does; it gives the first
        // one.
        Assert.Equal(4, r.Range(4, 1));
        Assert.Equal(2.5f, r.Range(2.5f, 2.5f));
    }

    [Fact]
    public void Directions_points_and_rotations_are_unit_and_spread_over_every_side()
    {
        var r = new RandomSource(3);
        Vector3 dirSum = Vector3.Zero, pointSum = Vector3.Zero;
        int inner = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            var d = r.onUnitSphere;
            Assert.InRange(d.Length(), 0.9999f, 1.0001f);
            dirSum += d;
            var p = r.insideUnitSphere;
            Assert.True(p.Length() <= 1.0001f);
            if (p.Length() < 0.5f) inner++; // uniform by volume: 1/8 of the points
            pointSum += p;
            var q = r.rotation;
            Assert.InRange(q.Length(), 0.9999f, 1.0001f);
        }
        // Even directions cancel out: the mean of 20,000 has a typical length near 1/√20000, about
        // 0.007.
        Assert.True((dirSum / n).Length() < 0.03f, $"directions lean to {dirSum / n}");
        Assert.True((pointSum / n).Length() < 0.03f, $"points lean to {pointSum / n}");
        // Drawing the radius evenly, without regard to volume, would put about half the points
        // inside.
        Assert.InRange(inner / (float)n, 0.11f, 0.14f);
        // Rotations turn +z every way, not around a favoured axis.
        Vector3 fwd = Vector3.Zero;
        for (int i = 0; i < n; i++) fwd += Vector3.Transform(Vector3.UnitZ, r.rotation);
        Assert.True((fwd / n).Length() < 0.03f, $"rotated forward leans to {fwd / n}");
    }
}
