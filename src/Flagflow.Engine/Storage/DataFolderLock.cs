namespace Flagflow.Engine.Storage;

/// <summary>
/// Held while a game runs on a data folder, so a second copy on the same folder is refused instead of the two
/// overwriting each other's progress. The system drops the lock when the process ends, however it ends, so a
/// crash never leaves a stale one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".flagflow.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) { _stream = stream; }

    /// <summary>Takes the folder's lock, or gives null and the reason (another copy holds it, or it cannot be made).</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive, non-blocking lock on the file that the system releases at exit.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            problem = $"The data folder {folder} does not exist.";
            return null;
        }
        catch (IOException)
        {
            problem = $"Flagflow is already running on the data folder {folder}. Close the other copy first, or give this one its own folder with --data-dir.";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"Cannot lock the data folder {folder}: {e.Message}";
            return null;
        }
        problem = null;
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();
}
