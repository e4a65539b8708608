/*
 * Checks that calls given to the engine's Post wait for the next frame, run on the thread that
 * steps the host, and fail one by one without stopping those behind them.
 */
namespace Ringway.Engine.Tests;

public class PostedCallTests
{
    [Fact]
    public async Task A_call_posted_from_a_worker_thread_runs_on_the_game_thread_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        // No managed thread has the id -1, so it means "not run yet".
        int ranOn = -1;
        await Task.Run(() => host.Engine.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        host.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn); // the thread that runs the frames
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_next_one_still_runs()
    {
        using var host = new HeadlessHost();
        bool second = false;
        host.Engine.Post(() => throw new InvalidOperationException("boom"));
        host.Engine.Post(() => second = true);
        host.Step();
        Assert.True(second);
        Assert.Contains(host.Log.Errors, e => e.StartsWith("A posted call failed") && e.Contains("boom"));
    }
}
