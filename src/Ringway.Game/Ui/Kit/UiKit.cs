using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui;

namespace Ringway.Game.Ui.Kit;

/// <summary>
/// Builds the screens' widgets in one look: big rounded buttons in strong colours that shrink a little while
/// held, cards on a dim overlay, bold white text, the coin counter. Positions and sizes are canvas units on the
/// 1280×720 reference screen; Y runs down.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Reference = new(1280, 720);

    /// <summary>A screen's root: a canvas scaled from the reference size to the window.</summary>
    public static SceneObject Canvas(Scene? scene, string name, int sortOrder = 0)
    {
        var root = scene != null ? scene.Create(name) : new SceneObject(name);
        root.Add<Canvas>(c => { c.ReferenceResolution = Reference; c.MatchWidthOrHeight = 0.5f; c.SortOrder = sortOrder; });
        return root;
    }

    /// <summary>An empty widget placed in its parent.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = Child(parent, name);
        obj.Add<RectTransform>(r => r.Place(anchor, position, size, pivot));
        return obj;
    }

    /// <summary>An empty widget that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static SceneObject Fill(SceneObject parent, string name, float inset = 0)
    {
        var obj = Child(parent, name);
        obj.Add<RectTransform>(r => r.Stretch(inset));
        return obj;
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    /// <summary>A painted widget placed in its parent: a panel, a bar, a control's face.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
                              float cornerRadius = 0, bool shadow = false, bool raycast = false) =>
        Paint(Node(parent, name, anchor, position, size), color, cornerRadius, shadow, raycast);

    public static Image Paint(SceneObject obj, Color color, float cornerRadius = 0, bool shadow = false, bool raycast = false) =>
        obj.Add<Image>(i => { i.Color = color; i.CornerRadius = cornerRadius; i.Shadow = shadow; i.RaycastTarget = raycast; });

    /// <summary>A full-screen vertical gradient made of bands, for menu backgrounds.</summary>
    public static SceneObject Backdrop(SceneObject canvas, Color top, Color bottom, int bands = 32)
    {
        var backdrop = Fill(canvas, "Backdrop");
        for (int i = 0; i < bands; i++)
        {
            var band = Child(backdrop, "Band");
            float a = i / (float)bands, b = (i + 1) / (float)bands;
            band.Add<RectTransform>(r =>
            {
                r.AnchorMin = new Vector2(0, a);
                r.AnchorMax = new Vector2(1, b);
                r.Pivot = Anchors.Center;
                r.SizeDelta = new Vector2(0, 1); // a hair of overlap hides seams between bands
            });
            Paint(band, Color.Lerp(top, bottom, (a + b) / 2));
        }
        return backdrop;
    }

    /// <summary>The dim behind a pop-up; it takes every pointer so nothing behind reacts.</summary>
    public static SceneObject Overlay(SceneObject parent, string name)
    {
        var overlay = Fill(parent, name);
        Paint(overlay, Palette.Overlay, raycast: true);
        return overlay;
    }

    /// <summary>A rounded card in the middle of its parent.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 size, Vector2? position = null)
    {
        var card = Node(parent, name, Anchors.Center, position ?? Vector2.Zero, size);
        Paint(card, Palette.Panel, 28, shadow: true, raycast: true);
        return card;
    }

    /// <summary>
    /// The body of a pop-up on <paramref name="panel"/>: the dim "<paramref name="name"/> Dim" and the card
    /// "<paramref name="name"/> Card", which pops in each time the panel shows. Returns the card.
    /// </summary>
    public static SceneObject PopUpCard(SceneObject panel, string name, Vector2 size)
    {
        Overlay(panel, name + " Dim");
        var card = Card(panel, name + " Card", size);
        UiAnimations.PlayOnShow(card, UiAnimations.Popup, UiAnimations.PopIn);
        return card;
    }

    public static Text Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
                             Color? color = null, bool bold = true, TextAlignment alignment = TextAlignment.Center, Vector2? pivot = null)
    {
        var obj = Node(parent, name, anchor, position, box, pivot);
        return obj.Add<Text>(t =>
        {
            t.Value = text;
            t.Size = size;
            t.Bold = bold;
            t.Alignment = alignment;
            t.Color = color ?? Palette.Text;
            t.Shadow = true;
        });
    }

    /// <summary>
    /// A big rounded button: a coloured face with a lighter top half for depth, a bold label, a soft shadow, and
    /// the short shrink of a press. Its label is the child named "Label".
    /// </summary>
    public static Button Button(SceneObject parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
                                float? textSize = null, Vector2? pivot = null)
    {
        var obj = Node(parent, name, anchor, position, size, pivot);
        Paint(obj, color, MathF.Min(size.X, size.Y) * 0.32f, shadow: true, raycast: true);
        var shine = Child(obj, "Shine");
        shine.Add<RectTransform>(r =>
        {
            r.AnchorMin = new Vector2(0, 0);
            r.AnchorMax = new Vector2(1, 0.5f);
            r.Pivot = new Vector2(0.5f, 0);
            r.AnchoredPosition = new Vector2(0, 4);
            r.SizeDelta = new Vector2(-10, -4);
        });
        Paint(shine, Color.White.WithAlpha(0.16f), MathF.Min(size.X, size.Y) * 0.24f);
        var text = Fill(obj, "Label");
        text.Add<Text>(t =>
        {
            t.Value = label;
            t.Size = textSize ?? MathF.Min(size.Y * 0.42f, 40f);
            t.Bold = true;
            t.Color = Palette.Text;
            t.Shadow = true;
        });
        return obj.Add<Button>(b => b.PressScale = 0.92f);
    }

    /// <summary>
    /// A slider the player drags or steps with the arrow keys: a dark rounded track, a fill in its colour and a
    /// round handle that follows the value.
    /// </summary>
    public static Slider Slider(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var track = Panel(parent, name, anchor, position, size, Palette.Panel, size.Y / 2, raycast: true);
        var fill = Paint(Fill(track.Owner, "Fill", 4), color, size.Y / 2 - 4);
        var handle = Node(track.Owner, "Handle", Anchors.Left, Vector2.Zero, new Vector2(size.Y + 10));
        Paint(handle, Color.White, (size.Y + 10) / 2, shadow: true);
        return track.Owner.Add<Slider>(s => { s.FillImage = fill; s.Handle = handle.Get<RectTransform>(); });
    }

    /// <summary>The label text of a button made by <see cref="Button"/>.</summary>
    public static Text? LabelOf(SceneObject button) => button.Transform.Find("Label")?.Owner.Get<Text>();

    /// <summary>A gold coin: a rim, a face and an embossed centre.</summary>
    public static SceneObject CoinIcon(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var coin = Node(parent, name, anchor, position, new Vector2(size));
        Paint(coin, Palette.GoldDark, size / 2, shadow: true);
        var face = Fill(coin, "Face", size * 0.09f);
        Paint(face, Palette.Gold, size / 2);
        var mark = Fill(face, "Mark", size * 0.22f);
        Paint(mark, Palette.GoldDark.Scaled(1.12f), size / 2);
        var shine = Fill(mark, "Shine", size * 0.08f);
        Paint(shine, Palette.Gold.Scaled(1.08f), size / 2);
        return coin;
    }

    /// <summary>The coin counter: a dark pill with a coin and the balance in large type, following "Coins". Returns the balance text.</summary>
    public static Text CoinCounter(SceneObject parent, string name, Vector2 anchor, Vector2 position, float height = 64)
    {
        var pill = Node(parent, name, anchor, position, new Vector2(height * 4.2f, height), anchor);
        Paint(pill, Palette.Panel, height / 2, shadow: true);
        CoinIcon(pill, "Coin", Anchors.Left, new Vector2(height * 0.1f, 0), height * 0.8f);
        var balance = Label(pill, "Coins Text", "0", height * 0.6f, Anchors.Right, new Vector2(-height * 0.4f, 0),
                            new Vector2(height * 3f, height), Palette.Gold, alignment: TextAlignment.Right);
        pill.Add<CoinDisplay>(d => d.text = balance);
        return balance;
    }

    /// <summary>A padlock: shackle and body, centred in its parent.</summary>
    public static SceneObject Padlock(SceneObject parent, string name, float size, Color color, Color hole)
    {
        var lockIcon = Node(parent, name, Anchors.Center, Vector2.Zero, new Vector2(size));
        var shackle = Node(lockIcon, "Shackle", Anchors.Top, new Vector2(0, 0), new Vector2(size * 0.62f, size * 0.7f), Anchors.Top);
        Paint(shackle, color, size * 0.31f);
        var inner = Fill(shackle, "Opening", size * 0.11f);
        Paint(inner, hole, size * 0.2f);
        var body = Node(lockIcon, "Body", Anchors.Bottom, Vector2.Zero, new Vector2(size * 0.86f, size * 0.58f), Anchors.Bottom);
        Paint(body, color, size * 0.12f, shadow: true);
        var keyhole = Node(body, "Keyhole", Anchors.Center, Vector2.Zero, new Vector2(size * 0.14f, size * 0.24f));
        Paint(keyhole, hole, size * 0.07f);
        return lockIcon;
    }
}
