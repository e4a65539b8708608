using System.Collections;
using Ringway.Engine;
using Ringway.Game.Scenes;

namespace Ringway.Game.Ui;

/// <summary>The splash timer: enabled by the consent gate, it opens the first-run scene or the main menu 3 s later.</summary>
public sealed class Splash : Behaviour
{
    public const float Delay = 3.0f;

    protected override void OnStart() => StartRoutine(Delay_(Delay));

    IEnumerator Delay_(float time)
    {
        while (time > 0)
        {
            time -= Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        // The main menu stores 1 the first time it starts; until then every start plays the first-run scene.
        Scenes.Load(Prefs.GetInt("IsFirstRun", 0) != 0 ? SceneCatalog.MainMenu : SceneCatalog.FirstRun);
    }
}
