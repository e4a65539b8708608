using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>The level screen's page dots: the first lit while the first page's buttons are shown, the second otherwise.</summary>
public sealed class PageDots : Behaviour
{
    public SceneObject? levelButtons;
    public Image? first, second;
    public Color lit = Color.White;
    public Color dim = Color.Grey;

    protected override void OnLateFrame()
    {
        if (levelButtons == null || levelButtons.Transform.ChildCount == 0 || first == null || second == null) return;
        bool onFirst = levelButtons.Transform.GetChild(0).Owner.ActiveSelf;
        first.Color = onFirst ? lit : dim;
        second.Color = onFirst ? dim : lit;
    }
}
