using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Engine.Localization;
using Flagflow.Engine.UI;
using Flagflow.Game;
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
        ("LevelNumText", (_, lang) => new[] { lang == "Chinese" ? "第40关" : "Level 40" }),
        ("RewardCountText", (_, _) => new[] { "+" + Config.IntegerFormat(2 * Config.levelRewardCountList[^1]) }),
        // The editor's palette: every piece, and the walls and borders by shape.
        ("PaletteLabel", (m, lang) => Enum.GetNames<Flagflow.Game.Device.DeviceType>().Select(t => Term(m, "Piece" + t, lang))
            .Concat(Enum.GetNames<Flagflow.Game.Levels.WallShape>().SelectMany(s => new[] { "KindWall", "KindBorder" }.Select(k => Term(m, k, lang) + " · " + Term(m, "Shape" + s, lang))))),
        ("EditorStatus", (m, lang) => new[] { "RefusedOverlap", "RefusedOutside", "RefusedMouth", "RefusedTooClose", "RefusedOther" }.Select(t => Term(m, "EditorRefused", lang) + " " + Term(m, t, lang))),
        ("ProofProgress", (m, lang) => new[] { "ProofsPassed", "ProofsFailedDraft", "ProofsFailed" }.Select(t => Term(m, t, lang))),
    };

    /// <summary>The widest a growing box may get: the narrowest canvas, less a margin each side.</summary>
    private const float WidestBox = 1080f - 2 * 30f;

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
                var rt = GameApp.Create(new GameOptions { DataFolder = data, ContentFolder = content, TextMeasurer = fonts, RandomSeed = 1 });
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
            return;
        }
        var fit = fonts.Layout(content, text.RichText, text.FontSize, text.SmallestFontSize, text.Width, text.Height);
        if (!fit.Fits)
            problems.Add($"{where}: overflows its {text.Width:0}x{text.Height:0} box even at size {text.SmallestFontSize:0} ({fit.Lines.Length} lines, {fit.Width:0}x{fit.Height:0})");
    }

    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
