/*
 * Switches both buttons between two looks through MainUIState.Look; OnStart picks the first, and
 * ADManager calls in later changes while the hub scene is not active.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Advertising;

/// <summary>A level's ad buttons (skip on failure, double on victory): ready or waiting for an ad.</summary>
public sealed class GameUIState : Component
{
    public static ref GameUIState? instance => ref PlayerState.Current.gameUIState;

    public Color waitColor = Color.FromBytes(200, 200, 200, 128);
    public Button? skipLevelBtn;
    public SceneObject? skipLevelWaitImg;
    public Button? doubleBtn;
    public SceneObject? doubleWaitImg;

    /// <summary>
    /// Replaces any earlier component unchecked, so ADManager's calls reach the newest.
    /// </summary>
    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        // An ad loaded before this scene started won't announce itself again, so ask now; a
        // missing manager counts as waiting.
        if (ADManager.instance?.isRewardADLoaded ?? false) ADLoadState();
        else ADWaitState();
    }

    public void ADLoadState()
    {
        MainUIState.Look(skipLevelBtn, skipLevelWaitImg, Color.White, false);
        MainUIState.Look(doubleBtn, doubleWaitImg, Color.White, false);
    }

    public void ADWaitState()
    {
        MainUIState.Look(skipLevelBtn, skipLevelWaitImg, waitColor, true);
        MainUIState.Look(doubleBtn, doubleWaitImg, waitColor, true);
    }
}
