using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>
/// While its panel is open the screen behind it takes no presses, keys included: the gamepad's shoulders turn the
/// settings' tabs, not the garage's cars under the dim.
/// </summary>
public sealed class BlocksBehind : Behaviour
{
    public CanvasGroup? behind;

    protected override void OnEnabled() { if (behind != null) behind.Interactable = false; }
    protected override void OnDisabled() { if (behind != null) behind.Interactable = true; }
}
