using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Play;

/// <summary>
/// The level's pause menu: Resume, Restart, Settings, Home. While it is open game time stands still (the rule
/// an ad on screen keeps), so the balls, the tweens on game time, the scheduled result and the routines wait.
/// It opens from its button beside Home, Esc, the pad's Start, and by itself when the window loses the focus.
/// </summary>
public sealed class PauseMenu : Component
{
    public static ref PauseMenu? instance => ref PlayerState.Current.pauseMenu;

    public SceneObject pausePanel = null!;
    public SceneObject pauseWindow = null!;
    /// <summary>The pause button beside Home; hidden once the result is in, when there is nothing left to pause.</summary>
    public SceneObject pauseBtn = null!;
    public Setting? setting;

    public bool isOpen;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static bool Ended => Game.instance is { isEnd: true };
    private bool Loading => SceneLoader.instance is { LoadAble: false };

    protected override void OnUpdate()
    {
        // Hidden while the menu is open (Esc then goes to Resume) and once the result is in.
        bool button = !Ended && !isOpen;
        if (pauseBtn.ActiveSelf != button) pauseBtn.SetActive(button);
        if (isOpen)
        {
            // Whatever else lets time go meanwhile (an ad closing), the open menu holds it.
            if (Runtime.Clock.TimeScale != 0f) Runtime.Clock.TimeScale = 0f;
            if (Runtime.Input.Pressed(Controls.Pause) && !SettingOpen) ResumeBtnOnclick();
            return;
        }
        if (Runtime.Input.Pressed(Controls.Pause) && !Ended && !Loading) PauseMenuBtnOnclick();
    }

    private bool SettingOpen => setting is not null && setting.settingPanel.ActiveSelf;

    public void PauseMenuBtnOnclick()
    {
        if (isOpen || Ended || Loading) return;
        AudioManager.instance.PlayClickSound();
        Open();
    }

    /// <summary>The window went to the background in the middle of a level.</summary>
    public void OpenForFocusLoss()
    {
        if (isOpen || Ended || Loading) return;
        Open();
    }

    private void Open()
    {
        isOpen = true;
        Runtime.Clock.TimeScale = 0f;
        pausePanel.SetActive(true);
        // Each time on Resume, whatever was pressed the last time.
        Runtime.Focus.Forget(pausePanel);
        Dimmer.Color = Dimmer.Color with { A = 0f };
        Dimmer.TweenAlpha(Config.UI_BG_ALPHA, Config.UI_DISPLAY_DURATION).SetEase(Ease.Linear).SetUnscaled();
        pauseWindow.Transform.LocalScale = System.Numerics.Vector3.Zero;
        pauseWindow.Transform.TweenScale(Main.PanelScale(pauseWindow.GetComponent<Graphic>()?.Height ?? 0f), Config.UI_DISPLAY_DURATION).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void ResumeBtnOnclick()
    {
        if (!isOpen) return;
        AudioManager.instance.PlayClickSound();
        Close();
    }

    private void Close()
    {
        isOpen = false;
        // Time goes again only if nothing else holds it: an ad on screen, the result, a scene switch.
        bool held = AdMobManager.instance is { isAdOnScreen: true } || Ended || Loading;
        Runtime.Clock.TimeScale = held ? 0f : 1f;
        Dimmer.TweenAlpha(0f, Config.UI_HIDE_DURATION).SetEase(Ease.Linear).SetUnscaled();
        pauseWindow.Transform.TweenScale(0f, Config.UI_HIDE_DURATION).SetEase(Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            if (!isOpen) pausePanel.SetActive(false);
        });
    }

    /// <summary>Restart from the menu: back to before Play with the pieces where the player set them.</summary>
    public void RestartBtnOnclick() => Game.instance?.RestartBtnOnclick();

    public void SettingBtnOnclick() => setting?.SettingBtnOnclick();

    public void HomeBtnOnclick() => Game.instance?.PauseBtnOnclick();

    private Image Dimmer => pausePanel.GetComponent<Image>()!;

}
