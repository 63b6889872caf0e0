namespace Flagflow.Engine.Localization;

/// <summary>A terms file that cannot be used. The message names the file and the member at fault,
/// so broken localization data is found at start-up instead of showing up as odd texts.</summary>
public sealed class TermsFileException : Exception
{
    public TermsFileException(string filePath, string member, string problem, Exception? inner = null)
        : base($"Terms file '{filePath}': {problem} (at '{member}')", inner)
    {
        FilePath = filePath;
        Member = member;
    }

    public string FilePath { get; }

    /// <summary>Dotted path of the member at fault, e.g. "terms.Play.Chinese" or "languages[1]".</summary>
    public string Member { get; }
}
