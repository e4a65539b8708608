using System.Numerics;

namespace Ringway.Engine.Ui;

/// <summary>Anchor points on a parent rectangle; X runs right and Y runs down, so (0, 0) is the top left.</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}

/// <summary>
/// Where a widget sits in its parent's rectangle, in canvas units. Each corner of the anchor box is a fraction
/// of the parent (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>); the widget's size is the anchor box plus
/// <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits <see cref="AnchoredPosition"/> away from the same
/// fraction of the anchor box. The anchored position is the transform's local X and Y, and the transform's local
/// scale scales the widget and its children about the pivot, so animations of either move widgets too.
/// An object under a canvas without this component fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    [field: Copied] public Vector2 AnchorMin { get; set; } = Anchors.Center;
    [field: Copied] public Vector2 AnchorMax { get; set; } = Anchors.Center;
    [field: Copied] public Vector2 Pivot { get; set; } = Anchors.Center;
    [field: Copied] public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>Pins the widget at one anchor point with a fixed size; the pivot defaults to the anchor, so offsets point inward.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Anchors.TopLeft;
        AnchorMax = Anchors.BottomRight;
        Pivot = Anchors.Center;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>The widget's rectangle in screen pixels on the current screen; empty when it is not under a canvas.</summary>
    public Rect ScreenRect => UiLayout.ScreenRectOf(Owner, Engine.Ui.ScreenSize);

    /// <summary>The widget's rectangle in screen pixels on a screen of that size.</summary>
    public Rect GetScreenRect(Vector2 screenSize) => UiLayout.ScreenRectOf(Owner, screenSize);
}
