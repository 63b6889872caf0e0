using System.Reflection;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Frontend;

/// <summary>
/// The hub's settings panel: music, sound and vibration switches stored and applied at once, the three display
/// languages, and for the desktop the full-screen switch and the game's version.
/// </summary>
/// <remarks>Each button's first child is its mark: a switch shows it while off, a language while chosen.</remarks>
public sealed class Setting : Component
{
    public static ref Setting? instance => ref PlayerState.Current.setting;

    /// <summary>The panel: its image is the dimmer behind the window.</summary>
    public SceneObject settingPanel = null!;
    public SceneObject settingWindow = null!;
    public SceneObject EnglishBtn = null!, ChineseBtn = null!, ArabicBtn = null!;
    public SceneObject musicBtn = null!, soundBtn = null!, vibrationBtn = null!;
    /// <summary>Only where the game has a window to switch; its mark shows while the game is windowed.</summary>
    public SceneObject? fullscreenBtn;
    public Text? versionText;

    /// <summary>Music and sound volume (0..1 on the bar, stored in percent) and their percentage texts.</summary>
    public Slider? musicSlider, soundSlider;
    public Text? musicVolumeText, soundVolumeText;
    /// <summary>Pause and mute while the window is in the background; its mark shows while on.</summary>
    public SceneObject? backgroundPauseBtn;
    /// <summary>Shown where nothing can vibrate.</summary>
    public SceneObject? vibrationNote;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        UpdateLanguageBtn();
        UpdateSettingBtn();
        Object.SetActive(false);
        Haptics.Enabled = !DataManager.isVibrationOff;
    }

    // F11 can flip the window while the panel is open; the mark keeps up.
    protected override void OnUpdate() => UpdateFullscreenMark();

    public void SettingBtnOnclick()
    {
        if (Main.curUIPanel != Main.UIPanel.Main) return;
        AudioManager.instance.PlayClickSound();
        settingPanel.SetActive(true);
        Main.curUIPanel = Main.UIPanel.Setting;
        Dimmer.TweenAlpha(Config.UI_BG_ALPHA, Config.UI_DISPLAY_DURATION).SetEase(Ease.Linear).SetUnscaled();
        settingWindow.Transform.TweenScale(Main.PanelScale(settingWindow.GetComponent<Graphic>()?.Height ?? 0f), Config.UI_DISPLAY_DURATION).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void SettingCloseBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        Dimmer.TweenAlpha(0f, Config.UI_HIDE_DURATION).SetEase(Ease.Linear).SetUnscaled();
        settingWindow.Transform.TweenScale(0f, Config.UI_HIDE_DURATION).SetEase(Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            Main.curUIPanel = Main.UIPanel.Main;
            settingPanel.SetActive(false);
        });
    }

    public void MusicBtnOnclick()
    {
        DataManager.SwitchMusicData();
        AudioManager.instance.UpdateMusicState();
        UpdateSettingBtn();
        AudioManager.instance.PlaySwitchSound();
    }

    public void SoundBtnOnclick()
    {
        DataManager.SwitchSoundData();
        AudioManager.instance.UpdateSoundState();
        UpdateSettingBtn();
        AudioManager.instance.PlaySwitchSound();
    }

    /// <summary>The haptics go off before the switch sound, so turning vibration off gives no buzz of its own.</summary>
    public void VibrationBtnOnclick()
    {
        DataManager.SwitchVibrationData();
        Haptics.Enabled = !DataManager.isVibrationOff;
        UpdateSettingBtn();
        AudioManager.instance.PlaySwitchSound();
    }

    public void FullscreenBtnOnclick()
    {
        if (WindowMode.Current is not { } window) return;
        window.ToggleFullscreen();
        UpdateFullscreenMark();
        AudioManager.instance.PlaySwitchSound();
    }

    public void EnglishBtnOnclick() => SetLanguage(nameof(Config.Language.English));
    public void ChineseBtnOnclick() => SetLanguage(nameof(Config.Language.Chinese));
    public void ArabicBtnOnclick() => SetLanguage(nameof(Config.Language.Arabic));

    private void SetLanguage(string name)
    {
        AudioManager.instance.PlayClickSound();
        if (Localization.Current is { } layer) layer.CurrentLanguage = name;
        Config.UpdateLanguage();
        UpdateLanguageBtn();
    }

    public void UpdateSettingBtn()
    {
        Mark(musicBtn).SetActive(DataManager.isMusicMute);
        Mark(soundBtn).SetActive(DataManager.isSoundMute);
        Mark(vibrationBtn).SetActive(DataManager.isVibrationOff);
        UpdateFullscreenMark();
        if (backgroundPauseBtn is not null) Mark(backgroundPauseBtn).SetActive(!DataManager.isBackgroundPauseOff);
        vibrationNote?.SetActive(!Haptics.HasDevice);
        UpdateVolumeSliders();
    }

    private void UpdateVolumeSliders()
    {
        if (musicSlider is not null) ShowVolume(musicSlider, musicVolumeText, DataManager.musicVolume, DataManager.isMusicMute ? null : Scenes.UiKit.Accent);
        if (soundSlider is not null) ShowVolume(soundSlider, soundVolumeText, DataManager.soundVolume, DataManager.isSoundMute ? null : Scenes.UiKit.Green);
    }

    /// <summary>Shows a volume; a muted one (no <paramref name="colour"/>) goes grey, its level kept for unmuting.</summary>
    private static void ShowVolume(Slider slider, Text? text, int percent, Color? colour)
    {
        slider.FillColor = colour ?? Scenes.UiKit.Muted;
        if (slider.Object.Transform.Find("Knob")?.Object.GetComponent<Outline>() is { } ring) ring.Color = slider.FillColor;
        slider.Value = percent / 100f;
        if (slider.Object.Transform.ChildCount > 0)
            slider.Object.Transform.GetChild(0).LocalPosition.X = (slider.Value - 0.5f) * slider.Width;
        if (text is not null) text.Content = Config.IntegerFormat(percent) + "%";
    }

    /// <summary>The music bar moved (pointer or keys): stored, and the playing track follows at once.</summary>
    public void MusicVolumeOnchange(float value)
    {
        DataManager.SetMusicVolume((int)MathF.Round(value * 100f));
        AudioManager.instance.UpdateVolume();
        UpdateVolumeSliders();
    }

    /// <summary>The sound bar moved: stored and applied, with a click at the new volume to hear it by.</summary>
    public void SoundVolumeOnchange(float value)
    {
        DataManager.SetSoundVolume((int)MathF.Round(value * 100f));
        AudioManager.instance.UpdateVolume();
        UpdateVolumeSliders();
        AudioManager.instance.clickSource.Play();
    }

    public void BackgroundPauseBtnOnclick()
    {
        DataManager.SwitchBackgroundPauseData();
        UpdateSettingBtn();
        AudioManager.instance.PlaySwitchSound();
    }

    public void UpdateLanguageBtn()
    {
        var lang = Config.curLanguage;
        Mark(ChineseBtn).SetActive(lang == Config.Language.Chinese);
        Mark(ArabicBtn).SetActive(lang == Config.Language.Arabic);
        Mark(EnglishBtn).SetActive(lang is not (Config.Language.Chinese or Config.Language.Arabic));
    }

    /// <summary>Diagnostic only: which language the layer holds and how it says "Setting".</summary>
    public void ShowLanguagge()
    {
        Log.Info(Localization.Current?.CurrentLanguage ?? "(no localization layer)");
        Log.Info(Localization.Text("Setting"));
    }

    private void UpdateFullscreenMark()
    {
        if (fullscreenBtn is null || WindowMode.Current is not { } window) return;
        var mark = Mark(fullscreenBtn);
        if (mark.ActiveSelf == window.IsFullscreen) mark.SetActive(!window.IsFullscreen);
    }

    private Image Dimmer => settingPanel.GetComponent<Image>()!;

    private static SceneObject Mark(SceneObject button) => button.Transform.GetChild(0).Object;

}
