using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringway.Engine;
using Ringway.Game.Autopilot;
using Ringway.Game.Course;
using Ringway.Game.Scenes;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Bench;

/// <summary>
/// What each career level asks of a driver, measured rather than guessed: the autopilot's time with the starter
/// car, what its hazards cost (the same course with its hazards taken out), the tightest bend of its ring line,
/// the longest time in the air and how often the autopilot had to be put back. `--levels` prints the table the
/// README's levels section holds.
/// </summary>
static class LevelTable
{
    public const string Option = "--levels";
    const float FrameTime = 1f / 60f;
    const int FrameLimit = 60 * 60 * 4;

    readonly record struct Run(double Seconds, double LongestAir, int Recoveries, bool Completed);

    public static int Print()
    {
        var plain = Directory.CreateTempSubdirectory("ringway-levels-");
        try
        {
            WriteWithoutHazards(plain.FullName);
            var table = new StringBuilder();
            table.AppendLine("| level | name | autopilot time | hazards cost | tightest bend | longest air | recoveries |");
            table.AppendLine("|---|---|---|---|---|---|---|");
            var times = new double[LevelLibrary.CareerLevels];
            for (int level = 1; level <= LevelLibrary.CareerLevels; level++)
            {
                int scene = SceneCatalog.LevelScene(level);
                var data = LevelLibrary.Load(scene);
                var with = Drive(scene, null);
                times[level - 1] = with.Completed ? with.Seconds : double.PositiveInfinity;
                var without = data.hazards.Count > 0 ? Drive(scene, plain.FullName) : with;
                string cost = data.hazards.Count == 0 ? "none" : with.Completed && without.Completed ? $"{with.Seconds - without.Seconds:0.0} s" : "-";
                table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {level} | {data.name} | {(with.Completed ? $"{with.Seconds:0.0} s" : "not finished")} | {cost} | {TightestBend(data):0} m | {with.LongestAir:0.0} s | {with.Recoveries} |"));
                Console.Error.WriteLine($"level {level} measured");
            }
            Console.WriteLine(table.ToString());
            Console.WriteLine(Curve(times));
            return 0;
        }
        finally { plain.Delete(recursive: true); }
    }

    // Copies of the career files with their hazards taken out, for the session that measures what hazards cost.
    static void WriteWithoutHazards(string folder)
    {
        for (int level = 1; level <= LevelLibrary.CareerLevels; level++)
        {
            int scene = SceneCatalog.LevelScene(level);
            var data = LevelLibrary.Load(scene);
            data.hazards.Clear();
            File.WriteAllText(LevelLibrary.FileFor(scene, folder), JsonSerializer.Serialize(data, LevelFile.Options));
        }
    }

    static Run Drive(int scene, string? levelFolder)
    {
        using var host = new HeadlessHost(engine =>
        {
            LevelBench.Install(engine);
            if (levelFolder != null) engine.Services.Register(new LevelFolder(levelFolder));
        }, frameTime: FrameTime);
        host.LoadScene(scene);
        double air = 0, longest = 0;
        LevelManager? course = null;
        for (int frame = 0; frame < FrameLimit; frame++)
        {
            host.Step();
            course ??= host.Engine.FindFirst<LevelManager>();
            var car = host.Engine.FindWithTag(CarBuilder.PlayerTag)?.Get<VehicleController>();
            air = car is { IsAirborne: true } ? air + FrameTime : 0;
            longest = Math.Max(longest, air);
            if (course != null && course.collectedRings == course.ringPosition.Count)
                return new Run(host.Engine.Time.Now, longest, Recoveries(host), true);
        }
        return new Run(host.Engine.Time.Now, longest, Recoveries(host), false);
    }

    // Within a world the times rise; each world opens below the time the world before it ended on, and ends above it.
    static string Curve(double[] times)
    {
        const int perWorld = 4;
        var lines = new StringBuilder();
        for (int world = 0; world < times.Length / perWorld; world++)
        {
            var own = times.Skip(world * perWorld).Take(perWorld).ToArray();
            bool rising = own.Zip(own.Skip(1)).All(p => p.Second > p.First);
            string against = world == 0 ? "" : own[0] < times[world * perWorld - 1] && own[^1] > times[world * perWorld - 1]
                ? ", opens easier and ends harder than the world before" : ", does not open easier and end harder than the world before";
            lines.AppendLine($"World {world + 1}: {(rising ? "rising" : "not rising")}{against}.");
        }
        return lines.ToString();
    }

    static int Recoveries(HeadlessHost host) => host.Engine.FindFirst<AutopilotDriver>()?.Recoveries ?? 0;

    // The smallest radius the ring line turns on, sampled every metre away from its two ends.
    static float TightestBend(LevelData level)
    {
        var path = new CoursePath(level.rings);
        float sharpest = 0;
        for (float d = 5; d < path.Length - 5; d += 1) sharpest = Math.Max(sharpest, path.CurvatureAt(d));
        return sharpest > 0 ? 1 / sharpest : float.PositiveInfinity;
    }
}
