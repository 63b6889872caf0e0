using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;

// Plays every level of the content headless: one line per level, a non-zero exit on any failure.
var content = args.Length > 0 ? args[0] : Path.Combine(AppContext.BaseDirectory, "content");
var numbers = LevelFile.ListNumbers(Path.Combine(content, "levels"));
if (numbers.Count == 0)
{
    Console.Error.WriteLine($"levelcheck: no level files under {Path.Combine(content, "levels")}");
    return 2;
}
int failures = 0;
var timed = new TimedCheck();
foreach (var n in numbers)
{
    var (ok, line) = timed.Check(content, n);
    Console.WriteLine(line);
    if (!ok) failures++;
}
Console.WriteLine(failures == 0 ? $"levelcheck: all {numbers.Count} levels pass" : $"levelcheck: {failures} of {numbers.Count} levels fail");
return failures == 0 ? 0 : 1;
