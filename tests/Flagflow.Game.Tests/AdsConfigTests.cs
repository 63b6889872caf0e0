/*
 * Checks that the ads settings are either read with their values in range or refused with an
 * AdsFileException that names the field at fault. Most cases start from the text of the shipped
 * file and hand a changed copy to AdsConfig.Parse; the others go through AdsConfig.Load or
 * GameApp.Create on a temporary folder that is deleted afterwards. An edit to the shipped settings
 * can therefore break tests here, since the rows of bad fields search for exact pieces of that
 * text.
 */
using System.Diagnostics;
using CsCheck;
using Flagflow.Game.HouseAds;
using Flagflow.TestSupport;
using Xunit.Abstractions;

namespace Flagflow.Game.Tests;

public class AdsConfigTests
{
    private readonly ITestOutputHelper _out;
    public AdsConfigTests(ITestOutputHelper output) { _out = output; }

    private static string Shipped() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", AdsConfig.FileName));

    [Fact]
    public void The_shipped_settings_read_with_six_units_of_the_right_form()
    {
        var c = AdsConfig.Parse(AdsConfig.FileName, Shipped());
        var ids = new[] { c.production.banner, c.production.rewarded, c.production.interstitial, c.test.banner, c.test.rewarded, c.test.interstitial };
        Assert.All(ids, id => Assert.True(AdsConfig.IsAdUnitId(id), id));
        // Six distinct ids catch a unit pasted into two slots, which the form check alone would
        // accept.
        Assert.Equal(6, ids.Distinct().Count());
        Assert.InRange(c.fillRate, 0f, 1f);
    }

    /// <summary>
    /// Each row swaps one piece of the shipped text for a bad one. The first id loses its last
    /// digit, leaving 15 where 16 are wanted, the second loses its prefix, and the latency row
    /// turns the pair round so that the minimum exceeds the maximum.
    /// </summary>
    [Theory]
    [InlineData("\"banner\": \"flagflow-house-4817302955610284/2093847561\"", "\"banner\": \"flagflow-house-481730295561028/2093847561\"", "adUnits.production.banner")]
    [InlineData("\"rewarded\": \"flagflow-test-0000000000000001/1000000002\"", "\"rewarded\": \"-0000000000000001/1000000002\"", "adUnits.test.rewarded")]
    [InlineData("\"interstitial\": \"flagflow-test-0000000000000001/1000000003\"", "\"interstitial\": 5", "adUnits.test.interstitial")]
    [InlineData("\"isTestMode\": false", "\"isTestMode\": \"no\"", "isTestMode")]
    [InlineData("\"fillRate\": 0.85", "\"fillRate\": 1.5", "houseNetwork.fillRate")]
    [InlineData("[0.6, 2.5]", "[2.5, 0.6]", "houseNetwork.latencySeconds")]
    [InlineData("\"rewardedSeconds\": 15", "\"rewardedSeconds\": 0", "houseNetwork.rewardedSeconds")]
    // An escape that spells no character, in a value and in a member name.
    [InlineData("\"flagflow-house-4817302955610284/2093847561\"", "\"flagflow-house-4817302955610284/2093847561\\ud800\"", "adUnits.production.banner")]
    [InlineData("\"fillRate\": 0.85", "\"fillRate\": 0.85, \"\\udfff\": 1", "houseNetwork.(name of member 2)")]
    public void A_bad_field_is_refused_naming_the_file_and_the_field(string good, string bad, string field)
    {
        var text = Shipped();
        // Replace leaves the text alone when it finds no match, and Parse would then be given a
        // good file. This points straight at a row that has fallen out of step with the shipped
        // settings.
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
            // The terms file is a true copy, so its absence cannot be what stops the start. The
            // data folder lies inside the content folder, and one delete removes both.
            File.Copy(Path.Combine(source, "localization", "terms.json"), Path.Combine(content, "localization", "terms.json"));
            File.WriteAllText(Path.Combine(content, AdsConfig.FileName), "{ \"isTestMode\": true }");
            var e = Assert.Throws<AdsFileException>(() => GameApp.Create(new GameOptions { DataFolder = Path.Combine(content, "data"), ContentFolder = content }));
            Assert.Equal("adUnits", e.Field);
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    public static TheoryData<string> NotASmallFile => new() { "missing", "folder", "fifo", "device", "huge" };

    /// <summary>
    /// Task is written out in full because Flagflow.Game has a type of that name, which wins inside
    /// this namespace.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotASmallFile))]
    public async System.Threading.Tasks.Task An_ads_file_that_is_no_small_regular_file_is_refused_without_hanging(string kind)
    {
        if (kind is "fifo" or "device" && OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("flagflow-ads-").FullName;
        var path = Path.Combine(folder, AdsConfig.FileName);
        try
        {
            // The missing kind has no case, so nothing is made at the path. The pipe has no
            // writer, so opening it to read would block, and /dev/zero never ends. The huge file
            // is the shipped JSON followed by spaces, so only its size can get it refused.
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "fifo": Process.Start("mkfifo", path)!.WaitForExit(); break;
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "huge": File.WriteAllText(path, Shipped() + new string(' ', AdsConfig.MaxFileBytes)); break;
            }
            var load = System.Threading.Tasks.Task.Run(() => Assert.Throws<AdsFileException>(() => AdsConfig.Load(path)));
            // A guard, not a timing: a read that blocks on the pipe or reads the device for ever never finishes.
            Assert.True(await System.Threading.Tasks.Task.WhenAny(load, System.Threading.Tasks.Task.Delay(TimeSpan.FromSeconds(30))) == load, "reading the ads file hung");
            // WhenAny tells only that the task finished; awaiting the task itself hands over the
            // exception, or rethrows a failed Assert.Throws.
            var e = await load;
            Assert.Equal("(file)", e.Field);
            Assert.StartsWith("ads.json: (file): ", e.Message);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>The shipped settings damaged: each either reads with every value in its range or is refused naming a field.</summary>
    [Fact]
    public void Damaged_ads_files_read_within_range_or_are_refused_and_never_crash()
    {
        var source = Shipped();
        // Chosen around the edges: 2147483648 is one past the largest int, 1e39 is beyond the
        // range of float, and 61 and 601 lie just over the limits of 60 and 600 checked below.
        var numbers = new[] { "2147483648", "1e39", "-1e39", "-0.0", "1e-45", "NaN", "1e400", "0", "-1", "61", "601", "true", "null", "\"15\"" };
        var gen = Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]);
        int read = 0, refused = 0;
        Fuzz.Run(gen, c =>
        {
            var (kind, a, b) = c;
            var text = LevelBoundsTests.Damage(source, kind, a, b, numbers);
            AdsConfig config;
            // Only AdsFileException counts as a refusal; another exception leaves the lambda and
            // fails the run.
            try { config = AdsConfig.Parse(AdsConfig.FileName, text); }
            catch (AdsFileException e)
            {
                Assert.False(string.IsNullOrEmpty(e.Field));
                refused++;
                return;
            }
            read++;
            Assert.InRange(config.fillRate, 0f, 1f);
            Assert.InRange(config.latencyMin, 0f, config.latencyMax);
            Assert.InRange(config.latencyMax, 0f, 60f);
            Assert.InRange(config.rewardedSeconds, 1f, 120f);
            Assert.InRange(config.interstitialCloseAfterSeconds, 0f, 60f);
            Assert.InRange(config.bannerRotateSeconds, 1f, 600f);
            foreach (var units in new[] { config.production, config.test })
                Assert.All(new[] { units.banner, units.rewarded, units.interstitial }, id => Assert.True(AdsConfig.IsAdUnitId(id), id));
        }, ci: 400);
        _out.WriteLine($"damaged ads files: {read + refused} tried, {read} read within range, {refused} refused");
        // Both outcomes must occur, or the damage was too strong or too weak to exercise one of
        // the two paths.
        Assert.True(refused > 0 && read > 0);
    }
}
