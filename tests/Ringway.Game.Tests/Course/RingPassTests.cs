/*
 * Tests what the player hears and sees when a ring is passed: the chime, the burst and the
 * counter. The autopilot drives while the test steps frames until collectedRings goes up, then
 * looks at the effects. The start ring counts as collected but makes no effects and is left out of
 * the counter, whose label is also tested on its own.
 */
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Course;
using Ringway.Game.Tests.Track;

namespace Ringway.Game.Tests.Course;

public class RingPassTests
{
    [Fact]
    public void A_ring_passed_in_order_chimes_to_the_end_though_it_is_hidden_flashes_and_moves_the_counter_on()
    {
        using var host = CourseRig.Host(autopilot: true);
        host.LoadScene(5);
        var course = host.Engine.FindFirst<LevelManager>()!;
        var counter = host.Get("Ring Counter Text").Get<Text>()!;
        int toDrive = course.ringPosition.Count - 1;
        bool Chiming() => host.Engine.AudioListener.IsPlaying(Sounds.RingChime);

        host.StepUntil(() => course.collectedRings == 1, 10, "the car to pass the start ring it is made in");
        host.Step();
        Assert.False(Chiming(), "the start ring's pass is silent");
        Assert.Null(host.Find("Ring Burst"));
        Assert.Equal($"Ring 0 / {toDrive}", counter.Value);

        host.StepUntil(() => course.collectedRings == 2, 60 * 20, "the autopilot to pass ring 1");
        Assert.False(course.ringsobject[1]!.ActiveSelf);
        Assert.True(Chiming());
        Assert.NotNull(host.Find("Ring Burst"));
        host.Step();
        Assert.Equal($"Ring 1 / {toDrive}", counter.Value);

        // One frame was already stepped after the pass, hence the 1 added to the frames that
        // StepUntil ran.
        float heard = host.FrameTime * (1 + host.StepUntil(() => !Chiming(), 60 * 5, "the chime to end"));
        Assert.InRange(heard, Sounds.RingChime.Length - 2 * host.FrameTime, Sounds.RingChime.Length + 2 * host.FrameTime);
        host.StepSeconds(1);
        Assert.Null(host.Find("Ring Burst"));
    }

    /// <summary>
    /// One is taken off both numbers and the first is held at 0: 4 of 12 shows 3 / 11, while 0 and
    /// 1 of 12 both show 0 / 11.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "Ring 0 / 11")]
    [InlineData(1, 12, "Ring 0 / 11")]
    [InlineData(4, 12, "Ring 3 / 11")]
    [InlineData(12, 12, "Ring 11 / 11")]
    [InlineData(2, 2, "Ring 1 / 1")]
    public void The_counter_counts_the_rings_driven_through_not_the_start_ring(int collected, int positions, string shown) =>
        Assert.Equal(shown, RingCounter.Label(collected, positions));
}
