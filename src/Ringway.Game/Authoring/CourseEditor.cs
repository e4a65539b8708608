using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Engine.Ui;
using Ringway.Game.Course;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Authoring;

/// <summary>
/// The level editor's hands: picks and drags markers with the mouse, adds and removes them, runs the course
/// builder's three operations, saves the course into the level file and starts a play-test. It shows the course
/// as a line through the markers in order, numbers them, and says on screen what each key does and what happened.
/// </summary>
public sealed class CourseEditor : Behaviour
{
    public static readonly (string Keys, string Action)[] Keys =
    [
        ("Right mouse", "hold and move the mouse to look around"),
        ("W A S D, Q E", "fly (Q down, E up); Shift flies faster"),
        ("Left mouse", "pick a marker and drag it over the track"),
        ("N", "new marker under the mouse, after the picked one"),
        ("Backspace, X", "remove the picked marker"),
        ("Up, Down", "raise or lower the picked marker"),
        ("P", "SetCheckPoints: the markers become the course and hide"),
        ("O", "CreateOldPoints: a cube for every ring of the course"),
        ("R", "RemoveRigidbody: take the bodies off the shown markers"),
        ("G", "drop the shown markers onto the track (gives them bodies)"),
        ("H", "show the hidden markers"),
        ("Ctrl+S", "save the course into the level file"),
        ("F5", "save and play-test; F5 there comes back here"),
        ("K", "high-resolution screenshot"),
        ("F1", "hide or show this list"),
    ];

    /// <summary>Half a unit cube: a marker resting on the track stands where a ring's centre usually is.</summary>
    public const float MarkerLift = 0.5f;
    public const float RaiseSpeed = 3f;
    const float RayLength = 2000f;

    static readonly Color StartColor = LevelManager.CurrentRingColor;
    static readonly Color PickedColor = Color.FromHex("FFB020");
    static readonly Color HoverColor = Color.FromHex("FFF3B0");
    static readonly Color HiddenLabel = new(0.75f, 0.75f, 0.75f, 0.7f);

    public EditSession? session;
    public string levelName = "";
    public CreateLevel_? builder;
    public Camera? view;
    public Text? status;
    public Transform? labels;
    public SceneObject? keysPanel;
    public Color lineColor = Color.White;

    SceneObject? _picked, _hovered;
    bool _dragging;
    Vector3 _dragOffset;
    float _dragHeight;
    string _message = "";
    readonly List<MeshRenderer> _segments = new();
    readonly List<Text> _labels = new();

    LevelManager Course => builder!.levelmanager_!;
    Transform Markers => builder!.Transform;

    protected override void OnFrame()
    {
        if (builder?.levelmanager_ == null || view == null || session == null) return;
        // A marker that was hidden (P) or taken away is no longer in hand.
        if (!_picked.IsAlive() || _picked.Transform.Parent != Markers || !_picked.ActiveSelf) _picked = null;
        HandlePointer();
        if (Input.IsHeld(Key.LeftControl) || Input.IsHeld(Key.RightControl))
        {
            if (Input.WasPressed(Key.S)) Save();
            return;
        }
        if (Input.WasPressed(Key.N)) AddMarker();
        if (Input.WasPressed(Key.Backspace) || Input.WasPressed(Key.X)) RemovePicked();
        if (Input.WasPressed(Key.P)) SetCheckPoints();
        if (Input.WasPressed(Key.O)) CreateOldPoints();
        if (Input.WasPressed(Key.R)) RemoveRigidbody();
        if (Input.WasPressed(Key.G)) Drop();
        if (Input.WasPressed(Key.H)) ShowHidden();
        if (Input.WasPressed(Key.F5)) PlayTest();
        if (Input.WasPressed(Key.F1)) keysPanel?.SetActive(!keysPanel.ActiveSelf);
        RaisePicked();
    }

    protected override void OnLateFrame()
    {
        if (builder?.levelmanager_ == null || view == null || session == null) return;
        ShowCourse();
        if (status != null) status.Value = StatusText();
    }

    // ---- The builder's operations, with what they did on screen

    void SetCheckPoints()
    {
        builder!.SetCheckPoints();
        Say($"SetCheckPoints: the course is now {Course.ringPosition.Count} rings, from the markers in order; they are hidden (H shows them)");
    }

    void CreateOldPoints()
    {
        int before = Markers.ChildCount;
        builder!.CreateOldPoints();
        Say($"CreateOldPoints: {Markers.ChildCount - before} cubes for the course, after the {before} markers already here");
    }

    void RemoveRigidbody()
    {
        int bodies = builder!.Owner.GetAllInChildren<Rigidbody>().Count;
        builder.RemoveRigidbody();
        Say($"RemoveRigidbody: {bodies} bodies taken off; the markers stay where they are");
    }

    void Drop()
    {
        int n = 0;
        foreach (var marker in Markers.Children)
            if (marker.Owner.ActiveSelf && marker.Owner.Get<Rigidbody>() == null) { marker.Owner.Add<Rigidbody>(); n++; }
        Say($"{n} markers dropping onto the track; R fixes them where they land");
    }

    void ShowHidden()
    {
        int n = 0;
        foreach (var marker in Markers.Children)
            if (!marker.Owner.ActiveSelf) { marker.Owner.SetActive(true); n++; }
        Say($"{n} hidden markers shown");
    }

    // ---- Saving and play-testing

    bool Save()
    {
        var course = Course.ringPosition;
        var problem = CourseFile.Save(session!.File, course);
        if (problem != null)
        {
            Log.Error($"The course of level {session.Level} was not saved: {problem}");
            Say("Not saved: " + problem);
            return false;
        }
        Log.Info($"Saved the course of level {session.Level} ({course.Count} rings) to {session.File}");
        Say($"Saved {course.Count} rings to {session.File}" + (MarkersDiffer() ? " (the markers have changes P has not taken yet)" : ""));
        return true;
    }

    void PlayTest()
    {
        // Leaving drops the markers, so changes the course has not taken would be lost without a word.
        if (MarkersDiffer()) { Say("The markers differ from the course: P makes them the course, then F5 plays it"); return; }
        if (Save()) Scenes.Load(session!.PlayScene);
    }

    bool MarkersDiffer()
    {
        var course = Course.ringPosition;
        if (course.Count != Markers.ChildCount) return true;
        for (int i = 0; i < course.Count; i++)
            if (Vector3.DistanceSquared(course[i], Markers.GetChild(i).Position) > 1e-8f) return true;
        return false;
    }

    // ---- Markers and the mouse

    void HandlePointer()
    {
        _hovered = MarkerAt(Input.MousePosition);
        if (!Input.TryGetPointer(0, out var pointer)) { EndDrag(); return; }
        switch (pointer.Phase)
        {
            case PointerPhase.Began:
                _picked = MarkerAt(pointer.Position);
                if (_picked == null) break;
                BeginDrag(pointer.Position);
                Say($"Marker {_picked.Transform.SiblingIndex} picked");
                break;
            case PointerPhase.Held:
                if (_dragging) DragTo(pointer.Position);
                break;
            case PointerPhase.Ended:
                if (!_dragging) break;
                DragTo(pointer.Position);
                EndDrag();
                if (_picked != null) Say($"Marker {_picked.Transform.SiblingIndex} moved to {Format(_picked.Transform.Position)}");
                break;
        }
    }

    void EndDrag() => _dragging = false;

    /// <summary>
    /// Holds on to the picked marker where it was caught: as the mouse moves, the marker keeps its offset from the
    /// point of the track under the mouse, so it slides over the track at the height it had above it.
    /// </summary>
    void BeginDrag(Vector2 screenPoint)
    {
        var at = _picked!.Transform.Position;
        _dragHeight = at.Y - MarkerLift;
        if (GroundPoint(screenPoint, _dragHeight) is not { } ground) return;
        _dragging = true;
        _dragHeight = ground.Y;
        _dragOffset = at - ground;
    }

    void DragTo(Vector2 screenPoint)
    {
        if (_picked == null || GroundPoint(screenPoint, _dragHeight) is not { } ground) return;
        _picked.Transform.Position = ground + _dragOffset;
        if (_picked.Get<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }

    /// <summary>What is under a screen point past the markers; over the open sky, the point at that height.</summary>
    Vector3? GroundPoint(Vector2 screenPoint, float height)
    {
        var (origin, direction) = Ray(screenPoint);
        if (Surface(origin, direction, out var hit)) return hit.Point;
        if (MathF.Abs(direction.Y) < 1e-4f) return null;
        float t = (height - origin.Y) / direction.Y;
        return t > 0 ? origin + direction * t : null;
    }

    void AddMarker()
    {
        var (origin, direction) = Ray(Input.MousePosition);
        var at = Surface(origin, direction, out var hit) ? hit.Point + Vector3.UnitY * MarkerLift : origin + direction * 20;
        var cube = Primitives.CreateCube(Owner.Scene!);
        cube.Transform.Position = at;
        cube.Transform.SetParent(Markers, keepWorld: true);
        if (_picked != null) cube.Transform.SetSiblingIndex(_picked.Transform.SiblingIndex + 1);
        _picked = cube;
        Say($"Marker {cube.Transform.SiblingIndex} added at {Format(at)}");
    }

    void RemovePicked()
    {
        if (_picked == null) { Say("Pick a marker first"); return; }
        int index = _picked.Transform.SiblingIndex;
        // Out of the course order at once, though the object itself goes at the end of the frame.
        _picked.Transform.SetParent(null);
        Destroy(_picked);
        _picked = null;
        _dragging = false;
        Say($"Marker {index} removed");
    }

    void RaisePicked()
    {
        if (_picked == null) return;
        float dir = (Input.IsHeld(Key.Up) ? 1 : 0) - (Input.IsHeld(Key.Down) ? 1 : 0);
        if (dir == 0) return;
        bool fast = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift);
        _picked.Transform.Position += Vector3.UnitY * dir * RaiseSpeed * (fast ? 4 : 1) * Time.UnscaledDeltaTime;
        if (_picked.Get<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
    }

    (Vector3 Origin, Vector3 Direction) Ray(Vector2 screenPoint) => view!.ScreenPointToRay(screenPoint, Engine.Ui.ScreenSize);

    /// <summary>The marker under a screen point: the direct child of the builder above the first collider the ray meets.</summary>
    SceneObject? MarkerAt(Vector2 screenPoint)
    {
        var (origin, direction) = Ray(screenPoint);
        if (!Owner.Scene!.Physics.Raycast(origin, direction, RayLength, out var hit)) return null;
        return MarkerOf(hit.Collider.Owner);
    }

    SceneObject? MarkerOf(SceneObject obj)
    {
        for (var t = obj.Transform; t.Parent != null; t = t.Parent)
            if (t.Parent == Markers) return t.Owner;
        return null;
    }

    /// <summary>The first thing along a ray that is not a marker; a ray starting inside a marker passes out of it.</summary>
    bool Surface(Vector3 origin, Vector3 direction, out RaycastHit hit)
    {
        var physics = Owner.Scene!.Physics;
        for (int i = 0; i < 16; i++)
        {
            if (!physics.Raycast(origin, direction, RayLength, out hit)) return false;
            if (MarkerOf(hit.Collider.Owner) == null) return true;
            origin = hit.Point + direction * 1e-3f;
        }
        hit = default;
        return false;
    }

    // ---- What the editor shows

    void ShowCourse()
    {
        int n = Markers.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var marker = Markers.GetChild(i).Owner;
            if (marker.Get<MeshRenderer>() is { } look)
                look.Color = marker == _picked ? PickedColor : marker == _hovered ? HoverColor : i == 0 ? StartColor : Color.White;
        }
        for (int i = 0; i < Math.Max(n - 1, _segments.Count); i++)
        {
            bool used = i < n - 1;
            if (used && i >= _segments.Count) _segments.Add(NewSegment());
            var segment = _segments[i];
            var a = used ? Markers.GetChild(i).Position : default;
            var b = used ? Markers.GetChild(i + 1).Position : default;
            float length = Vector3.Distance(a, b);
            segment.Owner.SetActive(used && length > 1e-3f);
            if (!segment.Owner.ActiveSelf) continue;
            segment.Transform.Position = (a + b) / 2;
            segment.Transform.Rotation = Rotations.LookRotation(b - a, Vector3.UnitY);
            segment.Transform.LocalScale = new Vector3(0.15f, 0.15f, length);
        }
        ShowLabels(n);
    }

    MeshRenderer NewSegment()
    {
        var segment = Owner.Scene!.Create("Course Line");
        return segment.Add<MeshRenderer>(r => { r.Mesh = Meshes.Box(); r.Color = lineColor; r.Emissive = 0.5f; });
    }

    /// <summary>Each marker's place in the course, over it on screen; hidden markers in grey.</summary>
    void ShowLabels(int n)
    {
        if (labels == null) return;
        var canvas = labels.Owner.GetInParents<Canvas>();
        var screen = Engine.Ui.ScreenSize;
        float scale = canvas?.ScaleFor(screen) ?? 1f;
        for (int i = 0; i < Math.Max(n, _labels.Count); i++)
        {
            if (i >= _labels.Count) _labels.Add(UiKit.Label(labels.Owner, "Marker Label", "", 22, Anchors.TopLeft, Vector2.Zero, new Vector2(60, 30), bold: false, alignment: TextAlignment.TopLeft));
            var label = _labels[i];
            var at = i < n ? view!.WorldToScreenPoint(Markers.GetChild(i).Position + Vector3.UnitY * 1.3f, screen) : default;
            bool shown = i < n && at.Z > view!.Near;
            label.Owner.SetActive(shown);
            if (!shown) continue;
            var marker = Markers.GetChild(i).Owner;
            label.Value = i.ToString(CultureInfo.InvariantCulture);
            label.Color = marker.ActiveSelf ? Color.White : HiddenLabel;
            label.Alignment = TextAlignment.Center;
            label.Owner.Get<RectTransform>()!.Place(Anchors.TopLeft, new Vector2(at.X, at.Y) / scale, new Vector2(60, 30), Anchors.Center);
        }
    }

    string StatusText()
    {
        int hidden = 0;
        foreach (var m in Markers.Children) if (!m.Owner.ActiveSelf) hidden++;
        var line = $"{Markers.ChildCount} markers ({hidden} hidden), course of {Course.ringPosition.Count} rings" +
                   (MarkersDiffer() ? " - the markers differ from the course: P takes them" : "");
        return $"Level {session!.Level} \"{levelName}\": {session.File}\n{line}\n{_message}";
    }

    /// <summary>Shows what was done on screen and keeps it in the log, a record of the editing session.</summary>
    void Say(string message)
    {
        _message = message;
        Log.Info("Editor: " + message);
    }

    static string Format(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})");
}
