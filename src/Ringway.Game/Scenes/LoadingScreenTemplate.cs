using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Scenes;

/// <summary>The template "Loading Screen Canvas": a full screen over everything, with the game's name and a progress bar.</summary>
static class LoadingScreenTemplate
{
    public const int SortOrder = 1000;

    public static SceneObject Build()
    {
        var root = UiKit.Canvas(null, LoadingScreen.TemplateName, SortOrder);
        var screen = root.Add<LoadingScreen>();
        var backdrop = UiKit.Backdrop(root, Palette.SkyTop, Palette.SkyBottom);
        UiKit.Paint(backdrop, Color.Clear, raycast: true); // takes every pointer while the next scene loads
        // Keys do nothing while it is up: an empty scope on top of every other.
        root.Add<FocusScope>(s => s.layer = 100);

        UiKit.Label(root, "Loading Title", "RINGWAY", 120, Anchors.Center, new Vector2(0, -80), new Vector2(1000, 140), Palette.Text);
        UiKit.Label(root, "Loading Text", "LOADING", 34, Anchors.Center, new Vector2(0, 60), new Vector2(600, 50), Palette.Text);

        var track = UiKit.Node(root, "Progress Track", Anchors.Center, new Vector2(0, 120), new Vector2(640, 34));
        UiKit.Paint(track, Palette.Panel, 17, shadow: true);
        var fill = UiKit.Fill(track, "Progress Bar", 5);
        screen.progressBar = fill.Add<Image>(i =>
        {
            i.Color = Palette.Gold;
            i.CornerRadius = 12;
            i.Fill = FillDirection.LeftToRight;
            i.FillAmount = 0;
            i.RaycastTarget = false;
        });
        return root;
    }
}
