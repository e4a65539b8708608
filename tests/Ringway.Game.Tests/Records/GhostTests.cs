/*
 * Follows a ghost from encoded bytes to the car seen on the track. The small synthetic run built
 * by Run serves the file format, damage and pose tests, where exact values can be worked out by
 * hand. The last test drives the sprint from RecordsRig instead, and shares one data folder
 * between two hosts so that the ghost saved by the first is raced in the second.
 */
using System.Buffers.Binary;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Records;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Records;

public class GhostTests
{
    /// <summary>
    /// Each sample moves 3 along X and -1 along Z and adds 10 to the steer, so poses between
    /// samples are easy to predict. The time of 12.34 is independent of the sample count: three
    /// samples at 0.03 s span only 0.06 s.
    /// </summary>
    static GhostRun Run(int samples = 3) => new(2, 12.34f, 0.03f, Enumerable.Range(0, samples)
        .Select(i => new GhostSample(new Vector3(i * 3f, 1f, -i), Quaternion.CreateFromYawPitchRoll(i * 0.5f, 0, 0), i * 10f)).ToArray());

    [Fact]
    public void A_ghost_file_reads_back_equal_to_the_run_written()
    {
        var run = Run(50);
        var back = GhostFile.Decode(GhostFile.Encode(run), out var problem)!;
        Assert.Equal("", problem);
        Assert.Equal((run.CarIndex, run.Time, run.Interval), (back.CarIndex, back.Time, back.Interval));
        Assert.Equal(run.Samples, back.Samples);
    }

    /// <summary>
    /// Each row holds a label, an edit to a valid file's bytes and words the log line must contain.
    /// The edits rely on the header's layout, with the format number at byte 4 and a length at byte
    /// 8, both little-endian, so a change of layout must be followed here.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "truncated", b => b[..^5], "cut short" },
        { "header only", b => b[..10], "shorter than a ghost's header" },
        { "bad CRC", b => { b[40] ^= 0x5A; return b; }, "checksum" },
        { "wrong version", b => { BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 99); return b; }, "format 99" },
        { "huge length", b => { BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), int.MaxValue); return b; }, "length" },
        { "not a ghost", b => { b[0] = (byte)'{'; return b; }, "not a ghost file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_ghost_file_is_ignored_with_one_log_line(string what, Func<byte[], byte[]> damage, string reason)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, GhostStore.Folder, "level01.ghost");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, damage(GhostFile.Encode(Run())));
        // Lines logged while the host started are left out of the count, so exactly one new line
        // must come from the read.
        int before = host.Log.Lines.Count;

        Assert.Null(GhostFile.Read(path, host.Log));
        var lines = host.Log.Lines.Skip(before).ToList();
        Assert.True(lines.Count == 1, what);
        Assert.Contains("ignored", lines[0].Text);
        Assert.Contains(reason, lines[0].Text);
        // The level is raced against its demo instead.
        Assert.Equal(GhostSource.Demo, GhostStore.Of(host.Engine).For(1).Source);
    }

    [Fact]
    public void The_ghost_is_posed_between_the_two_samples_around_the_time_and_held_at_the_ends()
    {
        var run = Run();
        // 0.015 s is half of the 0.03 s interval, so the pose lies midway between samples 0 and 1:
        // X 1.5, Z -0.5 and steer 5.
        var half = run.PoseAt(0.015f);
        Assert.Equal(1.5f, half.Position.X, 4);
        Assert.Equal(-0.5f, half.Position.Z, 4);
        Assert.Equal(5f, half.Steer, 4);
        Assert.True(Quaternion.Dot(Quaternion.Slerp(run.Samples[0].Rotation, run.Samples[1].Rotation, 0.5f), half.Rotation) > 0.99999f);
        // A time that falls on a sample gives that sample exactly; times before the start or past
        // the end clamp to the first or last one.
        Assert.Equal(run.Samples[1], run.PoseAt(0.03f));
        Assert.Equal(run.Samples[0], run.PoseAt(-1f));
        Assert.Equal(run.Samples[^1], run.PoseAt(60f));
    }

    [Fact]
    public void A_ghost_file_is_written_only_on_a_new_best_and_the_next_run_races_it_through_a_car_that_stands_still()
    {
        using var host = RecordsRig.Host();
        var file = GhostStore.Of(host.Engine).PlayerFile(RecordsRig.Level);
        host.LoadScene(RecordsRig.Scene);
        host.DriveToFinish();
        var first = host.Clock().Result!;
        Assert.True(first.NewBest);
        var written = File.ReadAllBytes(file);
        var ghost = GhostFile.Decode(written, out _)!;
        Assert.Equal(first.Time, ghost.Time);
        // The bounds allow 33 to 34 samples a second plus one, so a 10 s run must hold 330 to 341.
        Assert.InRange(ghost.Samples.Length, (int)(first.Time * 33), (int)(first.Time * 34) + 1); // over 30 a second

        // A slower run is no new best: the file stays as it was.
        File.SetLastWriteTimeUtc(file, new DateTime(2020, 1, 1));
        // A stored best of 1 s is out of reach for the sprint, so the second drive cannot set a
        // record. The backdated write time above would betray a rewrite even if the bytes came out
        // the same.
        BestTimes.Offer(host.Prefs, RecordsRig.Level, 1f, DateTime.Now);
        host.LoadScene(RecordsRig.Scene);
        host.DriveToFinish();
        Assert.False(host.Clock().Result!.NewBest);
        Assert.Equal(new DateTime(2020, 1, 1), File.GetLastWriteTimeUtc(file));

        // Without the autopilot the car stays in the first ring while the ghost drives out of it, through the car.
        using var still = RecordsRig.Host(autopilot: false, dataFolder: host.DataFolder);
        // This host opens the first one's data folder, which is why the player's ghost is found
        // and preferred to the demo.
        still.LoadScene(RecordsRig.Scene);
        var racer = still.Engine.FindFirst<GhostCar>()!;
        Assert.Equal(GhostSource.Player, racer.Source);
        // With neither a collider nor a rigidbody the ghost cannot push the parked car, which the
        // distances below confirm.
        Assert.Null(racer.Owner.GetInChildren<Collider>());
        Assert.Null(racer.Owner.GetInChildren<Rigidbody>());
        Assert.Equal(GhostCar.Opacity, racer.Owner.GetInChildren<Ringway.Engine.Rendering.MeshRenderer>()!.Color.A);
        var car = still.Engine.FindWithTag(CarBuilder.PlayerTag)!;
        still.Step();
        var parked = car.Transform.Position;
        still.StepSeconds(ghost.Time);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.25f, $"the ghost moved the car from {parked} to {car.Transform.Position}"); // settling on its springs is all
        Assert.True(Vector3.Distance(ghost.Samples[^1].Position, racer.Transform.Position) < 0.5f, "the ghost did not reach its finish");

        // Turning the setting off mid-run must remove the ghost's look by the next step, without a
        // reload.
        still.Prefs.SetInt(GhostStore.SettingKey, 0);
        still.Step();
        Assert.Null(still.Find("Ghost Look"));
    }
}
