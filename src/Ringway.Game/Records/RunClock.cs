using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Content;
using Ringway.Game.Course;
using Ringway.Game.Driving;
using Ringway.Game.Track;
using Ringway.Game.Ui;

namespace Ringway.Game.Records;

/// <summary>How a finished run went: its time, the best after it, the medal it earned and whether it set the best.</summary>
public sealed record RunResult(float Time, float Best, Medal Medal, bool NewBest, float? PreviousBest);

/// <summary>
/// Times a career run in physics steps of game time, from the first step the car can move in (for a timed level,
/// after START) to the step that takes it through the last ring, so pauses and the welcome pop-up count nothing.
/// It records the car's pose every few steps for the ghost, shows the time on the HUD, and at the finish stores a
/// new best with its ghost.
/// </summary>
public sealed class RunClock : Behaviour
{
    /// <summary>Physics steps between ghost samples: 0.03 s, a little over 33 samples a second.</summary>
    public const int SampleSteps = 3;

    public int level;
    public MedalTimes? medals;
    public Text? secondsText, hundredthsText, bestText;

    LevelManager? _course;
    VehicleMenu? _spawner;
    GhostStore? _store;
    int _steps;
    int _carIndex;
    int _shownSeconds = -1, _shownHundredths = -1;

    // Made ahead for ten minutes: a run longer than any before would otherwise make each new second's text mid-drive.
    static readonly NumberLabels wholeLabels = new(RunTime.Whole, madeAhead: 10 * 60);
    static readonly NumberLabels fractionLabels = new(RunTime.Fraction, madeAhead: 100);

    /// <summary>Seconds of run time so far; it stands still once the run is over.</summary>
    public float Elapsed => _steps * Time.FixedStep;

    public bool Finished => Result != null;

    /// <summary>Set when the last ring is passed.</summary>
    public RunResult? Result { get; private set; }

    protected override void OnStart()
    {
        _course = Engine.FindFirst<LevelManager>();
        _spawner = Engine.FindFirst<VehicleMenu>();
        _store = GhostStore.Of(Engine);
        _store.Recording.Clear();
        if (_course != null) _course.Completed += Finish;
        else Log.Error("RunClock: this level has no ring course to time");
    }

    protected override void OnPhysicsStep()
    {
        if (Finished || _course == null || _course.RunEnded) return;
        var car = _spawner?.Vehicle;
        if (car == null) return;
        var recording = _store!.Recording;
        if (_steps == 0) _carIndex = Math.Max(0, PlayerCars.IndexOf(car.Owner.Name));
        if (_steps % SampleSteps == 0 && recording.Count < GhostFile.MaxSamples)
        {
            float steer = car.Wheels.Count > 0 ? car.Wheels[0].SteerAngle : 0f;
            recording.Add(new GhostSample(car.Transform.Position, car.Transform.Rotation, steer));
        }
        _steps++;
    }

    protected override void OnFrame()
    {
        int h = RunTime.Hundredths(Elapsed);
        if (h / 100 != _shownSeconds && secondsText != null) secondsText.Value = wholeLabels.For(_shownSeconds = h / 100);
        if (h % 100 != _shownHundredths && hundredthsText != null) hundredthsText.Value = fractionLabels.For(_shownHundredths = h % 100);
    }

    public static string BestLine(float? best) => best is float b ? "BEST " + RunTime.Format(b) : "NO BEST YET";

    void Finish()
    {
        if (Finished) return;
        float time = RunTime.Hundredths(Elapsed) / 100f;
        float? previous = BestTimes.Get(Prefs, level);
        bool newBest = BestTimes.Offer(Prefs, level, time, DateTime.Now);
        float best = BestTimes.Get(Prefs, level) ?? time;
        Result = new RunResult(time, best, Medals.For(time, medals), newBest, previous);
        if (bestText != null) bestText.Value = BestLine(best);
        Log.Info($"Level {level} run: {RunTime.Format(time)}, best {RunTime.Format(best)}{(newBest ? " (new best)" : "")}, medal {Medals.Key(Result.Medal)}");
        var recording = _store!.Recording;
        if (newBest && recording.Count > 0)
            _store.Save(level, new GhostRun(_carIndex, time, SampleSteps * Time.FixedStep, recording.ToArray()));
    }
}
