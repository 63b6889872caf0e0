
namespace Flagflow.Game.Levels;

/// <summary>A level file or level asset that cannot be used, naming the file and the field at fault.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string file, string field, string reason, Exception? inner = null)
        : base($"{file}: {field}: {reason}", inner)
    {
        File = file;
        Field = field;
        Reason = reason;
    }

    public string File { get; }
    public string Field { get; }
    public string Reason { get; }
}
