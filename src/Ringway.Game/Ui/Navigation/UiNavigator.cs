using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Ui.Navigation;

/// <summary>
/// Keyboard and gamepad control of a scene's screens, one per scene. Focus moves between the controls of the
/// top <see cref="FocusScope"/> with the arrow keys, the d-pad or Tab, and a ring shows where it is; Enter or A
/// presses the focused control and Escape or B its scope's back button, exactly as a finger would (the widgets
/// take the keys through their own key bindings, so presses animate and click like touches). The ring appears
/// with the first navigation key and hides again when the mouse or a finger goes down. Left and right on a focused
/// slider move its value instead of the focus.
/// </summary>
public sealed class UiNavigator : Behaviour
{
    public static readonly Key[] PressKeys = [Key.Enter, Key.GamepadA];
    public static readonly Key[] BackKeys = [Key.Escape, Key.GamepadB];
    static readonly Key[] Up = [Key.Up, Key.GamepadUp], Down = [Key.Down, Key.GamepadDown];
    static readonly Key[] Left = [Key.Left, Key.GamepadLeft], Right = [Key.Right, Key.GamepadRight];

    const int RingSortOrder = 900;
    const float RingThickness = 5, RingGap = 5;
    /// <summary>The share of a slider's range one press of left or right moves it.</summary>
    const float SliderStep = 0.05f;

    readonly List<FocusScope> _scopes = new();
    readonly Dictionary<FocusScope, Selectable> _remembered = new();
    int _objectsSeen = -1;
    FocusScope? _top;
    Selectable? _focus, _pressBound, _backBound;
    Key[] _pressKeys = PressKeys, _backKeys = BackKeys;
    bool _showing;
    SceneObject? _ringCanvas;
    RectTransform? _ring;
    CanvasGroup? _ringGroup;

    /// <summary>The focused control of the top scope, or null.</summary>
    public Selectable? Focused => _focus;

    /// <summary>Whether the focus ring is shown (keyboard or gamepad in use).</summary>
    public bool RingShown => _showing;

    protected override void OnStart() => BuildRing();

    protected override void OnDisabled()
    {
        Bind(ref _pressBound, ref _pressKeys, null, PressKeys);
        Bind(ref _backBound, ref _backKeys, null, BackKeys);
    }

    protected override void OnFrame()
    {
        FindScopes();
        var top = TopScope();
        if (top != _top)
        {
            if (_top.IsAlive() && _focus.IsAlive()) _remembered[_top] = _focus;
            _top = top;
            _focus = top != null && _remembered.TryGetValue(top, out var back) && Usable(back, top) ? back : FirstFocus(top);
        }

        foreach (var p in Input.Pointers)
            if (p.Phase == PointerPhase.Began) _showing = false;

        var move = MoveAsked();
        if (_showing && _focus is Slider { IsInteractable: true } slider && NudgeAsked() is int nudge and not 0)
        {
            slider.NormalizedValue += nudge * SliderStep;
            move = null;
        }
        if (top is { navigation: false }) _showing = false;
        // The first key only shows the ring where focus is, so nothing is pressed or left unseen.
        else if (!_showing) _showing = move != null || AnyPressed(PressKeys);
        // Focus stays put while a press key is down, so a held key never lets go over another control.
        else if (top != null && !AnyHeld(PressKeys))
        {
            if (!Usable(_focus, top)) _focus = Nearest(top, _focus);
            if (move != null) _focus = move(top) ?? _focus;
        }

        Bind(ref _pressBound, ref _pressKeys, _showing ? _focus : null, PressKeys);
        Bind(ref _backBound, ref _backKeys, top?.backButton, top?.backKeys ?? BackKeys);
        ShowRing();
    }

    void FindScopes()
    {
        var scene = Engine.ActiveScene;
        if (scene == null || scene.Objects.Count == _objectsSeen) return;
        _objectsSeen = scene.Objects.Count;
        _scopes.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++) // by index: objects come and go mid-drive, and a foreach over the list's interface allocates
            if (objects[i].Get<FocusScope>() is { } s) _scopes.Add(s);
    }

    FocusScope? TopScope()
    {
        FocusScope? top = null;
        foreach (var s in _scopes)
            if (s.IsActiveAndEnabled && (top == null || s.IsAbove(top))) top = s;
        return top;
    }

    Func<FocusScope, Selectable?>? MoveAsked()
    {
        if (AnyPressed(Up)) return s => Toward(s, new Vector2(0, -1));
        if (AnyPressed(Down)) return s => Toward(s, new Vector2(0, 1));
        if (AnyPressed(Left)) return s => Toward(s, new Vector2(-1, 0));
        if (AnyPressed(Right)) return s => Toward(s, new Vector2(1, 0));
        if (Input.WasPressed(Key.Tab))
        {
            int step = Input.IsHeld(Key.LeftShift) || Input.IsHeld(Key.RightShift) ? -1 : 1;
            return s => Cycle(s, step);
        }
        return null;
    }

    int NudgeAsked() => AnyPressed(Right) ? 1 : AnyPressed(Left) ? -1 : 0;

    bool AnyPressed(Key[] keys)
    {
        foreach (var k in keys) if (Input.WasPressed(k)) return true;
        return false;
    }

    bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys) if (Input.IsHeld(k)) return true;
        return false;
    }

    /// <summary>The usable controls of a scope in child order, leaving out those of scopes nested in it.</summary>
    static List<Selectable> ControlsOf(FocusScope scope)
    {
        var all = scope.SceneObject.GetAllInChildren<Selectable>();
        all.RemoveAll(s => !Usable(s, scope));
        return all;
    }

    static bool Usable(Selectable? s, FocusScope scope) =>
        s.IsAlive() && s.IsInteractable && s.Owner.GetInParents<FocusScope>() == scope && s.Owner.Get<RectTransform>() is { } r && r.ScreenRect.Width > 0;

    static Selectable? FirstFocus(FocusScope? scope)
    {
        if (scope == null) return null;
        if (Usable(scope.firstFocus, scope)) return scope.firstFocus;
        var controls = ControlsOf(scope);
        return controls.Count > 0 ? controls[0] : null;
    }

    static Rect RectOf(Selectable s) => s.Owner.Get<RectTransform>()!.ScreenRect;

    /// <summary>
    /// The nearest control in a direction. Sideways distance counts double and is measured between the edges,
    /// so a control in the same row or column (however wide) wins over a nearer one off to the side.
    /// </summary>
    Selectable? Toward(FocusScope scope, Vector2 direction)
    {
        if (_focus == null) return FirstFocus(scope);
        var from = RectOf(_focus);
        var side = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in ControlsOf(scope))
        {
            if (s == _focus) continue;
            var to = RectOf(s);
            // Only controls wholly past the middle of this one count as lying that way.
            float near = MathF.Min(Vector2.Dot(to.Min, direction), Vector2.Dot(to.Max, direction));
            if (near < Vector2.Dot(from.Center, direction)) continue;
            float along = Vector2.Dot(to.Center - from.Center, direction);
            float gap = MathF.Max(0, MathF.Max(Vector2.Dot(to.Min - from.Max, side), Vector2.Dot(from.Min - to.Max, side)));
            float score = along + 2 * gap;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    Selectable? Cycle(FocusScope scope, int step)
    {
        var controls = ControlsOf(scope);
        if (controls.Count == 0) return null;
        int i = _focus != null ? controls.IndexOf(_focus) : -1;
        if (i < 0) return controls[0];
        return controls[((i + step) % controls.Count + controls.Count) % controls.Count];
    }

    /// <summary>When the focused control goes away or turns off, the one closest to where it was.</summary>
    static Selectable? Nearest(FocusScope scope, Selectable? gone)
    {
        if (gone == null || !gone.IsAlive() || gone.Owner.Get<RectTransform>() is not { } r || r.ScreenRect.Width <= 0) return FirstFocus(scope);
        var from = r.ScreenRect.Center;
        Selectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var s in ControlsOf(scope))
        {
            float d = Vector2.DistanceSquared(RectOf(s).Center, from);
            if (d < bestDistance) { bestDistance = d; best = s; }
        }
        return best;
    }

    /// <summary>Moves a set of keys from the control that has them to <paramref name="to"/>.</summary>
    static void Bind(ref Selectable? bound, ref Key[] boundKeys, Selectable? to, Key[] keys)
    {
        if (bound == to && boundKeys == keys) return;
        if (bound.IsAlive()) foreach (var k in boundKeys) bound.Keys.Remove(k);
        bound = to;
        boundKeys = keys;
        if (to != null) foreach (var k in keys) if (!to.Keys.Contains(k)) to.Keys.Add(k);
    }

    void BuildRing()
    {
        var scene = Engine.ActiveScene;
        if (scene == null) return;
        _ringCanvas = UiKit.Canvas(scene, "Focus Ring", RingSortOrder);
        var ring = UiKit.Node(_ringCanvas, "Ring", Anchors.TopLeft, Vector2.Zero, Vector2.One, Anchors.TopLeft);
        _ring = ring.Get<RectTransform>();
        _ringGroup = ring.Add<CanvasGroup>(g => g.BlocksRaycasts = false);
        float t = RingThickness, g = RingGap;
        Bar(ring, "Top", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 1), new Vector2(0, -g), new Vector2(2 * (g + t), t));
        Bar(ring, "Bottom", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0), new Vector2(0, g), new Vector2(2 * (g + t), t));
        Bar(ring, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0.5f), new Vector2(-g, 0), new Vector2(t, 2 * g));
        Bar(ring, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(g, 0), new Vector2(t, 2 * g));
        _ringCanvas.SetActive(false);
    }

    static void Bar(SceneObject ring, string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var bar = new SceneObject(name);
        bar.Transform.SetParent(ring.Transform, keepWorld: false);
        bar.Add<RectTransform>(r => { r.AnchorMin = min; r.AnchorMax = max; r.Pivot = pivot; r.AnchoredPosition = position; r.SizeDelta = sizeDelta; });
        UiKit.Paint(bar, Palette.Focus, RingThickness / 2);
    }

    void ShowRing()
    {
        if (_ringCanvas == null || _ring == null) return;
        bool show = _showing && _focus.IsAlive() && _focus.Owner.ActiveInHierarchy;
        if (_ringCanvas.ActiveSelf != show) _ringCanvas.SetActive(show);
        if (!show) return;
        float k = _ringCanvas.Get<Canvas>()!.ScaleFactor;
        var rect = _focus!.Owner.Get<RectTransform>()!.ScreenRect;
        _ring.AnchoredPosition = rect.Min / k;
        _ring.SizeDelta = rect.Size / k;
        _ringGroup!.Alpha = 0.75f + 0.25f * MathF.Sin((float)Time.RealNow * 6f);
    }
}
