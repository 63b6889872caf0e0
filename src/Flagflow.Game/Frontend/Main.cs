using Flagflow.Engine;
using Flagflow.Game.Core;

namespace Flagflow.Game.Frontend;

/// <summary>
/// The hub's root component: which modal panel is open, the hub music, the shop and sample-scene buttons.
/// </summary>
/// <remarks>
/// Every modal panel of the hub keeps to one protocol around <see cref="curUIPanel"/>, so only one opens at a time:
/// <list type="number">
/// <item>A panel opened from the hub's ordinary controls (settings, add-coins) first checks that
/// <see cref="curUIPanel"/> is <see cref="UIPanel.Main"/>, and otherwise ignores the press without a sound.</item>
/// <item>On opening it stores its own <see cref="UIPanel"/> value before its tweens start: the dimmer fades to
/// <see cref="Config.UI_BG_ALPHA"/> and the window scales to <see cref="Config.UI_SCARE_M"/>, both over
/// <see cref="Config.UI_DISPLAY_DURATION"/>.</item>
/// <item>Its closing tweens run over <see cref="Config.UI_HIDE_DURATION"/>; when they complete it stores
/// <see cref="UIPanel.Main"/> again.</item>
/// <item>Its close button carries <see cref="BackKey"/>, so Esc closes whichever panel is on top.</item>
/// </list>
/// Only "Main" against "anything else" is ever tested.
/// </remarks>
public sealed class Main : Component
{
    public enum UIPanel
    {
        Main = 0,
        Game = 1,
        Task = 2,
        SignIn = 3,
        Setting = 4,
        Pause = 5,
        Shop = 6,
        Result = 7,
        Quit = 8,
        MyLevels = 9,
    }

    public const string SampleSceneName = "SampleScene";

    public static ref Main? instance => ref PlayerState.Current.main;

    /// <summary>The modal panel that is open; lives for the run and goes back to Main with every new hub.</summary>
    public static ref UIPanel curUIPanel => ref PlayerState.Current.curUIPanel;

    /// <summary>Canvas height a panel's window may take at most: the screen less the top bar and the banner strip.</summary>
    public const float PanelRoom = 1560f;

    /// <summary>
    /// The medium UI scale for a panel's window, held down on a wide screen so a tall window never runs off the
    /// top and bottom (the medium scale grows with the width, the canvas height does not).
    /// </summary>
    public static float PanelScale(float windowHeight) => MathF.Min(Config.UI_SCARE_M, PanelRoom / windowHeight);

    protected override void OnCreate()
    {
        instance = this;
        curUIPanel = UIPanel.Main;
    }

    protected override void OnStart() => AudioManager.instance.PlayMainBGM();

    // Esc folds the open menu first; with nothing open to close it asks whether to quit.
    protected override void OnUpdate()
    {
        Runtime.Focus.Suspended = false;
        if (!Runtime.Input.Pressed(Controls.Cancel) || curUIPanel != UIPanel.Main || Runtime.InputBlocked) return;
        if (BackKey.Topmost(Runtime) is not null) return;
        Runtime.Input.Consume(Controls.Cancel);
        if (Menu.isShow && Menu.instance is { } menu) menu.MenuBtnOnclick();
        else QuitAsk.instance?.QuitBtnOnclick();
    }

    /// <summary>Opens the shop of ball skins (built with the hub, after the menu that holds this button).</summary>
    public void ShopBtnOnclick() => Shop.instance?.ShopBtnOnclick();

    /// <summary>Bound only in builds that hold the sample scene; the setup checks, not this handler.</summary>
    public void SampleSceneOnclick() => SceneLoader.instance.LoadScene(SampleSceneName);

}
