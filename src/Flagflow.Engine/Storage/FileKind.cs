namespace Flagflow.Engine.Storage;

/// <summary>What a path names, as far as reading it is safe: only a regular file is ever opened for a load.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A FIFO, socket or device: opening one may block for ever or never end.</summary>
    Special,
}
