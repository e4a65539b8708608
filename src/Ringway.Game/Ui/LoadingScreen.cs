using System.Collections;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>
/// The loading screen, on the root of the template "Loading Screen Canvas": told "LoadLevel" with a build index,
/// it loads that scene in the background while its progress bar fills, and goes with the old scene.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    public const string TemplateName = "Loading Screen Canvas";

    /// <summary>A background load holds its progress at this until the new scene activates.</summary>
    const float ReadyProgress = 0.9f;

    public Image? progressBar;

    /// <summary>Puts a copy of the loading-screen template in the current scene and has it load <paramref name="buildIndex"/>.</summary>
    public static void Load(GameEngine engine, int buildIndex)
    {
        var template = engine.Resources.Load<SceneObject>(TemplateName);
        if (template == null)
        {
            engine.Log.Error($"Resource {TemplateName} is missing; scene {buildIndex} is not loaded");
            return;
        }
        engine.Instantiate(template).SendMessage("LoadLevel", buildIndex);
    }

    public void LoadLevel(int sceneindex) => StartRoutine(LoadAsyncrounus(sceneindex));

    IEnumerator LoadAsyncrounus(int index)
    {
        var load = Scenes.LoadInBackground(index);
        while (!load.IsDone)
        {
            // Full at the ready point: the last tenth is the switch itself.
            if (progressBar != null) progressBar.FillAmount = Math.Clamp(load.Progress / ReadyProgress, 0f, 1f);
            yield return null;
        }
    }
}
