/*
 * Checks that InnLine gives "inn" plus the offset's text, and returns the same string instance for
 * a repeated offset.
 */
using System.Numerics;
using RotorMech.Engine;
using RotorMech.Engine.Hosting;
using RotorMech.Game.Combat;

namespace RotorMech.Game.Tests.Combat;

public sealed class EnemyLogLineTests
{
    [Fact]
    public void The_in_range_line_reads_as_the_offset_text_and_an_unchanged_one_is_reused()
    {
        using var host = new HeadlessHost();
        var ai = new GameObject("Enemy").AddComponent<AiContorlar>();
        // The NaN offset must be reused too, although NaN == NaN is false and a plain vector
        // comparison would miss it.
        Vector3[] offsets = [new(25.694f, 1.786f, 5.72f), new(-0.004f, -12.5f, 0f), new(-123456.78f, 0.005f, 99999.995f), new(float.NaN, float.PositiveInfinity, -0f), new(3e30f, -3e30f, 1f)];
        foreach (var d in offsets)
        {
            string line = ai.InnLine(d);
            Assert.Equal("inn" + EnemyTargeting.Text(d), line);
            Assert.Same(line, ai.InnLine(d));
        }
    }
}
