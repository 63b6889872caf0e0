using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Scenes;

/// <summary>The hub's settings panel: a dimmer holding the window with the switches, the languages and the version.</summary>
public static class SettingPanel
{
    private static readonly Color OffGrey = Color.FromHex("#A7B0BE");

    public static Setting Build(Transform c)
    {
        var panel = UiKit.Box(c, "SettingPanel", 0, 0, 6000, 1920, new Color(0.05f, 0.07f, 0.12f, 0f), ImageShape.Rect);
        var setting = panel.Object.AddComponent<Setting>();
        setting.settingPanel = panel.Object;

        var window = UiKit.Box(panel.Transform, "SettingWindow", 0, 40, 880, 1410, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        setting.settingWindow = window.Object;
        var w = window.Transform;

        UiKit.TitleRibbon(w, "SettingRibbon", 645, 600, 140, UiKit.Blue, "SettingTitle", 70, "Setting");
        UiKit.IconButton(w, "SettingCloseBtn", 380, 655, 104, UiKit.Muted, "close", setting.SettingCloseBtnOnclick)
            .AddComponent<BackKey>();

        // The switches in one row; the full-screen one only where there is a window to switch.
        var switches = new List<(string name, string icon, string term, Color color, Action onClick)>
        {
            ("MusicBtn", "music", "Music", UiKit.Accent, setting.MusicBtnOnclick),
            ("SoundBtn", "sound", "Sound", UiKit.Green, setting.SoundBtnOnclick),
            ("VibrationBtn", "vibration", "Vibration", UiKit.Gold, setting.VibrationBtnOnclick),
        };
        if (WindowMode.Current is not null)
            switches.Add(("FullscreenBtn", "fullscreen", "Fullscreen", UiKit.Blue, setting.FullscreenBtnOnclick));
        float gap = switches.Count == 4 ? 200f : 240f;
        for (int i = 0; i < switches.Count; i++)
        {
            var (name, icon, term, color, onClick) = switches[i];
            float x = (i - (switches.Count - 1) * 0.5f) * gap;
            var btn = Switch(w, name, x, 490, color, icon, onClick);
            // Room for two lines, so a long name stays readable on a small screen rather than shrinking.
            var label = UiKit.Label(w, name + "Label", x, 322, gap - 8, 164, 38, UiKit.Ink, term: term);
            // Music leads the row from whichever side the language reads.
            btn.AddComponent<RightToLeft>();
            label.Object.AddComponent<RightToLeft>();
            switch (name)
            {
                case "MusicBtn": setting.musicBtn = btn; break;
                case "SoundBtn": setting.soundBtn = btn; break;
                case "VibrationBtn": setting.vibrationBtn = btn; break;
                default: setting.fullscreenBtn = btn; break;
            }
        }

        // Said plainly where nothing can vibrate: the switch then only keeps the choice for elsewhere.
        setting.vibrationNote = UiKit.Label(w, "VibrationNote", 0, 206, 760, 64, 38, UiKit.Muted, term: "NoVibrationDevice").Object;

        setting.musicSlider = VolumeRow(w, "MusicVolume", 136, "music", UiKit.Accent, setting.MusicVolumeOnchange, out setting.musicVolumeText);
        setting.soundSlider = VolumeRow(w, "SoundVolume", 40, "sound", UiKit.Green, setting.SoundVolumeOnchange, out setting.soundVolumeText);
        setting.backgroundPauseBtn = CheckRow(w, "BackgroundPauseBtn", -62, "PauseInBackground", setting.BackgroundPauseBtnOnclick);

        var rule = UiKit.Box(w, "SettingRule", 0, -142, 720, 4, new Color(0.18f, 0.23f, 0.31f, 0.12f), ImageShape.Rect);
        rule.PointerTarget = false;
        UiKit.Label(w, "LanguageLabel", 0, -188, 720, 70, 44, UiKit.Muted, term: "Language");
        setting.EnglishBtn = LanguageButton(w, "EnglishBtn", -280, "English", setting.EnglishBtnOnclick);
        setting.ChineseBtn = LanguageButton(w, "ChineseBtn", -406, "Chinese", setting.ChineseBtnOnclick);
        setting.ArabicBtn = LanguageButton(w, "ArabicBtn", -532, "Arabic", setting.ArabicBtnOnclick);

        var version = UiKit.Label(w, "VersionText", 0, -640, 720, 60, 40, UiKit.Muted, term: "Version");
        version.GetComponent<Localize>()!.args = new object[] { GameVersion.Text };
        setting.versionText = version;
        return setting;
    }

    /// <summary>An icon, a bar with a knob the pointer drags (and the keys step), and the percentage.</summary>
    private static Slider VolumeRow(Transform parent, string name, float y, string icon, Color color, Action<float> onChange, out Text percent)
    {
        var row = UiKit.Node(parent, name + "Row", 0, y);
        var ic = UiKit.Icon(row.Transform, name + "Icon", -345, 0, 76, icon, color);
        ic.Object.AddComponent<RightToLeft>();
        var go = UiKit.Node(row.Transform, name, -25, 0);
        var slider = go.AddComponent<Slider>();
        slider.Width = 470; slider.Height = 40;
        slider.Color = Color.FromHex("#E3D9C8");
        slider.FillColor = color;
        slider.Interactable = true;
        slider.Step = DataManager.VolumeStep / 100f;
        var knob = UiKit.Box(go.Transform, "Knob", 0, 0, 72, 72, Color.White, ImageShape.Circle);
        knob.PointerTarget = false;
        knob.Object.AddComponent<Outline>().Color = color;
        percent = UiKit.Label(row.Transform, name + "Text", 355, 0, 130, 70, 40, UiKit.Ink);
        percent.Object.AddComponent<RightToLeft>();
        slider.AddListener(onChange);
        return slider;
    }

    /// <summary>A pill that ticks on and off; its mark (first child) shows while on.</summary>
    private static SceneObject CheckRow(Transform parent, string name, float y, string term, Action onClick)
    {
        var img = UiKit.Box(parent, name, 0, y, 720, 104, Color.FromHex("#EDE4D6"), ImageShape.Rounded, 52f);
        var go = img.Object;
        go.AddComponent<Button>().AddListener(onClick);
        go.AddComponent<BtnAni>();
        var mark = UiKit.Icon(go.Transform, "Mark", -310, 0, 60, "check", UiKit.Green);
        mark.Object.AddComponent<RightToLeft>();
        var label = UiKit.Label(go.Transform, "Label", 40, 0, 580, 96, 42, UiKit.Ink, term: term);
        label.ShadowColor = null;
        label.Object.AddComponent<RightToLeft>();
        return go;
    }

    /// <summary>A round switch: coloured while on; its mark (first child) greys it and strikes the icon through while off.</summary>
    private static SceneObject Switch(Transform parent, string name, float x, float y, Color color, string icon, Action onClick)
    {
        var img = UiKit.Box(parent, name, x, y, 150, 150, color, ImageShape.Circle);
        var go = img.Object;
        go.AddComponent<Button>().AddListener(onClick);
        go.AddComponent<BtnAni>();
        var mark = UiKit.Box(go.Transform, "Mark", 0, 0, 150, 150, OffGrey, ImageShape.Circle);
        mark.PointerTarget = false;
        UiKit.Icon(go.Transform, "Icon", 0, 0, 88, icon);
        // The strike sits on the mark's own layer so it crosses the icon, not hides under it.
        var strike = UiKit.Icon(mark.Transform, "Strike", 0, 0, 120, "slash", UiKit.Ink);
        strike.Object.AddComponent<SortingOverride>().Order = StrikeOrder;
        return go;
    }

    /// <summary>Above the settings window, under the toasts.</summary>
    private const int StrikeOrder = 300;

    /// <summary>A language in its own script; its mark (first child) fills the pill and ticks it while chosen.</summary>
    private static SceneObject LanguageButton(Transform parent, string name, float y, string term, Action onClick)
    {
        var img = UiKit.Box(parent, name, 0, y, 600, 116, Color.FromHex("#EDE4D6"), ImageShape.Rounded, 58f);
        var go = img.Object;
        go.AddComponent<Button>().AddListener(onClick);
        go.AddComponent<BtnAni>();
        var mark = UiKit.Box(go.Transform, "Mark", 0, 0, 600, 116, UiKit.Green, ImageShape.Rounded, 58f);
        mark.PointerTarget = false;
        var tick = UiKit.Icon(mark.Transform, "Tick", 240, 0, 64, "check");
        tick.Object.AddComponent<RightToLeft>();
        var label = UiKit.Label(go.Transform, "Label", 0, 0, 420, 100, 52, UiKit.Ink, term: term);
        label.ShadowColor = null;
        return go;
    }
}
