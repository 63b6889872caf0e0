
namespace Flagflow.Game.Tests;

/// <summary>A content folder holding one level file (as Level1, or the number given) and what a level scene loads besides.</summary>
public static class OneLevelContent
{
    public static string With(string level, int number = 1)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-one-level-" + Guid.NewGuid().ToString("N"));
        foreach (var sub in new[] { "localization", "materials" })
        {
            Directory.CreateDirectory(Path.Combine(folder, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, sub))) File.Copy(f, Path.Combine(folder, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.Combine(folder, "levels"));
        File.WriteAllText(Path.Combine(folder, "levels", $"Level{number}.json"), level);
        return folder;
    }
}
