namespace Flagflow.Engine.Tests.Support;

/// <summary>Paths of the game's content, copied next to the test assembly by the project file.</summary>
public static class ShippedContent
{
    public static string TermsPath => Path.Combine(AppContext.BaseDirectory, "content", "localization", "terms.json");

    public static string CjkFontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "NotoSansCJKsc-Bold.subset.otf");

    public static string ArabicFontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "NotoSansArabic-Bold.subset.ttf");
}
