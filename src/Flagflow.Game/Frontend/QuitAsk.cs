using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;

namespace Flagflow.Game.Frontend;

/// <summary>
/// "Quit the game?" with Yes and No: Esc on the hub with nothing open asks it, and so does the menu's Quit
/// entry. Every save is already on disk the moment it is made, so quitting loses nothing.
/// </summary>
public sealed class QuitAsk : Component
{
    public static ref QuitAsk? instance => ref PlayerState.Current.quitAsk;

    public SceneObject quitPanel = null!;
    public SceneObject quitWindow = null!;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void QuitBtnOnclick()
    {
        if (Main.curUIPanel != Main.UIPanel.Main) return;
        AudioManager.instance.PlayClickSound();
        quitPanel.SetActive(true);
        Main.curUIPanel = Main.UIPanel.Quit;
        Dimmer.TweenAlpha(Config.UI_BG_ALPHA, Config.UI_DISPLAY_DURATION).SetEase(Ease.Linear).SetUnscaled();
        quitWindow.Transform.TweenScale(Main.PanelScale(quitWindow.GetComponent<Graphic>()?.Height ?? 0f), Config.UI_DISPLAY_DURATION).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void QuitNoBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        Dimmer.TweenAlpha(0f, Config.UI_HIDE_DURATION).SetEase(Ease.Linear).SetUnscaled();
        quitWindow.Transform.TweenScale(0f, Config.UI_HIDE_DURATION).SetEase(Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            Main.curUIPanel = Main.UIPanel.Main;
            quitPanel.SetActive(false);
        });
    }

    public void QuitYesBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        Runtime.RequestQuit();
    }

    private Image Dimmer => quitPanel.GetComponent<Image>()!;
}
