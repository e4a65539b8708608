/*
 * Checks that StepUntil gives up after its limit of ten frames and names the awaited thing in the
 * exception.
 */
namespace Ringway.Engine.Tests;

public class HeadlessHostTests
{
    [Fact]
    public void StepUntil_fails_clearly_when_the_condition_never_holds()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 10, "a thing that never happens"));
        Assert.Contains("a thing that never happens", e.Message);
        Assert.Equal(10, host.Engine.Time.FrameCount);
    }
}
