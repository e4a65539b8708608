/*
 * Runs one trap box on a headless host and checks its local height and trigger flag frame by
 * frame. Trap builds the host with the box under a housing, and Record steps that host and samples
 * the box after each step. The tests then compare neighbouring samples, so they depend on the
 * samples being in time order. Each test disposes the host that Trap returns.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Hazards;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

/// <summary>The launch trap's rise, sink and rest, frame by frame.</summary>
public class TrapCycleTests
{
    static (HeadlessHost Host, box_out Trap, BoxCollider Box) Trap(float startY, float frequency)
    {
        box_out trap = null!;
        BoxCollider box = null!;
        var host = Start(scene =>
        {
            // The housing stands away from the origin and the box is offset inside it, so local
            // and world positions differ and a mix-up would show.
            var housing = scene.Create("Trap");
            housing.Transform.Position = new Vector3(10, 3, 10);
            var obj = scene.Create("Box", housing.Transform);
            obj.Transform.LocalPosition = new Vector3(0.5f, startY, -0.5f);
            box = obj.Add<BoxCollider>();
            trap = obj.Add<box_out>(t => { t.launchSpeed = 2f; t.compressSpeed = 1f; t.frequency = frequency; });
        });
        return (host, trap, box);
    }

    record struct Frame(double T, Vector3 P, bool Trigger)
    {
        public float Y => P.Y;
    }

    /// <summary>
    /// Samples are taken after each step, so the state before the first step is not among them.
    /// </summary>
    static List<Frame> Record(HeadlessHost host, box_out trap, BoxCollider box, float seconds)
    {
        var frames = new List<Frame>();
        for (int i = 0; i < seconds / host.FrameTime; i++)
        {
            host.Step();
            frames.Add(new Frame(host.Engine.Time.Now, trap.Transform.LocalPosition, box.IsTrigger));
        }
        return frames;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void It_is_a_trigger_only_while_rising_and_rests_frequency_seconds_at_the_bottom(float frequency)
    {
        var (host, trap, box) = Trap(box_out.BottomY, frequency);
        using var _host = host;
        var frames = Record(host, trap, box, 8f);

        // Only its local Y moves.
        Assert.All(frames, f => Assert.Equal((0.5f, -0.5f), (f.P.X, f.P.Z)));
        for (int i = 1; i < frames.Count; i++)
        {
            var rising = frames[i].Y > frames[i - 1].Y;
            var sinking = frames[i].Y < frames[i - 1].Y;
            // Either frame of the pair may carry the flag, so a flag that flips on the frame where
            // the rise begins or ends still passes.
            if (rising) Assert.True(frames[i - 1].Trigger || frames[i].Trigger, $"rising at {frames[i].T:0.###} s while solid");
            if (sinking) Assert.False(frames[i].Trigger, $"sinking at {frames[i].T:0.###} s while a trigger");
        }
        Assert.True(frames.Max(f => f.Y) >= box_out.TopY);
        Assert.True(frames.Min(f => f.Y) <= box_out.BottomY);

        // Each stay at the bottom lasts the rest, give or take a frame.
        var stays = new List<double>();
        for (int i = 1; i < frames.Count; i++)
        {
            // Only a frame at the bottom that follows one above it opens a stay, so a rest at the
            // very start is not measured.
            if (frames[i].Y > box_out.BottomY || frames[i - 1].Y <= box_out.BottomY) continue;
            int j = i;
            while (j + 1 < frames.Count && frames[j + 1].Y == frames[i].Y) j++;
            // A stay still running when the recording ends has no known length and is dropped.
            if (j + 1 < frames.Count) stays.Add(frames[j].T - frames[i].T);
        }
        Assert.NotEmpty(stays);
        Assert.All(stays, s => Assert.InRange(s, frequency - host.FrameTime * 1.5, frequency + host.FrameTime * 1.5));
    }

    [Fact]
    public void Placed_at_the_top_it_starts_by_sinking_as_a_solid_block()
    {
        var (host, trap, box) = Trap(0.4f, 1f);
        using var _host = host;
        var frames = Record(host, trap, box, 0.5f);
        Assert.All(frames, f => Assert.False(f.Trigger));
        Assert.True(frames[^1].Y < frames[0].Y);
    }

    [Fact]
    public void While_paused_it_stands_still_wherever_it_is()
    {
        var (host, trap, box) = Trap(box_out.BottomY, 1f);
        using var _host = host;
        host.StepSeconds(0.15f);
        var y = trap.Transform.LocalPosition.Y;
        // Makes sure the pause falls in mid-rise; at either end the box could be still for another
        // reason.
        Assert.True(y > box_out.BottomY && y < box_out.TopY);
        host.Engine.Time.TimeScale = 0f;
        var frames = Record(host, trap, box, 2f);
        Assert.All(frames, f => Assert.Equal(y, f.Y));
        Assert.All(frames, f => Assert.True(f.Trigger));
    }
}
