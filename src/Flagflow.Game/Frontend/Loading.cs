using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Frontend;

/// <summary>The boot screen: starts the services, runs the 1.5 s loading bar and lets "Main" in when it is full.</summary>
public sealed class Loading : Component
{
    public Slider loadingSlider = null!;
    public SceneLoad? op;
    public Text loadingProcessText = null!;
    public Image logo = null!;

    /// <summary>The player's number format for the percentage (the window host hands in the player's own; a fresh run starts invariant).</summary>
    public static ref CultureInfo PercentCulture => ref PlayerState.Current.percentCulture;

    /// <summary>
    /// The bar's percentage in <paramref name="culture"/>'s format, or in the invariant one where that format
    /// has a character the shipped fonts cannot draw (it would show as a box).
    /// </summary>
    public static string PercentText(float value, CultureInfo culture, IReadOnlySet<int> glyphs)
    {
        var text = string.Format(culture, "{0:P0}", value);
        return ShippedGlyphs.CanDraw(text, glyphs) ? text : string.Format(CultureInfo.InvariantCulture, "{0:P0}", value);
    }

    protected override void OnCreate()
    {
        PublisherServices.Of(Runtime).Initialize();
        Runtime.Screen.NeverSleep = true;
        Runtime.Screen.RunInBackground = true;
    }

    protected override void OnStart()
    {
        var culture = PercentCulture;
        var glyphs = ShippedGlyphs.Of(Localization.Current);
        // The bar's first figure in the format of the rest, so the text does not shift once the bar moves.
        loadingProcessText.Content = PercentText(0f, culture, glyphs);
        StartRoutine(LoadRoutine(culture, glyphs));
        var s = new Vector3(Config.UI_SCARE_S);
        logo.Transform.LocalScale = s;
        loadingSlider.Transform.LocalScale = s;
    }

    private IEnumerator<object?> LoadRoutine(CultureInfo culture, IReadOnlySet<int> glyphs)
    {
        yield return new WaitSeconds(0.2f);
        op = Runtime.Scenes.LoadAsync(Scenes.MainScene.Name);
        op.AllowActivation = false;
        var pending = op;
        Runtime.TweenValue(0f, 1f, 1.5f, v =>
        {
            loadingSlider.Value = v;
            loadingProcessText.Content = PercentText(v, culture, glyphs);
        }, Object).SetEase(Ease.Linear).OnComplete(() => pending.AllowActivation = true);
    }
}
