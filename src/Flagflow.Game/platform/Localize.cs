using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

/// <summary>Keeps a text widget showing a term in the current language, formatted with optional arguments.</summary>
public sealed class Localize : Component
{
    public string term = "";
    public object[] args = Array.Empty<object>();
    private ILocalization? _layer;

    protected override void OnEnable()
    {
        Refresh();
        _layer = Localization.Current;
        if (_layer is not null) _layer.LanguageChanged += Refresh;
    }

    protected override void OnDisable()
    {
        if (_layer is not null) _layer.LanguageChanged -= Refresh;
        _layer = null;
    }

    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text is null) return;
        var pattern = Localization.Text(term);
        text.Content = args.Length == 0 ? pattern : string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
    }
}
