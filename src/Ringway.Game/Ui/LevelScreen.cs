using Ringway.Engine;
using Ringway.Engine.Animation;
using Ringway.Engine.Audio;
using Ringway.Game.Ads;
using Ringway.Game.Scenes;
using Ringway.Game.State;

namespace Ringway.Game.Ui;

/// <summary>
/// The level screen: two pages of eight level buttons (the children of <see cref="levelButtons"/>, levels 1 to 16
/// in child order), a page turn played by the animator on that object through its parameter "State" (1 for the
/// first page, 2 for the second), and the way back to the main menu. Every start of the screen asks for an interstitial.
/// </summary>
public sealed class LevelScreen : Behaviour
{
    public const int PageSize = 8;
    public const string PageParameter = "State";

    public SceneObject? levelButtons;

    readonly List<SceneObject> buttons = new();
    Animator? anim;
    AudioSource? _audio;

    protected override void OnCreate() => ShowInterstitial();

    protected override void OnStart()
    {
        _audio = SceneObject.Get<AudioSource>();
        Engine.AudioListener.Volume = Prefs.GetInt(Constant.SoundVolume, 1) == 1 ? 1f : 0f;
        buttons.Clear();
        if (levelButtons == null) return;
        foreach (var child in levelButtons.Transform.Children) buttons.Add(child.Owner);
        anim = levelButtons.Get<Animator>();
    }

    public void ShowInterstitial()
    {
        if (!AdsManager.instance.IsAlive()) { Log.Info("Adsmanager is Null"); return; }
        AdsManager.instance.ShowInterstitial();
    }

    public void Next()
    {
        Click();
        anim?.SetInteger(PageParameter, 2);
        for (int i = 0; i < PageSize && i + PageSize < buttons.Count; i++)
        {
            buttons[i].SetActive(false);
            buttons[i + PageSize].SetActive(true);
        }
    }

    public void Previous()
    {
        Click();
        anim?.SetInteger(PageParameter, 1);
        for (int i = 0; i < PageSize && i + PageSize < buttons.Count; i++)
        {
            buttons[i].SetActive(true);
            buttons[i + PageSize].SetActive(false);
        }
    }

    public void BackToMenu()
    {
        LoadingScreen.Load(Engine, SceneCatalog.MainMenu);
        Click();
    }

    void Click() => UiSound.Click(_audio);
}
