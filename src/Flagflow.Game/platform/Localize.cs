using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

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
        text.Content = args.Length == 0 ? pattern : string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
    }
}
