using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;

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

        var window = UiKit.Box(panel.Transform, "SettingWindow", 0, 40, 880, 1160, UiKit.Paper, ImageShape.Rounded, 56f);
        window.Transform.LocalScale = Vector3.Zero;
        setting.settingWindow = window.Object;
        var w = window.Transform;

        var ribbon = UiKit.Box(w, "SettingRibbon", 0, 520, 600, 140, UiKit.Blue, ImageShape.Rounded, 70f);
        ribbon.PointerTarget = false;
        UiKit.Label(ribbon.Transform, "SettingTitle", 0, 0, 560, 120, 70, Color.White, term: "Setting");
        UiKit.IconButton(w, "SettingCloseBtn", 380, 530, 104, UiKit.Muted, "close", setting.SettingCloseBtnOnclick)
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
            var btn = Switch(w, name, x, 330, color, icon, onClick);
            var label = UiKit.Label(w, name + "Label", x, 150, gap - 8, 130, 34, UiKit.Ink, term: term);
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

        var rule = UiKit.Box(w, "SettingRule", 0, 50, 720, 4, new Color(0.18f, 0.23f, 0.31f, 0.12f), ImageShape.Rect);
        rule.PointerTarget = false;
        UiKit.Label(w, "LanguageLabel", 0, -5, 720, 70, 44, UiKit.Muted, term: "Language");
        setting.EnglishBtn = LanguageButton(w, "EnglishBtn", -100, "English", setting.EnglishBtnOnclick);
        setting.ChineseBtn = LanguageButton(w, "ChineseBtn", -230, "Chinese", setting.ChineseBtnOnclick);
        setting.ArabicBtn = LanguageButton(w, "ArabicBtn", -360, "Arabic", setting.ArabicBtnOnclick);

        var version = UiKit.Label(w, "VersionText", 0, -500, 720, 60, 32, UiKit.Muted, term: "Version");
        version.GetComponent<Localize>()!.args = new object[] { GameVersion.Text };
        setting.versionText = version;
        return setting;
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
