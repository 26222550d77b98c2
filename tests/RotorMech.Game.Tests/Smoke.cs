/*
 * Checks that stepping a headless host three times advances its frame count to three.
 */
using RotorMech.Engine.Hosting;

namespace RotorMech.Game.Tests;

public class Smoke
{
    [Fact]
    public void A_headless_host_runs_frames()
    {
        using var host = new HeadlessHost();
        host.Step(3);
        Assert.Equal(3, host.Context.Time.frameCount);
    }
}
