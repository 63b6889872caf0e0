using System.Globalization;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// A level check with a time limit, so a level that freezes the game cannot freeze the checker: past the limit
/// the level fails by name. A check that never returns cannot be stopped from outside, and the game's state is
/// shared, so the levels after a hang are reported as not checked rather than run beside it.
/// </summary>
public sealed class TimedCheck
{
    /// <summary>A level takes a second or two; this is for one that never ends.</summary>
    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(120);

    private string? _hungLevel;

    public (bool Ok, string Line) Check(string contentFolder, int level) =>
        Check(() => LevelChecker.Check(contentFolder, level), level, DefaultLimit);

    /// <summary>Runs <paramref name="check"/> on its own thread; a throw or an overrun is a failure of that level.</summary>
    public (bool Ok, string Line) Check(Func<(bool Ok, string Line)> check, int level, TimeSpan limit)
    {
        var name = $"Level{level}";
        if (_hungLevel is { } hung) return (false, $"{name} FAIL not checked: {hung} never finished");
        var run = System.Threading.Tasks.Task.Run(check);
        try
        {
            if (run.Wait(limit)) return run.Result;
        }
        catch (AggregateException e) when (e.InnerException is { } inner)
        {
            return (false, $"{name} FAIL {inner.GetType().Name}: {inner.Message}");
        }
        _hungLevel = name;
        return (false, $"{name} FAIL did not finish within {limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s (it hangs the game)");
    }
}
