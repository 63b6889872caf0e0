using System.Globalization;

namespace Flagflow.Engine.Storage;

/// <summary>
/// Tries the data folder before the game relies on it: it must be (or become) a folder this user can create,
/// write, read and rename files in. The problem comes back in words that say how to fix it.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>The probe's name is .write-check.PID; one that a kill left behind is removed at the next start.</summary>
    public const string ProbePattern = ".write-check.*";

    /// <summary>Null when the folder is usable, else what is wrong and what to do.</summary>
    public static string? Problem(string folder)
    {
        const string fix = "Give another folder with --data-dir DIR (or FLAGFLOW_DATA_DIR), or fix this one's owner and permissions.";
        switch (NativeFiles.KindOf(folder))
        {
            case FileKind.Regular: return $"The data folder {folder} is a file, not a folder. Move the file away. {fix}";
            case FileKind.Special: return $"The data folder {folder} is a device or pipe, not a folder. {fix}";
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} cannot be created ({e.Message}). {fix}";
        }
        var probe = Path.Combine(folder, $".write-check.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            AtomicFile.WriteAllText(probe, "ok");
            if (File.ReadAllText(probe) != "ok") return $"The data folder {folder} does not keep what is written to it. {fix}";
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return $"Cannot save in the data folder {folder} ({e.Message}). {fix}";
        }
    }
}
