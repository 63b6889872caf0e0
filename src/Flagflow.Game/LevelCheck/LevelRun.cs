using Flagflow.Engine;
using Flagflow.Engine.Hosting;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>One headless play of a level, in a fresh game over its own data folder, through the real scene and controller.</summary>
public static class LevelRun
{
    /// <summary>Seconds of game time the level is left alone before anything is touched: nothing may move by itself.</summary>
    public const float SettleSeconds = 1f;

    /// <param name="beforePlay">Runs just before play is pressed (tests change the frame length or the wait there).</param>
    public static LevelOutcome Play(string contentFolder, int level, bool withSolution, float ballShare = 1f, Action<Runtime>? afterResult = null,
        Action<HeadlessHost>? beforePlay = null) =>
        Play(contentFolder, LevelFile.Load(Path.Combine(contentFolder, "levels", $"Level{level}.json")), withSolution, ballShare, afterResult, beforePlay);

    /// <summary>Plays <paramref name="level"/> as given, not as its file has it (the editor proves unsaved levels this way).</summary>
    public static LevelOutcome Play(string contentFolder, LevelData level, bool withSolution, float ballShare = 1f, Action<Runtime>? afterResult = null,
        Action<HeadlessHost>? beforePlay = null)
    {
        var data = Path.Combine(Path.GetTempPath(), "flagflow-levelcheck-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = GameApp.Create(new GameOptions { DataFolder = data, ContentFolder = contentFolder, StartLevel = level.Number, StartLevelData = level, RandomSeed = 1, AdsConfig = AdsConfig.NeverFills() });
            var host = new HeadlessHost(rt);
            host.Step();
            var outcome = Play(host, level, withSolution, ballShare, beforePlay);
            afterResult?.Invoke(rt);
            return outcome;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Plays the level that <paramref name="host"/> has just entered.</summary>
    public static LevelOutcome Play(HeadlessHost host, LevelData level, bool withSolution, float ballShare = 1f, Action<HeadlessHost>? beforePlay = null)
    {
        var game = Game.instance ?? throw new InvalidOperationException("No level is running.");
        var driver = new LevelDriver(host);
        host.RunSeconds(SettleSeconds);
        if (game.isFail) return Outcome(game, null, 0f, 0f, "a border moved before anything was touched");

        if (withSolution)
            foreach (var step in level.Solution)
                if (driver.Apply(step) is { } problem) return Outcome(game, null, 0f, 0f, problem);

        if (ballShare != 1f)
        {
            var emitters = EmitterManager.instance!;
            emitters.ballNum = Math.Max(1, (int)MathF.Round(emitters.ballNum * ballShare));
            emitters.IniEmitter();
        }

        beforePlay?.Invoke(host);
        var wait = Game.ResultWaitTime();
        driver.PressPlay();
        var clock = host.Runtime.Clock;
        var start = clock.Time;
        double? lastHit = null;
        int hits = game.curFlagNum;
        // Past the level's own wait the result has been taken; the margin only guards a stalled scheduler.
        int frames = (int)MathF.Ceiling((wait + 5f) / host.FrameDelta);
        for (int i = 0; i < frames && !game.isEnd; i++)
        {
            host.Step();
            if (game.curFlagNum != hits) { hits = game.curFlagNum; lastHit = clock.Time - start; }
        }
        if (!game.isEnd) return Outcome(game, lastHit, (float)(clock.Time - start), wait, "no result was taken");
        return Outcome(game, lastHit, (float)(clock.Time - start), wait, null);
    }

    private static LevelOutcome Outcome(Game game, double? lastHit, float resultAt, float wait, string? problem) =>
        new(game.victoryPanel.ActiveSelf, game.curFlagNum, game.tarFlagNum, game.isFail, (float?)lastHit, resultAt, wait, problem);
}
