using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;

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

    public static readonly Vector2 Size = new(380, 100);

    static readonly Color Card = Color.FromHex("16203AEB");
    static readonly Color Caption = Color.FromHex("AFC3E8");
    static readonly Color Badge = Color.FromHex("2FBF5B");

    /// <summary>
    /// The panel under <paramref name="parent"/> (a widget under a canvas), placed at <paramref name="anchor"/> of
    /// it; <paramref name="screenName"/> is the screen's name as the attribution service hears it.
    /// </summary>
    public static SetNativeAd Build(SceneObject parent, string screenName, Vector2 anchor, Vector2 position, Vector2? pivot = null)
    {
        var panel = Child(parent, PanelName);
        panel.Add<RectTransform>().Place(anchor, position, Size, pivot);

        var holder = Child(panel, HolderName);
        holder.Add<RectTransform>().Stretch();
        holder.Add<Image>(i => { i.Color = Card; i.CornerRadius = 24; i.Shadow = true; });
        var button = holder.Add<Button>(b => b.PressScale = 0.95f);

        var icon = Child(holder, IconName);
        icon.Add<RectTransform>().Place(Anchors.Left, new Vector2(10, 0), new Vector2(80, 80));
        var iconImage = icon.Add<Image>(i => { i.CornerRadius = 18; i.PreserveAspect = true; i.RaycastTarget = false; });

        var caption = Child(holder, "Promo Caption");
        caption.Add<RectTransform>().Place(Anchors.Left, new Vector2(104, -20), new Vector2(190, 26));
        caption.Add<Text>(t => { t.Value = "TRY OUR GAME"; t.Size = 18; t.Bold = true; t.Color = Caption; t.Alignment = TextAlignment.Left; });

        var name = Child(holder, GameName);
        name.Add<RectTransform>().Place(Anchors.Left, new Vector2(104, 12), new Vector2(200, 36));
        var nameText = name.Add<Text>(t => { t.Size = 24; t.Bold = true; t.Color = Color.White; t.Alignment = TextAlignment.Left; t.Shadow = true; });

        var badge = Child(holder, "Promo Badge");
        badge.Add<RectTransform>().Place(Anchors.Right, new Vector2(-12, 0), new Vector2(64, 40));
        badge.Add<Image>(i => { i.Color = Badge; i.CornerRadius = 20; i.RaycastTarget = false; });
        var label = Child(badge, "Promo Badge Label");
        label.Add<Text>(t => { t.Value = "GET"; t.Size = 20; t.Bold = true; t.Color = Color.White; });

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

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }
}
