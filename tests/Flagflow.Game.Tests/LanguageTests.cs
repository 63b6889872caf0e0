/*
 * Checks that the chosen language reaches the settings, the visible texts and the mirrored layout.
 * The tests start a game through GameFixture, step its host so the scene exists, and then look
 * objects up by name. Localization.Current holds the language by name, while Config.curLanguage
 * holds it as an enum value that Config.UpdateLanguage brings in line. Both are static state, so a
 * test sets up its own fixture before it reads or replaces them.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Tests;

public class LanguageTests
{
    [Fact]
    public void A_language_chosen_once_is_used_again_next_run_and_relocalizes_visible_texts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first game must be disposed before the second opens the same folder, because the
            // folder is what carries the choice from one run to the next.
            using (var g = new GameFixture(folder))
            {
                g.Host.Step();
                var label = SceneObject.Find("LoadingLabel")!.GetComponent<Text>()!;
                var english = label.Content;
                Localization.Current!.CurrentLanguage = "Arabic";
                Config.UpdateLanguage();
                Assert.Equal(Config.Language.Arabic, Config.curLanguage);
                Assert.NotEqual(english, label.Content);
                Assert.Equal(Localization.Text("Loading"), label.Content);
            }
            using (var g = new GameFixture(folder))
            {
                g.Host.Step();
                Assert.Equal("Arabic", Localization.Current!.CurrentLanguage);
                Assert.Equal(Config.Language.Arabic, Config.curLanguage);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Lets a test hand Config.UpdateLanguage any name at all, including names that a real
    /// translation layer might not offer. The event accessors are empty, so subscribers are
    /// accepted and are never called.
    /// </summary>
    private sealed class FakeLayer : ILocalization
    {
        public string CurrentLanguage { get; set; } = "Klingon";
        public string GetTranslation(string term) => term;
        public event Action? LanguageChanged { add { } remove { } }
    }

    /// <summary>
    /// "3" is refused although .NET's enum parsing accepts numeric strings, so a successful parse
    /// alone is not enough. Korean shows that a real name still gets through.
    /// </summary>
    [Theory]
    [InlineData("Klingon", Config.Language.Chinese)]
    [InlineData("3", Config.Language.Chinese)]
    [InlineData("Korean", Config.Language.Korean)]
    public void A_language_name_outside_the_enumeration_leaves_the_current_one(string name, Config.Language expected)
    {
        using var g = new GameFixture(language: "Chinese");
        g.Host.Step();
        // Makes sure the start value is Chinese, otherwise "unchanged" would prove nothing in the
        // first two rows.
        Assert.Equal(Config.Language.Chinese, Config.curLanguage);
        Localization.Current = new FakeLayer { CurrentLanguage = name };
        Config.UpdateLanguage();
        Assert.Equal(expected, Config.curLanguage);
    }
    [Fact]
    public void Arabic_starts_the_week_and_icon_buttons_on_the_right_and_English_puts_them_back()
    {
        using var g = new GameFixture(language: "Arabic");
        Assert.True(g.Host.RunUntil(() => g.Runtime.Scenes.Active.Name == "Main", 600));
        g.Host.Step();
        float X(string name) => SceneObject.Find(name)!.Transform.LocalPosition.X;
        var confirm = SceneObject.Find("SignInConfirmBtn")!.Transform;
        float Part(string child) => confirm.Find(child)!.LocalPosition.X;

        Assert.True(X("Day1") > X("Day2") && X("Day2") > X("Day3"));
        Assert.True(X("Day4") > X("Day6"));
        Assert.Equal(X("Day1"), X("LightImg1"));
        Assert.True(Part("Icon") > Part("Label"));
        // The wide seventh cell keeps its own layout in both directions.
        Assert.Equal(0f, X("Day7"));

        // Setting the language is enough here: the layout flips with no further step or
        // UpdateLanguage call.
        Localization.Current!.CurrentLanguage = "English";
        Assert.True(X("Day1") < X("Day2") && X("Day2") < X("Day3"));
        Assert.Equal(X("Day1"), X("LightImg1"));
        Assert.True(Part("Icon") < Part("Label"));
    }
    [Theory]
    [InlineData("Arabic", -1f)]
    [InlineData("English", 1f)]
    public void After_a_win_next_sits_on_the_reading_side_with_its_arrow_pointing_forward(string language, float forward)
    {
        using var g = new GameFixture(language: language);
        g.AddLevel(12);
        g.EnterLevel(12);
        var game = Game.instance!;
        game.victoryPanel.SetActive(true);
        var next = game.nextBtn.Transform;
        // The sign of the difference gives the side: in Arabic next lies left of replay, giving
        // -1. The icon is mirrored by a negative x scale.
        Assert.Equal(forward, MathF.Sign(next.LocalPosition.X - game.victoryReplayBtn.Transform.LocalPosition.X));
        Assert.Equal(forward, MathF.Sign(next.Find("Icon")!.LocalScale.X));
    }
}
