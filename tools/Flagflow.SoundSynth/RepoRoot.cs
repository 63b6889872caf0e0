namespace Flagflow.SoundSynth;

/// <summary>Finds the repository root: the nearest folder at or above a start folder holding Flagflow.slnx.</summary>
public static class RepoRoot
{
    public const string MarkerFile = "Flagflow.slnx";

    public static string? TryFind(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, MarkerFile)))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>Looks above the working folder first, then above the built tool itself.</summary>
    public static string Find() =>
        TryFind(Environment.CurrentDirectory)
        ?? TryFind(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException($"No {MarkerFile} found above the working folder or the tool.");
}
