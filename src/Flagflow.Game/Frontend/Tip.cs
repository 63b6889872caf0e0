/*
 * Clones a kept template under the current scene's toast canvas for each message, lets the clone
 * rise, then destroys it. The static helpers turn a fixed term into localized text and pass it to
 * the live instance's ShowTip. The component outlives scene switches while the canvas does not, so
 * ShowTip asks ToastLayer for it on every call.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Frontend;

/// <summary>One-second toasts that rise over the hub or the level canvas.</summary>
public sealed class Tip : Component
{
    public static ref Tip? instance => ref PlayerState.Current.tip;

    /// <summary>The toast template; its root carries the text widget.</summary>
    public SceneObject tipTemplate = null!;

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.KeepAcrossScenes(Object);
    }

    public void ShowTip(string tipContent)
    {
        var canvas = ToastLayer.current;
        if (canvas is null)
        {
            Log.Warn($"No canvas for toasts in scene {Runtime.Scenes.Active.Name}; toast '{tipContent}' not shown.");
            return;
        }
        var tip = SceneObject.Instantiate(tipTemplate, canvas.Transform);
        tip.SetActive(true);
        tip.Transform.LocalPosition = new Vector3(0f, 200f, 0f);
        var text = tip.GetComponent<Text>() ?? throw new InvalidOperationException("The toast template carries no text widget.");
        text.Content = tipContent;
        tip.GetComponent<GrowToText>()?.Fit();
        // Unscaled, so a toast still rises from 200 to 400 and is destroyed while game time is
        // frozen, as at a level's result.
        tip.Transform.TweenLocalY(400f, 1f).SetUnscaled().OnComplete(() => SceneObject.Destroy(tip));
    }

    public static void ShowWaitTip() => Show("WaitTip");
    public static void ShowSignedInTip() => Show("SignedInTip");
    public static void ShowComingSoonTip() => Show("ComingSoon");
    public static void ShowADTip() => Show("ADTip");
    public static void ShowUnlockLevelTip() => Show("UnlockLevelTip");
    public static void ShowNotEnoughCoinsTip() => Show("NotEnoughCoins");

    /// <summary>
    /// With no instance the call does nothing, and the term is not even looked up.
    /// </summary>
    private static void Show(string term) => instance?.ShowTip(Localization.Text(term));
}
