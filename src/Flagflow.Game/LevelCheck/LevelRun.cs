using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Engine.Hosting;
using Flagflow.Engine.Physics;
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
        int? moved = null;
        // Past the level's own wait the result has been taken; the margin only guards a stalled scheduler.
        int frames = (int)MathF.Ceiling((wait + 5f) / host.FrameDelta);
        for (int i = 0; i < frames && !game.isEnd; i++)
        {
            bool failed = game.isFail;
            host.Step();
            if (game.curFlagNum != hits) { hits = game.curFlagNum; lastHit = clock.Time - start; }
            if (!failed && game.isFail) moved = MovingBorder(level);
        }
        if (!game.isEnd) return Outcome(game, lastHit, (float)(clock.Time - start), wait, "no result was taken", level, moved);
        return Outcome(game, lastHit, (float)(clock.Time - start), wait, null, level, moved);
    }

    private static LevelOutcome Outcome(Game game, double? lastHit, float resultAt, float wait, string? problem, LevelData? level = null, int? moved = null) =>
        new(game.victoryPanel.ActiveSelf, game.curFlagNum, game.tarFlagNum, game.isFail, (float?)lastHit, resultAt, wait, problem,
            level is null ? null : Detail(level, game.isFail, moved));

    /// <summary>Which flags stand (none or all standing says nothing the count does not) and which border moved.</summary>
    private static string? Detail(LevelData level, bool failed, int? moved)
    {
        var parts = new List<string>();
        var standing = StandingFlags(level);
        if (standing.Count > 0 && standing.Count < level.Flags.Count)
            parts.Add(standing.Count == 1 ? $"flag {standing[0]} stands" : $"flags {string.Join(" and ", standing)} stand");
        if (failed) parts.Add(moved is int b ? $"border {b} moved" : "a border moved");
        return parts.Count == 0 ? null : string.Join(", ", parts);
    }

    /// <summary>The border (from 1) found moving on the frame the level failed; the scene names them Border1, Border2, ...</summary>
    private static int? MovingBorder(LevelData level)
    {
        for (int i = 1; i <= level.Borders.Count; i++)
            if (SceneObject.Find($"Border{i}")?.GetComponent<Rigidbody>() is { } body && BodyMotion.Moves(body.Velocity)) return i;
        return null;
    }

    /// <summary>The flags (from 1) not hit: a hit flag gives up its ball collider.</summary>
    private static List<int> StandingFlags(LevelData level)
    {
        var standing = new List<int>();
        for (int i = 1; i <= level.Flags.Count; i++)
            if (SceneObject.Find($"Flag{i}")?.GetComponent<ParticleCollider>() is not null) standing.Add(i);
        return standing;
    }
}
