/*
 * Host registers the scene, loads it and hands back a running host, which the caller must dispose.
 * The test's builder runs inside the scene's registered callback and gets the canvas transform as
 * the parent for its widgets, which it makes with Widget or Button.
 */
using System.Numerics;
using Ringway.Engine.Ui;

namespace Ringway.Engine.Tests.Ui;

/// <summary>Builds small screens for the widget tests: one scene (build index 0) whose builder the test supplies.</summary>
static class UiFixture
{
    public static HeadlessHost Host(Action<Scene, Transform> build, Vector2? screen = null)
    {
        var host = new HeadlessHost(e => e.Scenes.Register(0, "ui", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add<Canvas>();
            build(scene, canvas.Transform);
        }));
        // Set before the scene loads, so the screen is built at this size; null keeps the host's
        // own size.
        if (screen is { } s) host.ScreenSize = s;
        host.LoadScene(0);
        return host;
    }

    public static SceneObject Widget(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = scene.Create(name, parent);
        obj.Add<RectTransform>().Place(anchor, position, size);
        obj.Add<Image>();
        return obj;
    }

    public static Button Button(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Widget(scene, parent, name, anchor, position, size).Add<Button>();
}
