/*
 * Checks that a new host counts one frame for each step.
 */
using Campus.Engine;

namespace Campus.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void HostSteps()
    {
        var host = new EngineHost();
        host.Step(3);
        Assert.Equal(3, host.Time.FrameCount);
    }
}
