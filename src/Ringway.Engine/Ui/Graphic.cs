namespace Ringway.Engine.Ui;

/// <summary>A widget that draws: a text or an image, in a colour, drawn after its parent and before its children.</summary>
public abstract class Graphic : Component
{
    [field: Copied] public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit it: a hit goes to the nearest control on it or above it, and blocks what lies below.</summary>
    [field: Copied] public bool RaycastTarget { get; set; } = true;

    /// <summary>A soft dark shadow below it, which lifts buttons and keeps text readable over the scene.</summary>
    [field: Copied] public bool Shadow { get; set; }
}

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line or lines of text in the bundled font, sized in canvas units.</summary>
public sealed class Text : Graphic
{
    [Copied] string? _value = "";
    char[]? _chars;
    int _length;

    public Text() => RaycastTarget = false;

    public string Value
    {
        // Characters given to SetValue become a string only when one is asked for.
        get => _value ??= new string(_chars!, 0, _length);
        set => _value = value ?? "";
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _value != null ? _value.AsSpan() : new ReadOnlySpan<char>(_chars, 0, _length);

    /// <summary>
    /// Shows these characters without making a string, for a display that changes in play (a stunt's name, a
    /// score). Room for them is made the first time, or ahead with <see cref="Reserve"/>.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, 2 * (_chars?.Length ?? 16))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _value = null;
    }

    /// <summary>Makes room for <paramref name="characters"/> ahead, so that <see cref="SetValue"/> in play allocates nothing.</summary>
    public void Reserve(int characters)
    {
        if ((_chars?.Length ?? 0) >= characters) return;
        var room = new char[characters];
        if (_value == null) Chars.CopyTo(room); // shown from the room: keep it; a string shown needs none
        _chars = room;
    }

    // A copy starts with no characters of its own: it shows its source's text as a string.
    protected internal override void OnCopied(Component source) => _value = ((Text)source).Value;

    [field: Copied] public float Size { get; set; } = 32f;
    [field: Copied] public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    [field: Copied] public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the widget's width.</summary>
    [field: Copied] public bool Wrap { get; set; }

    /// <summary>A dark rim round every glyph, so white text reads over snow, checker pads and bright sky alike.</summary>
    [field: Copied] public bool Outline { get; set; }
}

public enum FillDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop, Radial }

/// <summary>
/// A rectangle in a colour, with rounded corners, or a picture tinted by the colour. <see cref="FillAmount"/>
/// below 1 shows only that share of it, from the side <see cref="Fill"/> names: meters, progress bars, timers.
/// </summary>
public sealed class Image : Graphic
{
    [Copied] float _fill = 1f;

    public float FillAmount { get => _fill; set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }

    [field: Copied] public FillDirection Fill { get; set; } = FillDirection.LeftToRight;
    [field: Copied] public Picture? Picture { get; set; }

    /// <summary>Corner radius in canvas units; more than half the shorter side makes a pill or a circle.</summary>
    [field: Copied] public float CornerRadius { get; set; }

    /// <summary>Fits the picture inside the widget without stretching it.</summary>
    [field: Copied] public bool PreserveAspect { get; set; }
}
