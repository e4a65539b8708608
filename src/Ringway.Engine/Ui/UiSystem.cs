using System.Numerics;

namespace Ringway.Engine.Ui;

/// <summary>One widget to draw: its screen rectangle, its colour with group fades and control tints applied, and
/// the screen pixels per canvas unit at that widget (for text sizes and corner radii).</summary>
public readonly record struct UiDrawItem(Graphic Graphic, Rect Rect, Color Color, float Scale);

/// <summary>
/// The engine's widget system: lays out the canvases, hit-tests pointers against them right after each input
/// snapshot, presses controls and delivers their events, and hands hosts the list of widgets to draw.
/// Hit-testing lives here, not in a host, so a test's scripted touch takes exactly the path a finger does.
/// </summary>
public sealed class UiSystem
{
    readonly GameEngine _engine;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    readonly List<Selectable> _selectables = new();
    readonly List<Selectable> _scratch = new();
    readonly Dictionary<int, Selectable> _captured = new();
    readonly HashSet<int> _overUi = new();
    readonly List<int> _gone = new();
    readonly List<Node> _nodes = new();
    int _nodesFrame = -1;

    readonly record struct Node(Graphic Graphic, Rect Rect, Color Color, float Scale, bool Blocks);

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        engine.InputTaken += OnInputTaken;
    }

    /// <summary>The screen size of this frame's input snapshot, in pixels.</summary>
    public Vector2 ScreenSize => _engine.Input.ScreenSize;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The topmost widget that takes pointers at that screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var nodes = HitNodes();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Blocks && n.Graphic.RaycastTarget && n.Rect.Contains(screenPoint)) return n.Graphic;
        }
        return null;
    }

    /// <summary>The control a press at that point would go to (interactable or not), or null.</summary>
    public Selectable? SelectableAt(Vector2 screenPoint) => Raycast(screenPoint) is { } g ? ControlOf(g.Owner) : null;

    /// <summary>True while the pointer that went down over a widget stays down: the scene should not also take it.</summary>
    public bool IsPointerOverUi(int pointerId) => _overUi.Contains(pointerId);

    /// <summary>Fills <paramref name="into"/> with the widgets to draw this frame, back to front.</summary>
    public void BuildDrawList(List<UiDrawItem> into)
    {
        into.Clear();
        _nodes.Clear();
        Collect(visual: true);
        foreach (var n in _nodes) into.Add(new UiDrawItem(n.Graphic, n.Rect, n.Color, n.Scale));
        _nodesFrame = -1; // the visual layout squeezes held buttons; hit tests use the true one
    }

    internal void Register(Canvas c) => _canvases.Add(c);
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void Register(Selectable s) => _selectables.Add(s);

    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        foreach (var (id, sel) in _captured)
            if (sel == s) _gone.Add(id);
        foreach (var id in _gone) _captured.Remove(id);
        _gone.Clear();
    }

    static Selectable? ControlOf(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.Owner.Get<Selectable>() is { } s) return s;
            if (t.Owner.Get<Canvas>() != null) break;
        }
        return null;
    }

    void OnInputTaken()
    {
        var input = _engine.Input;
        var pointers = input.Pointers;

        // A pointer that vanished without an end (the window lost the mouse) lets go without a click.
        foreach (var id in _captured.Keys)
        {
            bool present = false;
            foreach (var p in pointers) if (p.Id == id) { present = true; break; }
            if (!present) _gone.Add(id);
        }
        foreach (var id in _gone) { _captured.Remove(id, out var s); s?.PointerUp(id, over: false); _overUi.Remove(id); }
        _gone.Clear();

        foreach (var p in pointers)
        {
            switch (p.Phase)
            {
                case PointerPhase.Began:
                    if (_captured.Remove(p.Id, out var stale)) stale.PointerUp(p.Id, over: false);
                    var hit = Raycast(p.Position);
                    if (hit != null) _overUi.Add(p.Id); else _overUi.Remove(p.Id);
                    if (hit != null && ControlOf(hit.Owner) is { } control && control.IsInteractable)
                    {
                        _captured[p.Id] = control;
                        control.PointerDown(p.Id, p.Position);
                    }
                    break;
                case PointerPhase.Held:
                    if (_captured.TryGetValue(p.Id, out var held))
                    {
                        if (held.IsInteractable) held.PointerMove(p.Id, p.Position);
                        else { _captured.Remove(p.Id); held.PointerUp(p.Id, over: false); }
                    }
                    break;
                case PointerPhase.Ended:
                    if (_captured.Remove(p.Id, out var pressed))
                    {
                        bool over = pressed.IsInteractable && SelectableAt(p.Position) == pressed;
                        pressed.PointerUp(p.Id, over);
                    }
                    _overUi.Remove(p.Id);
                    break;
            }
        }

        _scratch.Clear();
        _scratch.AddRange(_selectables);
        float step = _engine.Time.UnscaledDeltaTime / 0.06f;
        foreach (var s in _scratch)
        {
            if (s.Keys.Count > 0) UpdateKeys(s, input);
            float target = s.IsPressed ? 1f : 0f;
            s.PressVisual = s.PressVisual < target ? MathF.Min(target, s.PressVisual + step) : MathF.Max(target, s.PressVisual - step);
        }
    }

    // A key press starts only on the frame the key goes down, so a key still held from the last screen
    // (Enter on a menu that loads the next one) does not press a control that has just appeared.
    // Whether the control takes input is asked only when a key is down or held: that walks up to its canvas,
    // and the driving screen's buttons are looked at so every frame.
    static void UpdateKeys(Selectable s, InputState input)
    {
        bool down = false, held = false;
        foreach (var k in s.Keys)
        {
            if (input.WasPressed(k)) down = true;
            if (input.IsHeld(k)) held = true;
        }
        if (!s.KeyHeld)
        {
            if (down && s.IsInteractable) s.SetKeyHeld(true);
        }
        else if (!s.IsInteractable) s.CancelKey();
        else if (!held) s.SetKeyHeld(false);
    }

    List<Node> HitNodes()
    {
        int frame = (int)_engine.Time.FrameCount;
        if (_nodesFrame != frame)
        {
            _nodes.Clear();
            Collect(visual: false);
            _nodesFrame = frame;
        }
        return _nodes;
    }

    void Collect(bool visual)
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && UiLayout.RootCanvas(c.Owner) == c) _sorted.Add(c);
        // Stable, so canvases of equal order draw in the order they were enabled; an insertion sort of the few
        // canvases, in place, as this runs every frame.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i;
            for (; j > 0 && _sorted[j - 1].SortOrder > c.SortOrder; j--) _sorted[j] = _sorted[j - 1];
            _sorted[j] = c;
        }
        foreach (var c in _sorted) Visit(c.Owner, UiFrame.Root(c, ScreenSize), 1f, true, visual);
    }

    void Visit(SceneObject obj, UiFrame frame, float alpha, bool blocks, bool visual)
    {
        if (obj.Get<CanvasGroup>() is { } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
        }
        var components = obj.Components;
        Selectable? control = null;
        // Indexed: a foreach over the interface would box its enumerator for every widget, every frame.
        for (int i = 0; i < components.Count; i++) if (components[i] is Selectable s && !s.IsDestroyed) { control = s; break; }
        var rect = frame.Screen;
        float scale = MathF.Min(frame.Scale.X, frame.Scale.Y);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            var color = g.Color;
            if (control != null) color = Tint(color, control);
            _nodes.Add(new Node(g, rect, color with { A = color.A * alpha }, scale, blocks));
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            float squeeze = 1f;
            if (visual && child.Get<Button>() is { } b && b.PressVisual > 0) squeeze = 1 + (b.PressScale - 1) * b.PressVisual;
            Visit(child, frame.Child(child, squeeze), alpha, blocks, visual);
        }
    }

    /// <summary>Held controls darken; controls that cannot be used are greyed and faded.</summary>
    static Color Tint(Color c, Selectable s)
    {
        if (!s.IsInteractable) return new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A * 0.55f);
        float k = 1 - 0.2f * s.PressVisual;
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }
}
