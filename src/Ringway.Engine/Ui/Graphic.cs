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
    public Text() => RaycastTarget = false;

    [field: Copied] public string Value { get; set; } = "";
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
