using Flagflow.Engine;

namespace Flagflow.Game.Platform;

/// <summary>
/// A component that redoes its work whenever the player changes language, and once each time it is enabled,
/// so a text or a layout never shows the language it was built in.
/// </summary>
public abstract class LanguageFollower : Component
{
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

    public abstract void Refresh();
}
