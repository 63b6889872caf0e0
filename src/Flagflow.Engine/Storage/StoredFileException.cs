namespace Flagflow.Engine.Storage;

/// <summary>A stored file that cannot be used as it stands, with the reason in the player's words.</summary>
public sealed class StoredFileException : Exception
{
    public StoredFileException(string path, string reason, bool canSetAside, Exception? inner = null)
        : base($"{path}: {reason}", inner)
    {
        FilePath = path;
        Reason = reason;
        CanSetAside = canSetAside;
    }

    public string FilePath { get; }
    public string Reason { get; }
    /// <summary>False when the file may be fine but this process may not read it (a permission problem): it must then be neither moved nor overwritten.</summary>
    public bool CanSetAside { get; }
}
