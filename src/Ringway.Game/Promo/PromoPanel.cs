using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Promo;

/// <summary>
/// Builds a promotion panel for a screen: a card with a promoted game's icon, its name and a "GET" badge, hidden
/// until the loader has an icon ready; tapping the card opens the game's store page.
/// </summary>
public static class PromoPanel
{
    public const string PanelName = "Promo Panel";
    public const string HolderName = "Promo Card";
    public const string IconName = "Promo Icon";
    public const string GameName = "Promo Game Name";

    public static readonly Vector2 Size = new(400, 100);

    /// <summary>
    /// The panel under <paramref name="parent"/> (a widget under a canvas), placed at <paramref name="anchor"/> of
    /// it; <paramref name="screenName"/> is the screen's name as the attribution service hears it.
    /// </summary>
    public static SetNativeAd Build(SceneObject parent, string screenName, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        var panel = UiKit.Node(parent, PanelName, anchor, position, Size, pivot);

        var holder = UiKit.Fill(panel, HolderName);
        UiKit.Paint(holder, Palette.Panel, 26, shadow: true, raycast: true);
        var button = holder.Add<Button>(b => b.PressScale = 0.95f);

        var icon = UiKit.Node(holder, IconName, Anchors.Left, new Vector2(10, 0), new Vector2(80, 80));
        var iconImage = UiKit.Paint(icon, Color.White, 18);
        iconImage.PreserveAspect = true;

        UiKit.Label(holder, "Promo Caption", "TRY OUR GAME", 18, Anchors.Left, new Vector2(104, -20), new Vector2(190, 26), Palette.TextSoft, alignment: TextAlignment.Left);
        var nameText = UiKit.Label(holder, GameName, "", 24, Anchors.Left, new Vector2(104, 12), new Vector2(216, 36), alignment: TextAlignment.Left);

        var badge = UiKit.Node(holder, "Promo Badge", Anchors.Right, new Vector2(-12, 0), new Vector2(64, 40));
        UiKit.Paint(badge, Palette.Play, 20);
        UiKit.Label(badge, "Promo Badge Label", "GET", 20, Anchors.Center, Vector2.Zero, new Vector2(64, 40));

        var presenter = panel.Add<SetNativeAd>(s =>
        {
            s.adHolder = holder.Transform;
            s.productIcon = iconImage;
            s.productName = nameText;
            s.screenName = screenName;
        });
        button.Click.Add(presenter, nameof(SetNativeAd.OpenLink));
        return presenter;
    }
}
