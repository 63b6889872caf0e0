using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Platform;

/// <summary>Keeps a text widget showing a term in the current language, formatted with optional arguments.</summary>
public sealed class Localize : LanguageFollower
{
    public string term = "";
    public object[] args = Array.Empty<object>();

    public override void Refresh()
    {
        var text = GetComponent<Text>();
        if (text is null) return;
        var pattern = Localization.Text(term);
        if (args.Length == 0) { text.Content = pattern; return; }
        try { text.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            // The terms file is checked at start; a term used with values it was not checked for shows as it stands.
            Log.Warn($"The text of '{term}' cannot show {args.Length} value(s): '{pattern}'.");
            text.Content = pattern;
        }
    }
}
