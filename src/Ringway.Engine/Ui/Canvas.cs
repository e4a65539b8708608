using System.Numerics;

namespace Ringway.Engine.Ui;

/// <summary>
/// The root of a screen layout. Widgets are laid out in canvas units on a reference resolution that is scaled to
/// the window: matching the width (0), the height (1) or a blend between (on a log scale, so 0.5 treats a window
/// twice as wide and one twice as tall alike). Canvases draw in order of <see cref="SortOrder"/>, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    [field: Copied] public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    [field: Copied] public float MatchWidthOrHeight { get; set; } = 0.5f;
    [field: Copied] public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit on a screen of that size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        float logW = MathF.Log2(screenSize.X / ReferenceResolution.X), logH = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>Screen pixels per canvas unit on the current screen.</summary>
    public float ScaleFactor => ScaleFor(Engine.Ui.ScreenSize);

    protected internal override void OnEnabled() => Engine.Ui.Register(this);
    protected internal override void OnDisabled() => EngineOrNull?.Ui.Unregister(this);
}

/// <summary>
/// Fades and locks a widget and everything under it: alphas multiply down the tree, and one group that is not
/// interactable makes every control below it ignore input (it still blocks the pointer while it blocks raycasts).
/// </summary>
public sealed class CanvasGroup : Component
{
    [field: Copied] public float Alpha { get; set; } = 1f;
    [field: Copied] public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through to whatever lies below.</summary>
    [field: Copied] public bool BlocksRaycasts { get; set; } = true;
}
