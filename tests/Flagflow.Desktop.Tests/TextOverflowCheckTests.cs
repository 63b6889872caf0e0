using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Engine.Localization;
using Flagflow.Engine.UI;
using Flagflow.Game;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;
using Raylib_cs;
using Image = Flagflow.Engine.UI.Image;

namespace Flagflow.Desktop.Tests;

/// <summary>
/// Lays out every term of every language in every widget that shows it, with the shipped fonts, and fails on
/// any text that does not fit: a label that overflows its box even at its smallest size, or a growing box
/// (toast, hint) whose text breaks inside a word or grows wider than the screen.
///
/// How to add a widget:
/// - A text widget with a <see cref="Localize"/> component, in the boot scene, the hub or any level, is found
///   on its own: nothing to do. Its box is the Text's Width x Height at its FontSize, shrinking down to its
///   SmallestFontSize; give it a <see cref="GrowToText"/> (on it or on its parent) if its box should grow instead.
/// - A text the code fills in from terms or numbers (no Localize) goes into <see cref="CodeSetTexts"/>: the
///   name of its object and the texts it can show in a language.
/// </summary>
public class TextOverflowCheckTests
{
    /// <summary>Widgets filled in by code: object name, and every text it may show in a language.</summary>
    private static readonly (string Object, Func<LocalizationManager, string, IEnumerable<string>> Texts)[] CodeSetTexts =
    {
        ("TipTemplate", (m, lang) => new[] { "WaitTip", "SignedInTip", "ComingSoon", "ADTip", "UnlockLevelTip", "NotEnoughCoins" }.Select(t => Term(m, t, lang))),
        // The shop's preview and the milestone panel name any skin and say where it stands; the widest price and totals.
        ("SkinName", (m, lang) => BallSkins.All.Select(s => Term(m, s.Term, lang))),
        ("MilestoneName", (m, lang) => BallSkins.All.Where(s => s.Milestone > 0).Select(s => Term(m, s.Term, lang))),
        ("SkinState", (m, lang) => new[] { "SkinEquipped", "SkinOwned", "SkinAffordable", "SkinTooDear" }.Select(t => Term(m, t, lang))
            .Append(string.Format(CultureInfo.InvariantCulture, Term(m, "SkinMilestone", lang), 40))),
        ("SkinActionText", (m, lang) => new[] { "SkinEquip", "SkinEquipped" }.Select(t => Term(m, t, lang))
            .Append(string.Format(CultureInfo.InvariantCulture, Term(m, "SkinBuy", lang), Config.IntegerFormat(BallSkins.All.Max(s => s.Price))))),
        ("MilestoneText", (m, lang) => new[] { string.Format(CultureInfo.InvariantCulture, Term(m, "MilestoneText", lang), 40) }),
        ("PriceText", (_, _) => new[] { Config.IntegerFormat(BallSkins.All.Max(s => s.Price)) }),
        ("FinaleValue", (_, _) => new[] { Config.IntegerFormat(999999) }),
        // The title of the highest level, the widest the number gets.
        ("LevelNumText", (m, lang) => new[] { string.Format(CultureInfo.InvariantCulture, Term(m, "LevelTitle", lang), 40) }),
        ("RewardCountText", (_, _) => new[] { "+" + Config.IntegerFormat(2 * Config.levelRewardCountList[^1]) }),
        ("TaskContentText", (m, lang) => Enum.GetValues<Flagflow.Game.Task.TaskType>().Select(t => Term(m, Flagflow.Game.Task.Term(t), lang))),
        ("TaskProcessText", (_, _) => new[] { "(100 / 100)" }),
        // The editor's palette: every piece, and the walls and borders by shape.
        ("PaletteLabel", (m, lang) => Enum.GetNames<Device.DeviceType>().Select(t => Term(m, "Piece" + t, lang))
            .Concat(Enum.GetNames<Flagflow.Game.Levels.WallShape>().SelectMany(s => new[] { "KindWall", "KindBorder" }.Select(k => Term(m, k, lang) + " · " + Term(m, "Shape" + s, lang))))),
        ("EditorStatus", (m, lang) => new[] { "RefusedOverlap", "RefusedOutside", "RefusedMouth", "RefusedTooClose", "RefusedOther" }.Select(t => Term(m, "EditorRefused", lang) + " " + Term(m, t, lang))),
        ("ProofProgress", (m, lang) => new[] { "ProofsPassed", "ProofsFailedDraft", "ProofsFailed" }.Select(t => Term(m, t, lang))),
    };

    /// <summary>
    /// The small screen every text must stay readable on: a 1280x800 handheld in full screen, where a canvas
    /// unit is this many pixels (the box is as tall as the screen).
    /// </summary>
    private static readonly float HandheldScale = Letterbox.Fit(1280, 800).Height / (float)Config.CANVAS_HEIGHT;

    /// <summary>The widest a growing box may get: the narrowest canvas, less a margin each side.</summary>
    private const float WidestBox = 1080f - 2 * 30f;

    /// <summary>A window as the desktop has one: the panels then show what only a window has (full screen, quit).</summary>
    private sealed class Window : IWindowMode
    {
        public bool IsFullscreen { get; private set; }
        public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;
    }

    private static string Term(LocalizationManager m, string term, string language) =>
        m.TryGetTranslation(term, language, out var text) ? text : term;

    [WindowFact]
    public void Every_term_fits_every_widget_that_shows_it_in_every_language()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "text fit check");
        try
        {
            var content = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
            using var fonts = new FontSet(content);
            Assert.False(fonts.UsingDefaultFont, "the shipped fonts did not load");
            var problems = new List<string>();
            var data = System.IO.Path.Combine(Path.GetTempPath(), "flagflow-fit-" + Guid.NewGuid().ToString("N"));
            try
            {
                var rt = GameApp.Create(new GameOptions { DataFolder = data, ContentFolder = content, TextMeasurer = fonts, RandomSeed = 1, WindowMode = new Window() });
                var host = new HeadlessHost(rt);
                var manager = ((TermsLocalization)Localization.Current!).Manager;
                var seen = new HashSet<(string, string)>();
                Check(rt, fonts, manager, seen, problems);
                Assert.True(host.RunUntil(() => rt.Scenes.Active.Name == "Main", 600), "the hub did not come up");
                host.Step();
                Check(rt, fonts, manager, seen, problems);
                for (int n = 1; rt.Scenes.Exists($"Level{n}"); n++)
                {
                    GameApp.EnterLevelDirectly(rt, n);
                    host.Step();
                    Check(rt, fonts, manager, seen, problems);
                }
                // The level editor, with its palette's names (set by code in the language on screen).
                rt.Scenes.Load(Flagflow.Game.Editor.EditorSession.EditorScene);
                host.Step();
                Check(rt, fonts, manager, seen, problems);
                Assert.True(seen.Count > 20, $"only {seen.Count} widget and text pairs were found");
            }
            finally
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
            Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit:\n" + string.Join("\n", problems));
        }
        finally { Raylib.CloseWindow(); }
    }

    [WindowFact]
    public void A_text_under_the_readable_size_is_drawn_at_it_where_its_box_has_room_and_still_fits_where_not()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "readable size check");
        try
        {
            using var fonts = new FontSet(System.IO.Path.Combine(AppContext.BaseDirectory, "content"));
            float floor = fonts.ReadableSizePx, factor = fonts.ReadableLayout("x", false, floor, floor, 999, 999).Size / floor;
            // 9 px of lower-case is a little over half the size in any sane face.
            Assert.InRange(floor, 12f, 24f);
            // A menu label of 30 units in a 1280x800 box (12.5 px, may shrink to 7.5): room enough, so readable.
            var roomy = fonts.ReadableLayout("Settings", false, 12.5f, 7.5f, 120f, 40f);
            Assert.True(roomy.Fits);
            Assert.Equal(floor, roomy.Size / factor, 0.01f);
            // Larger than the readable size: drawn as it is.
            Assert.Equal(30f, fonts.ReadableLayout("Settings", false, 30f, 18f, 400f, 80f).Size / factor, 0.01f);
            // A box too small for the readable size: shrinks below it and fits rather than overflows.
            var tight = fonts.ReadableLayout("Settings", false, 12.5f, 7.5f, 50f, 20f);
            Assert.True(tight.Fits);
            Assert.InRange(tight.Size / factor, 7.5f, floor - 0.01f);
        }
        finally { Raylib.CloseWindow(); }
    }

    private static void Check(Runtime rt, FontSet fonts, LocalizationManager manager, HashSet<(string, string)> seen, List<string> problems)
    {
        rt.ForEachObject(o =>
        {
            foreach (var text in o.GetComponents<Text>())
            {
                var texts = new List<(string Language, string Text)>();
                var localize = o.GetComponent<Localize>();
                foreach (var lang in manager.Languages)
                {
                    if (localize is not null && localize.term.Length > 0)
                    {
                        var pattern = Term(manager, localize.term, lang);
                        texts.Add((lang, localize.args.Length == 0 ? pattern : string.Format(CultureInfo.InvariantCulture, pattern, localize.args)));
                    }
                    foreach (var (name, make) in CodeSetTexts)
                        if (name == o.Name) texts.AddRange(make(manager, lang).Select(t => (lang, t)));
                }
                // A key cap shows its action's key or pad button.
                if (o.Transform.Parent?.Object.GetComponent<PromptCap>() is { } cap)
                    texts.AddRange(new[] { Controls.PromptFor(cap.keyAction, InputDevice.Keyboard), Controls.PromptFor(cap.padAction, InputDevice.Pad) }
                        .OfType<string>().Select(t => ("Any", t)));
                // Anything else (a coin count, a level number) as it shows now.
                if (texts.Count == 0 && text.Content.Length > 0) texts.Add(("Now", text.Content));
                foreach (var (lang, content) in texts)
                    if (seen.Add((PathOf(o), lang + content))) CheckOne(o, text, lang, content, fonts, problems);
            }
        });
    }

    private static void CheckOne(SceneObject o, Text text, string lang, string content, FontSet fonts, List<string> problems)
    {
        var grow = o.GetComponent<GrowToText>() ?? o.Transform.Parent?.Object.GetComponent<GrowToText>();
        string where = $"{lang} \"{content}\" in {PathOf(o)}";
        if (grow is not null)
        {
            float wrapAt = grow.FixedWidth ? text.Width : grow.MaxTextWidth;
            var block = fonts.Layout(content, text.RichText, text.FontSize, text.FontSize, wrapAt, float.MaxValue);
            float boxWidth = grow.FixedWidth ? (o.GetComponent<Image>() ?? o.Transform.Parent!.Object.GetComponent<Image>())!.Width : block.Width + 2 * grow.PadX;
            if (!block.Fits) problems.Add($"{where}: a word does not fit the {wrapAt:0}-unit line");
            if (boxWidth > WidestBox) problems.Add($"{where}: grows to {boxWidth:0} units, wider than the screen");
            // The box is measured at the text's own size, so that size must be readable on the small screen.
            if (text.FontSize * HandheldScale < fonts.ReadableSizePx - 0.05f)
                problems.Add($"{where}: size {text.FontSize:0} is {text.FontSize * HandheldScale:0.0} px at 1280x800, under the readable {fonts.ReadableSizePx:0} px");
            return;
        }
        var fit = fonts.Layout(content, text.RichText, text.FontSize, text.SmallestFontSize, text.Width, text.Height);
        if (!fit.Fits)
            problems.Add($"{where}: overflows its {text.Width:0}x{text.Height:0} box even at size {text.SmallestFontSize:0} ({fit.Lines.Length} lines, {fit.Width:0}x{fit.Height:0})");
        // As the window draws it at 1280x800: in pixels, readable or larger, and still inside the box.
        float s = HandheldScale, floor = fonts.ReadableSizePx;
        var small = fonts.Layout(content, text.RichText, MathF.Max(text.FontSize * s, floor), MathF.Max(text.SmallestFontSize * s, floor), text.Width * s, text.Height * s);
        if (!small.Fits)
        {
            var line = fonts.Layout(content, text.RichText, floor, floor, float.MaxValue, float.MaxValue);
            problems.Add($"{where}: at 1280x800 its {text.Width:0}x{text.Height:0} box cannot hold it at the readable {floor / s:0} units (own size {text.FontSize:0}, {small.Lines.Length} lines, {small.Width / s:0}x{small.Height / s:0}; one line is {line.Width / s:0}x{line.Height / s:0})");
        }
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
