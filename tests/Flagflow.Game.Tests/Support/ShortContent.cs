
namespace Flagflow.Game.Tests;

/// <summary>
/// The shipped content with only its first five levels, for tests about what happens past the last level of a
/// build: the shipped game has a level for every entry of the reward table, so it has no such place.
/// </summary>
public static class ShortContent
{
    public const int Levels = 5;
    private static readonly Lazy<string> Made = new(Make);

    public static string Folder => Made.Value;

    private static string Make()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var folder = Path.Combine(Path.GetTempPath(), "flagflow-short-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(shipped, file);
            if (Path.GetDirectoryName(rel) == "levels" && NumberOf(rel) > Levels) continue;
            var to = Path.Combine(folder, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } };
        return folder;
    }

    private static int NumberOf(string rel)
    {
        var name = Path.GetFileNameWithoutExtension(rel);
        return name.StartsWith("Level", StringComparison.Ordinal) && int.TryParse(name.AsSpan(5), out var n) ? n : 0;
    }
}
