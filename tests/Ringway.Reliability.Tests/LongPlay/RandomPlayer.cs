using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Reliability.Tests;

/// <summary>
/// A seeded player with no plan: every frame it may tap or hold whatever control is on screen and can be pressed,
/// work the pedals and steering keys, tilt the device, press Escape (pause and resume), repair or reset the car,
/// resize the window, or send the application to the background and back. Controls are found as a finger finds
/// them: a control counts only when a press at its centre lands on it, so nothing hidden under a pop-up is ever
/// pressed. Controls named in <c>leaveAlone</c> are never pressed: a player kept in one scene leaves its ways out.
/// </summary>
sealed class RandomPlayer(HeadlessHost host, Random random, IReadOnlySet<string>? leaveAlone = null)
{
    // Window sizes a desktop player drags to, portrait and tiny among them.
    static readonly Vector2[] WindowSizes = [new(1280, 720), new(1920, 1080), new(800, 600), new(720, 1280), new(480, 270), new(2560, 1080)];

    static readonly Key[] DrivingKeys = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.B, Key.Q, Key.E, Key.X, Key.Z, Key.C];

    // Fingers down, with the frames left until they lift.
    readonly Dictionary<int, int> _fingers = new();
    readonly List<int> _lifting = new();
    // Keys tapped, with the frames left until they are let go.
    readonly Dictionary<Key, int> _keyTaps = new();
    int _backgroundFrames;

    public int Taps { get; private set; }

    GameEngine Engine => host.Engine;

    /// <summary>Decides this frame's input; the caller steps the frame.</summary>
    public void Act()
    {
        LiftFingers();
        if (_backgroundFrames > 0)
        {
            if (--_backgroundFrames == 0) Engine.SetApplicationPaused(false);
            return;
        }

        double roll = random.NextDouble();
        if (roll < 0.10) Tap(holdFrames: random.Next(1, 3));
        else if (roll < 0.12) Tap(holdFrames: random.Next(5, 60)); // a pedal, or a press held too long
        else if (roll < 0.17) ChangeDrivingKeys();
        else if (roll < 0.18) Engine.RawInput.Acceleration = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, -1);
        else if (roll < 0.183) TapKey(Key.Escape);
        else if (roll < 0.185) TapKey(random.Next(2) == 0 ? Key.R : Key.T);
        else if (roll < 0.186)
        {
            Engine.SetApplicationPaused(true);
            _backgroundFrames = random.Next(1, 20);
        }
        else if (roll < 0.187) host.ScreenSize = WindowSizes[random.Next(WindowSizes.Length)];
    }

    /// <summary>Lifts every finger and key, so a check at the end sees the game as a player who has let go would leave it.</summary>
    public void LetGo()
    {
        foreach (var id in _fingers.Keys) host.PointerUp(id);
        _fingers.Clear();
        _keyTaps.Clear();
        Engine.RawInput.Held.Clear();
        if (_backgroundFrames > 0) { _backgroundFrames = 0; Engine.SetApplicationPaused(false); }
        host.Step(2);
    }

    void TapKey(Key key)
    {
        if (_keyTaps.TryAdd(key, 2)) Engine.RawInput.Held.Add(key);
    }

    void LiftFingers()
    {
        foreach (var (key, left) in _keyTaps.ToArray())
        {
            if (left > 1) { _keyTaps[key] = left - 1; continue; }
            _keyTaps.Remove(key);
            Engine.RawInput.Held.Remove(key);
        }
        foreach (var (id, left) in _fingers.ToArray())
            if (left <= 1) _lifting.Add(id);
            else _fingers[id] = left - 1;
        foreach (var id in _lifting)
        {
            host.PointerUp(id);
            _fingers.Remove(id);
        }
        _lifting.Clear();
    }

    void Tap(int holdFrames)
    {
        var controls = PressableControls();
        if (controls.Count == 0) return;
        var control = controls[random.Next(controls.Count)];
        int id = 0;
        while (_fingers.ContainsKey(id)) id++;
        host.PointerDown(host.CentreOf(control.Owner), id);
        _fingers[id] = holdFrames + 1; // the frame that sees the finger go down, then the hold
        Taps++;
    }

    void ChangeDrivingKeys()
    {
        var held = Engine.RawInput.Held;
        var key = DrivingKeys[random.Next(DrivingKeys.Length)];
        if (!held.Remove(key)) held.Add(key);
    }

    /// <summary>Every control on screen that a press at its centre would reach and that takes presses now.</summary>
    public List<Selectable> PressableControls()
    {
        var found = new List<Selectable>();
        foreach (var canvas in Engine.Ui.Canvases.ToArray())
        {
            if (!canvas.IsActiveAndEnabled) continue;
            // A nested canvas's controls are also its root canvas's children; each is taken once, in canvas order, so a seed replays the same game.
            foreach (var control in canvas.Owner.GetAllInChildren<Selectable>())
                if (control.IsInteractable && leaveAlone?.Contains(control.Owner.Name) != true && Engine.Ui.SelectableAt(host.CentreOf(control.Owner)) == control && !found.Contains(control)) found.Add(control);
        }
        return found;
    }
}
