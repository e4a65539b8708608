using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Scenes;

namespace Ringway.Desktop.Tests;

/// <summary>Where the game's widgets sit in the 1280×720 window, read from the real scenes built headless, so clicks follow the layout.</summary>
static class ScreenLayout
{
    public static (int X, int Y) CentreOf(int scene, string widget)
    {
        using var host = new HeadlessHost(GameContent.Install);
        host.LoadScene(scene);
        var obj = host.Scene!.Objects.FirstOrDefault(o => o.Name == widget) ?? throw new InvalidOperationException($"scene {scene} has no '{widget}'");
        var centre = obj.Get<RectTransform>()!.GetScreenRect(new Vector2(1280, 720)).Center;
        return ((int)centre.X, (int)centre.Y);
    }
}
