using System.Numerics;

namespace Ringway.Engine.Ui;

/// <summary>
/// A control that pointers and keys can press. It is pressed while any pointer that went down on it stays down,
/// or while one of its <see cref="Keys"/> is held; a press ends without a click when the control stops being
/// interactable or is disabled, so nothing stays held by a control that is gone.
/// </summary>
public abstract class Selectable : Component
{
    readonly HashSet<int> _pointers = new();
    bool _keyHeld;
    internal float PressVisual;

    [field: Copied] public bool Interactable { get; set; } = true;

    /// <summary>Keys that press this control as a finger would (the desktop's keyboard and gamepad bindings).</summary>
    [field: Copied] public List<Key> Keys { get; private set; } = new();

    public bool IsPressed => _pointers.Count > 0 || _keyHeld;

    /// <summary>Interactable itself, enabled, active, and under no canvas group that is not interactable.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.Owner.Get<CanvasGroup>() is { Interactable: false }) return false;
                if (t.Owner.Get<Canvas>() != null) break;
            }
            return true;
        }
    }

    /// <summary>The press state changed (first pointer or key down, last one up).</summary>
    protected virtual void OnPressChanged(bool pressed) { }

    /// <summary>A completed press: released over the control, or its key let go.</summary>
    protected virtual void OnClick() { }

    /// <summary>A pointer that pressed this control is at a new position (also called at the press).</summary>
    protected virtual void OnPointerAt(Vector2 screenPoint) { }

    internal void PointerDown(int id, Vector2 at)
    {
        bool was = IsPressed;
        _pointers.Add(id);
        OnPointerAt(at);
        if (!was) OnPressChanged(true);
    }

    internal void PointerMove(int id, Vector2 at)
    {
        if (_pointers.Contains(id)) OnPointerAt(at);
    }

    internal void PointerUp(int id, bool over)
    {
        if (!_pointers.Remove(id)) return;
        if (!IsPressed) OnPressChanged(false);
        if (over) OnClick();
    }

    internal bool KeyHeld => _keyHeld;

    /// <summary>A key press starts, or ends with a click.</summary>
    internal void SetKeyHeld(bool held)
    {
        if (held == _keyHeld) return;
        bool was = IsPressed;
        _keyHeld = held;
        if (was != IsPressed) OnPressChanged(IsPressed);
        if (!held) OnClick();
    }

    /// <summary>A key press ends without a click.</summary>
    internal void CancelKey()
    {
        if (!_keyHeld) return;
        _keyHeld = false;
        if (!IsPressed) OnPressChanged(false);
    }

    /// <summary>Ends every press without a click.</summary>
    internal void CancelPresses()
    {
        if (!IsPressed) return;
        _pointers.Clear();
        _keyHeld = false;
        OnPressChanged(false);
    }

    protected internal override void OnEnabled() => Engine.Ui.Register(this);

    protected internal override void OnDisabled()
    {
        CancelPresses();
        EngineOrNull?.Ui.Unregister(this);
    }
}

/// <summary>
/// A push button: <see cref="Click"/> when a press ends over it, and <see cref="Pressed"/> and <see cref="Released"/>
/// for controls that act while held, such as pedals.
/// </summary>
public sealed class Button : Selectable
{
    [field: Copied] public UiEvent Click { get; private set; } = new();
    [field: Copied] public UiEvent Pressed { get; private set; } = new();
    [field: Copied] public UiEvent Released { get; private set; } = new();

    /// <summary>How far the button shrinks while held, the short press animation (1 for none).</summary>
    [field: Copied] public float PressScale { get; set; } = 0.94f;

    public Button OnClick(Action handler) { Click.Add(handler); return this; }
    public Button OnPress(Action handler) { Pressed.Add(handler); return this; }
    public Button OnRelease(Action handler) { Released.Add(handler); return this; }

    protected override void OnPressChanged(bool pressed) => (pressed ? Pressed : Released).Invoke(this, pressed ? "press" : "release");
    protected override void OnClick() => Click.Invoke(this, "click");
}

/// <summary>An on/off switch: a click flips it; <see cref="Checkmark"/> shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    [Copied] bool _isOn;

    [field: Copied] public UiEvent<bool> Changed { get; private set; } = new();
    [field: Copied] public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            Changed.Invoke(this, value, "change");
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }

    protected override void OnClick() => IsOn = !IsOn;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (Checkmark != null) Checkmark.Enabled = _isOn;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by dragging across the slider or from
/// code; its <see cref="FillImage"/> shows the value as a fill and its <see cref="Handle"/> follows it.
/// A meter is a slider whose parts are not raycast targets.
/// </summary>
public sealed class Slider : Selectable
{
    [Copied] float _value;

    [field: Copied] public float MinValue { get; set; }
    [field: Copied] public float MaxValue { get; set; } = 1f;
    [field: Copied] public bool WholeNumbers { get; set; }
    [field: Copied] public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    [field: Copied] public Image? FillImage { get; set; }
    [field: Copied] public RectTransform? Handle { get; set; }
    [field: Copied] public UiEvent<float> Changed { get; private set; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var before = _value;
            SetValueWithoutNotify(value);
            if (_value != before) Changed.Invoke(this, _value, "change");
        }
    }

    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value)
    {
        if (!float.IsFinite(value)) return;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        _value = value;
        ShowValue();
    }

    void ShowValue()
    {
        float n = NormalizedValue;
        if (FillImage != null)
        {
            FillImage.FillAmount = n;
            FillImage.Fill = Direction switch
            {
                SliderDirection.RightToLeft => FillDirection.RightToLeft,
                SliderDirection.TopToBottom => FillDirection.TopToBottom,
                SliderDirection.BottomToTop => FillDirection.BottomToTop,
                _ => FillDirection.LeftToRight,
            };
        }
        if (Handle != null)
        {
            var a = Direction switch
            {
                SliderDirection.RightToLeft => new Vector2(1 - n, 0.5f),
                SliderDirection.TopToBottom => new Vector2(0.5f, n),
                SliderDirection.BottomToTop => new Vector2(0.5f, 1 - n),
                _ => new Vector2(n, 0.5f),
            };
            Handle.AnchorMin = Handle.AnchorMax = a;
        }
    }

    protected override void OnPointerAt(Vector2 screenPoint)
    {
        var r = UiLayout.ScreenRectOf(Owner, Engine.Ui.ScreenSize);
        if (r.Width <= 0 || r.Height <= 0) return;
        float fx = (screenPoint.X - r.X) / r.Width, fy = (screenPoint.Y - r.Y) / r.Height;
        NormalizedValue = Direction switch
        {
            SliderDirection.RightToLeft => 1 - fx,
            SliderDirection.TopToBottom => fy,
            SliderDirection.BottomToTop => 1 - fy,
            _ => fx,
        };
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        ShowValue();
    }
}
