using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Advertising;

/// <summary>The hub's ad buttons: a ready look while a rewarded ad is loaded, a waiting look while none is.</summary>
/// <remarks>Both looks only tint the button and show or hide its waiting image; the buttons stay pressable.</remarks>
public sealed class MainUIState : Component
{
    public static ref MainUIState? instance => ref PlayerState.Current.mainUIState;

    public Color waitColor = Color.FromBytes(200, 200, 200, 128);
    public Button? reissueBtn;
    public SceneObject? reissueWaitImg;
    public Button? addBtn;
    public SceneObject? addWaitImg;
    public Button? skipTaskBtn;
    public SceneObject? skipTaskWaitImg;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (ADManager.instance?.isRewardADLoaded ?? false) ADLoadState();
        else ADWaitState();
    }

    public void ADLoadState()
    {
        Look(reissueBtn, reissueWaitImg, Color.White, false);
        Look(addBtn, addWaitImg, Color.White, false);
        Look(skipTaskBtn, skipTaskWaitImg, Color.White, false);
        DailySignIn.instance?.ADLoadState();
    }

    public void ADWaitState()
    {
        Look(reissueBtn, reissueWaitImg, waitColor, true);
        Look(addBtn, addWaitImg, waitColor, true);
        Look(skipTaskBtn, skipTaskWaitImg, waitColor, true);
        DailySignIn.instance?.ADWaitState();
    }

    internal static void Look(Button? button, SceneObject? waitImg, Color tint, bool waiting)
    {
        if (button?.GetComponent<Image>() is { } image) image.Tint = tint;
        waitImg?.SetActive(waiting);
    }
}
