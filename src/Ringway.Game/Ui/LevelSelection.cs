using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Scenes;

namespace Ringway.Game.Ui;

/// <summary>
/// One level button, named with its level number ("1" … "16"). It unlocks itself from the stored progress
/// ("LevelComplete" ≥ its number) or when <see cref="_Lock"/> is set, and starts its level through the loading screen.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>True unlocks the button whatever the progress.</summary>
    public bool _Lock;

    int _level;

    protected override void OnStart()
    {
        if (!int.TryParse(Name, NumberStyles.None, CultureInfo.InvariantCulture, out _level))
        {
            Log.Error($"Level button '{Name}' is not named with a level number; it stays locked");
            return;
        }
        if (Prefs.GetInt("LevelComplete", 1) < _level && !_Lock) return;
        if (Transform.ChildCount > 1) Transform.GetChild(1).Owner.SetActive(false);
        if (SceneObject.Get<Selectable>() is { } button) button.Interactable = true;
    }

    public void LevelChange() => LoadingScreen.Load(Engine, SceneCatalog.LevelScene(_level));
}
