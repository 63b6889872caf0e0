/*
 * Checks how the ads settings file is read, using the copy that ships with the game. Single fields
 * of that text are spoiled one at a time, and Parse must throw an AdsFileException that names the
 * field by its dotted path. The last test goes through GameApp.Create to show that the same error
 * stops the game from starting.
 */
namespace Flagflow.Game.Tests;

public class AdsConfigTests
{
    private static string Shipped() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", AdsConfig.FileName));

    [Fact]
    public void The_shipped_settings_read_with_six_units_of_the_right_form()
    {
        var c = AdsConfig.Parse(AdsConfig.FileName, Shipped());
        var ids = new[] { c.production.banner, c.production.rewarded, c.production.interstitial, c.test.banner, c.test.rewarded, c.test.interstitial };
        Assert.All(ids, id => Assert.True(AdsConfig.IsAdUnitId(id), id));
        Assert.Equal(6, ids.Distinct().Count());
        Assert.InRange(c.fillRate, 0f, 1f);
    }

    /// <summary>
    /// Each row swaps one fragment of the shipped text: an id one digit short, an id without its
    /// prefix, wrong JSON types, a rate above 1, a range with its ends reversed and a zero
    /// duration.
    /// </summary>
    [Theory]
    [InlineData("\"banner\": \"flagflow-house-4817302955610284/2093847561\"", "\"banner\": \"flagflow-house-481730295561028/2093847561\"", "adUnits.production.banner")]
    [InlineData("\"rewarded\": \"flagflow-test-0000000000000001/1000000002\"", "\"rewarded\": \"-0000000000000001/1000000002\"", "adUnits.test.rewarded")]
    [InlineData("\"interstitial\": \"flagflow-test-0000000000000001/1000000003\"", "\"interstitial\": 5", "adUnits.test.interstitial")]
    [InlineData("\"isTestMode\": false", "\"isTestMode\": \"no\"", "isTestMode")]
    [InlineData("\"fillRate\": 0.85", "\"fillRate\": 1.5", "houseNetwork.fillRate")]
    [InlineData("[0.6, 2.5]", "[2.5, 0.6]", "houseNetwork.latencySeconds")]
    [InlineData("\"rewardedSeconds\": 15", "\"rewardedSeconds\": 0", "houseNetwork.rewardedSeconds")]
    public void A_bad_field_is_refused_naming_the_file_and_the_field(string good, string bad, string field)
    {
        var text = Shipped();
        // Replace leaves the text unchanged when the fragment is absent, so this check shows that
        // a row has gone stale after the shipped file was edited.
        Assert.Contains(good, text);
        var e = Assert.Throws<AdsFileException>(() => AdsConfig.Parse(AdsConfig.FileName, text.Replace(good, bad)));
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"ads.json: {field}: ", e.Message);
    }

    [Fact]
    public void A_game_whose_content_has_a_broken_ads_file_does_not_start()
    {
        var content = Path.Combine(Path.GetTempPath(), "flagflow-ads-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "localization"));
            File.Copy(Path.Combine(source, "localization", "terms.json"), Path.Combine(content, "localization", "terms.json"));
            // Valid JSON with no adUnits section. The terms file is copied beside it so that the
            // missing section is what stops the start, not missing texts.
            File.WriteAllText(Path.Combine(content, AdsConfig.FileName), "{ \"isTestMode\": true }");
            // The data folder lies inside the content folder, so the single delete below removes
            // both.
            var e = Assert.Throws<AdsFileException>(() => GameApp.Create(new GameOptions { DataFolder = Path.Combine(content, "data"), ContentFolder = content }));
            Assert.Equal("adUnits", e.Field);
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
