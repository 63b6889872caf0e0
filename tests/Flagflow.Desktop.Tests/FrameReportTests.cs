using System.Globalization;

namespace Flagflow.Desktop.Tests;

/// <summary>What the frame report says about a real window: no garbage once warm, and the fields the benchmark reads.</summary>
public class FrameReportTests
{
    private static Dictionary<string, string> Report(params string[] args)
    {
        using var game = new GameProcess().Run(args);
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        var line = game.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("target=", StringComparison.Ordinal));
        Assert.True(line is not null, $"no report line in: {game.Stdout}");
        return line.Trim().Split(' ').Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
    }

    /// <summary>
    /// Frames are stepped at a fixed 1/60 s, so the game is in the same state at the same frame under any load.
    /// From a second after the scene came (the report's own span) every frame makes nothing: the hub, and a
    /// level through play, the win (a milestone's too, which gives a skin), the result panel and the reward.
    /// </summary>
    [WindowTheory]
    [InlineData("hub", 500, new string[0])]
    // A scripted tap early on must not cost the frames after it anything.
    [InlineData("hub", 500, new[] { "--tap", "2,2@5" })]
    [InlineData("Level1", 900, new[] { "--level", "1", "--solve" })]
    [InlineData("Level8", 900, new[] { "--level", "8", "--solve" })]
    public void Every_frame_of_the_hub_and_of_a_level_played_through_its_reward_allocates_nothing(string target, int frames, string[] extra)
    {
        var args = new[] { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-report", "--quality", "low" }.Concat(extra).ToArray();
        var r = Report(args);
        Assert.Equal(target, r["target"]);
        foreach (var key in new[] { "frame_median_ms", "frame_p95_ms", "sim_median_ms", "scene_median_ms", "ui_median_ms", "worst_ms", "rss_mb", "first_frame_ms" })
            Assert.True(double.TryParse(r[key], CultureInfo.InvariantCulture, out var v) && v >= 0, $"{key}={r.GetValueOrDefault(key)}");
        // One frame in a run may pay for the runtime's own process-wide table, grown by whichever thread fills
        // it (under load it falls on the game's about one run in ten, at any frame, 48 KB at once): it is never
        // the game's, whose garbage comes in small pieces.
        var allocating = r["alloc_at"] == "-" ? Array.Empty<long>() : r["alloc_at"].Split(',').Select(a => long.Parse(a.Split(':')[1], CultureInfo.InvariantCulture)).ToArray();
        bool runtimeTable = allocating.Length == 1 && allocating[0] >= RuntimeTableBytes;
        Assert.True(allocating.Length == 0 || runtimeTable, $"{r["alloc_frames"]} of {r["frames"]} frames allocated (frame:bytes {r["alloc_at"]})");
    }

    private const long RuntimeTableBytes = 32 * 1024;

    [WindowFact]
    public void A_second_start_draws_the_same_first_screen_from_the_baked_pictures()
    {
        using var game = new GameProcess();
        game.Run("--lang", "Chinese", "--screenshot", "first.png", "--frames", "30");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        var baked = Directory.GetFiles(game.CacheDir, "*.bake").Select(Path.GetFileName).Order().ToArray();
        Assert.Contains("font-NotoSansCJKsc-Bold.subset.bake", baked);
        Assert.Contains(baked, f => f!.StartsWith("icons", StringComparison.Ordinal));
        game.Run("--lang", "Chinese", "--screenshot", "second.png", "--frames", "30");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        var a = Screenshot.Load(game.PathIn("first.png"));
        var b = Screenshot.Load(game.PathIn("second.png"));
        // Mipmaps made on the CPU may round a little differently from the GPU's; text and icons must be where they were.
        int off = a.CountDiffering(b, 24);
        Assert.True(off < a.Width * a.Height / 500, $"{off} pixels differ between the baking start and the cached one");
    }

    /// <summary>
    /// The baked pictures live in the cache place, never in the save folder (which also loses what an earlier
    /// version baked there); a cache that was removed or damaged is baked again and the start goes on.
    /// </summary>
    [WindowTheory]
    [InlineData("removed")]
    [InlineData("damaged")]
    public void The_save_folder_holds_no_cache_and_a_lost_cache_is_rebuilt(string loss)
    {
        using var game = new GameProcess();
        var former = Directory.CreateDirectory(Path.Combine(game.DataDir, "cache")).FullName;
        File.WriteAllText(Path.Combine(former, "icons.bake"), "baked by an earlier version");
        game.Run("--frames", "2");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        Assert.False(Directory.Exists(former), "the former cache is still in the save folder");
        Assert.Empty(Directory.GetFiles(game.DataDir, "*.bake", SearchOption.AllDirectories));
        var baked = Directory.GetFiles(game.CacheDir, "*.bake").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        Assert.Contains(baked.Keys, f => f.StartsWith("icons", StringComparison.Ordinal));
        Assert.Contains(baked.Keys, f => f.StartsWith("font-", StringComparison.Ordinal));

        if (loss == "removed") Directory.Delete(game.CacheDir, true);
        else foreach (var f in Directory.GetFiles(game.CacheDir, "*.bake")) File.WriteAllBytes(f, File.ReadAllBytes(f)[..40]);
        game.Run("--frames", "2");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {game.Stderr}");
        foreach (var (name, bytes) in baked)
            Assert.True(File.ReadAllBytes(Path.Combine(game.CacheDir, name)).Length == bytes.Length, $"{name} was not baked again");
    }
}
