using System.Globalization;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// The worker side of the editor's proofs, run in a process of its own so the plays stay clear of the editor's
/// frames (see <see cref="Editor.ProofJob"/>), each in a fresh game:
/// slice 0 first proves the level (the checker's rules, one line), then every slice plays its share of the
/// placements (index modulo the slice count) and answers one line per placement.
/// </summary>
public static class ProofWorker
{
    public const string Flag = "--proof-worker";

    /// <summary>Arguments: content folder, level file, slice, slice count.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 4 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var slice)
            || !int.TryParse(args[3], NumberStyles.None, CultureInfo.InvariantCulture, out var slices) || slices < 1 || slice >= slices)
        {
            output.WriteLine("! usage: " + Flag + " CONTENT LEVELFILE SLICE SLICES");
            return 2;
        }
        string content = args[0];
        LevelData level;
        try { level = LevelFile.LoadOwn(args[1]); }
        catch (LevelFormatException e) { output.WriteLine("! " + e.Message); return 1; }

        if (slice == 0)
        {
            var (ok, line) = LevelChecker.Check(content, "level", level);
            output.WriteLine((ok ? "check 1 " : "check 0 ") + line.ReplaceLineEndings(" "));
            output.Flush();
        }
        var space = new LevelSpace(level);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"count {space.Count}"));
        output.Flush();
        if (space.Count > LevelSpace.MaxPlacements) return 0;
        for (long i = slice; i < space.Count; i += slices)
        {
            string answer;
            try { answer = SpacePlay.Wins(content, space.At(i)) ? "1" : "0"; }
            catch (Exception e) when (e is InvalidOperationException or LevelFormatException) { answer = "! " + e.Message.ReplaceLineEndings(" "); }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p {i} {answer}"));
            output.Flush();
        }
        return 0;
    }
}
