
namespace Flagflow.Game.HouseAds;

/// <summary>An ads settings file the game cannot start with, naming the file and the field at fault.</summary>
public sealed class AdsFileException : Exception
{
    public AdsFileException(string file, string field, string reason, Exception? inner = null)
        : base($"{file}: {field}: {reason}", inner)
    {
        File = file;
        Field = field;
    }

    public string File { get; }
    public string Field { get; }
}
