/*
 * Runs the local analytics services against a temp folder and a clock that moves only when a test
 * advances it. Each test gives a service its record file and clock from a RecordFolder, drives it,
 * and reads the JSON lines back to see what was recorded and in which order. Delays therefore pass
 * in fake time, while answers that may arrive on another thread are awaited in real time, with 30
 * s as the bound on a hang.
 */
using Ringway.Services.Analytics;

namespace Ringway.Services.Tests.Analytics;

public class LocalServiceTests
{
    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.Missing)]
    public async Task The_dependency_check_answers_its_set_result_only_after_its_delay(DependencyStatus result)
    {
        using var folder = new RecordFolder();
        var app = new LocalAppAnalytics(folder.Record("app.jsonl"), result, TimeSpan.FromSeconds(3), folder.Clock);

        var check = app.CheckAndFixDependenciesAsync();
        // 2.9 s of the 3 s delay must leave the check pending; the further 0.1 s lands exactly on
        // 3 s, which must be enough to finish it.
        folder.Clock.Advance(TimeSpan.FromSeconds(2.9));
        Assert.False(check.IsCompleted);
        folder.Clock.Advance(TimeSpan.FromSeconds(0.1));

        // This limit is real time, because the fake clock stands still from here on.
        Assert.Equal(result, await check.WaitAsync(TimeSpan.FromSeconds(30)));
        var finished = RecordFolder.Read(app.Record.Path)[^1];
        Assert.Equal("DependencyCheckFinished", finished.GetProperty("call").GetString());
        Assert.Equal(result.ToString(), finished.GetProperty("status").GetString());
    }

    [Fact]
    public async Task Push_registration_hands_out_a_token_that_never_reaches_the_record()
    {
        using var folder = new RecordFolder();
        var app = new LocalAppAnalytics(folder.Record("app.jsonl"), DependencyStatus.Available, TimeSpan.Zero, folder.Clock);
        var token = new TaskCompletionSource<string>();
        var from = new TaskCompletionSource<string>();

        // Sent before anyone subscribes, so its line must say it was not delivered.
        app.ReceiveMessage(new PushMessage("before"));
        app.TokenReceived += (_, e) => token.TrySetResult(e.Token);
        app.MessageReceived += (_, e) => from.TrySetResult(e.Message.From);
        // Holding back the second message until the token is here fixes the record's order:
        // TokenIssued comes before the last MessageArrived.
        var issued = await token.Task.WaitAsync(TimeSpan.FromSeconds(30));
        app.ReceiveMessage(new PushMessage("after"));

        Assert.Equal("after", await from.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.True(app.IsPushRegistered);
        // No call in this test asks for registration; it only subscribes to two events, and the
        // record must show a single RegisterForPush.
        Assert.Equal(["MessageArrived", "RegisterForPush", "TokenIssued", "MessageArrived"], RecordFolder.Calls(app.Record.Path));
        var messages = RecordFolder.Read(app.Record.Path).Where(l => l.GetProperty("call").GetString() == "MessageArrived");
        Assert.Equal([false, true], messages.Select(m => m.GetProperty("delivered").GetBoolean()));
        // A text this long cannot turn up in the record by chance, so searching the whole file for
        // it is a meaningful check.
        Assert.True(issued.Length >= 32);
        Assert.DoesNotContain(issued, File.ReadAllText(app.Record.Path));
    }

    [Fact]
    public void Social_initialisation_finishes_through_the_delivery_after_its_delay_and_serves_every_caller()
    {
        using var folder = new RecordFolder();
        var delivered = new List<Action>();
        // The delivery only stores the completion, so the test decides when it runs. The list is
        // locked because the delivery may be called from another thread.
        var social = new LocalSocialAppEvents(folder.Record("social.jsonl"), TimeSpan.FromSeconds(1), folder.Clock, call => { lock (delivered) delivered.Add(call); });
        var called = new List<string>();

        social.Initialize(() => called.Add("first"));
        social.Initialize(() => called.Add("second"));
        folder.Clock.Advance(TimeSpan.FromSeconds(1));
        SpinWait.SpinUntil(() => { lock (delivered) return delivered.Count > 0; }, TimeSpan.FromSeconds(30));

        Assert.False(social.IsInitialized); // nothing changes until the delivery runs the completion
        Action completion;
        // Two callers asked, yet one delivery must serve both. A wait that timed out above also
        // fails here, on an empty list.
        lock (delivered) completion = Assert.Single(delivered);
        completion();
        Assert.True(social.IsInitialized);
        Assert.Equal(["first", "second"], called);

        // Once initialised, a caller needs no further clock advance: its delivery is taken
        // straight from the end of the list.
        social.Initialize(() => called.Add("late"));
        lock (delivered) delivered[^1]();
        Assert.Equal(["first", "second", "late"], called);
    }

    [Fact]
    public void Progression_events_carry_status_and_texts_and_the_flag_follows_initialise()
    {
        using var folder = new RecordFolder();
        var progression = new LocalProgressionAnalytics(folder.Record("progression.jsonl"));

        Assert.False(progression.InitializeCalled);
        progression.Initialize();
        Assert.True(progression.InitializeCalled);
        // The two events carry two and three texts, so the record has to keep them as a list of
        // varying length.
        progression.AddProgressionEvent(ProgressionStatus.Complete, "1.2", "5");
        progression.AddProgressionEvent(ProgressionStatus.Start, "1.2", "Free", "3");

        var lines = RecordFolder.Read(progression.Record.Path);
        Assert.Equal(["Initialize", "AddProgressionEvent", "AddProgressionEvent"], lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal("Complete", lines[1].GetProperty("status").GetString());
        Assert.Equal(["1.2", "5"], lines[1].GetProperty("progression").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(["1.2", "Free", "3"], lines[2].GetProperty("progression").EnumerateArray().Select(e => e.GetString()));
    }
}
