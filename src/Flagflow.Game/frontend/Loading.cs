using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

/// <summary>The boot screen: starts the services, runs the 1.5 s loading bar and lets "Main" in when it is full.</summary>
public sealed class Loading : Component
{
    public Slider loadingSlider = null!;
    public SceneLoad? op;
    public Text loadingProcessText = null!;
    public Image logo = null!;

    /// <summary>Culture of the percentage text; invariant so every font has its digits and sign.</summary>
    public static CultureInfo PercentCulture = CultureInfo.InvariantCulture;

    protected override void OnCreate()
    {
        PublisherServices.Of(Runtime).Initialize();
        Runtime.Screen.NeverSleep = true;
        Runtime.Screen.RunInBackground = true;
    }

    protected override void OnStart()
    {
        StartRoutine(LoadRoutine());
        var s = new Vector3(Config.UI_SCARE_S);
        logo.Transform.LocalScale = s;
        loadingSlider.Transform.LocalScale = s;
    }

    private IEnumerator<object?> LoadRoutine()
    {
        yield return new WaitSeconds(0.2f);
        op = Runtime.Scenes.LoadAsync("Main");
        op.AllowActivation = false;
        var pending = op;
        Runtime.TweenValue(0f, 1f, 1.5f, v =>
        {
            loadingSlider.Value = v;
            loadingProcessText.Content = string.Format(PercentCulture, "{0:P0}", v);
        }, Object).SetEase(Ease.Linear).OnComplete(() => pending.AllowActivation = true);
    }
}
