using System.Numerics;

namespace Ringway.Engine.Ui;

/// <summary>
/// A widget's place: its rectangle in its own units and the map from those units to screen pixels
/// (screen = Offset + Scale × local), which carries the canvas scale and every local scale above.
/// </summary>
internal readonly record struct UiFrame(Rect Local, Vector2 Offset, Vector2 Scale)
{
    public Rect Screen => new(Offset.X + Scale.X * Local.X, Offset.Y + Scale.Y * Local.Y, Scale.X * Local.Width, Scale.Y * Local.Height);

    /// <summary>The canvas root: the whole screen in canvas units.</summary>
    public static UiFrame Root(Canvas canvas, Vector2 screenSize)
    {
        float k = canvas.ScaleFor(screenSize);
        return new UiFrame(new Rect(0, 0, screenSize.X / k, screenSize.Y / k), Vector2.Zero, new Vector2(k));
    }

    /// <summary>A child's frame inside this one; <paramref name="extraScale"/> is a visual squeeze such as a held button's.</summary>
    public UiFrame Child(SceneObject child, float extraScale = 1f)
    {
        var rt = child.Get<RectTransform>();
        var s = new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y) * extraScale;
        if (rt == null) return s == Vector2.One ? this : Scaled(Local, Local.Center, s);
        var p = Local;
        var aMin = p.PointAt(rt.AnchorMin);
        var aMax = p.PointAt(rt.AnchorMax);
        var size = aMax - aMin + rt.SizeDelta;
        var pivot = aMin + (aMax - aMin) * rt.Pivot + rt.AnchoredPosition;
        var min = pivot - size * rt.Pivot;
        return Scaled(new Rect(min.X, min.Y, size.X, size.Y), pivot, s);
    }

    UiFrame Scaled(Rect local, Vector2 pivot, Vector2 s) => new(local, Offset + Scale * pivot * (Vector2.One - s), Scale * s);
}

internal static class UiLayout
{
    /// <summary>The nearest canvas on the object or above it that is itself under no canvas.</summary>
    public static Canvas? RootCanvas(SceneObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner.Get<Canvas>() is { } c) found = c;
        return found;
    }

    public static bool TryFrame(SceneObject obj, Vector2 screenSize, out UiFrame frame)
    {
        frame = default;
        var canvas = RootCanvas(obj);
        if (canvas == null) return false;
        frame = FrameOf(obj, canvas, screenSize);
        return true;
    }

    static UiFrame FrameOf(SceneObject obj, Canvas canvas, Vector2 screenSize) =>
        obj == canvas.Owner ? UiFrame.Root(canvas, screenSize) : FrameOf(obj.Transform.Parent!.Owner, canvas, screenSize).Child(obj);

    public static Rect ScreenRectOf(SceneObject obj, Vector2 screenSize) => TryFrame(obj, screenSize, out var f) ? f.Screen : default;
}
