/*
 * Shows one day of the calendar and passes its taps back to the calendar panel. DailySignIn first
 * hands each cell its index, then on every repaint picks one of four state methods, which all go
 * through SetState. The type stored there decides what a later tap does.
 */
using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Progression;

/// <summary>One day cell of the sign-in calendar: its reward label, its look for each state, and what a tap on it does.</summary>
public sealed class DayBtn : Component
{
    public const float LIGHT_PULSE_SCALE = 1.5f;
    public const float LIGHT_PULSE_DURATION = 0.5f;

    public int dayNum;
    /// <summary>
    /// Until the first repaint a tap only brings up the wait tip.
    /// </summary>
    public DailySignIn.SignInType signInType = DailySignIn.SignInType.Wait;
    public Text dayNumText = null!;
    public SceneObject signedInImg = null!;
    public Text signedInText = null!;
    public SceneObject reissueImg = null!;
    public Text reissueText = null!;
    public Text rewardCountText = null!;
    public SceneObject enableBG = null!;
    public SceneObject DisableBG = null!;
    public SceneObject lightImg = null!;
    public SceneObject ADImg = null!;
    public SceneObject ADWaitImg = null!;
    public float scale = 1f;

    protected override void OnStart()
    {
        // The glow breathes for as long as the hub is up, frozen game time or not.
        lightImg.Transform.TweenScale(LIGHT_PULSE_SCALE, LIGHT_PULSE_DURATION).SetYoyoForever().SetUnscaled();
    }

    /// <summary>
    /// Needs DailySignIn.instance set and a reward entry at this index, otherwise it throws; a
    /// reward of 50 reads "x50".
    /// </summary>
    public void InitializeDayBtn(int num)
    {
        dayNum = num;
        var rewards = DailySignIn.instance!.rewardCountList;
        rewardCountText.Content = "x" + rewards[num].ToString(CultureInfo.InvariantCulture);
    }

    public void SignedInState() => SetState(DailySignIn.SignInType.SignedIn, signed: true, reissue: false, enabled: false, 1f);
    public void SignInState() => SetState(DailySignIn.SignInType.SignIn, signed: false, reissue: false, enabled: true, 1.1f);
    public void WaitState() => SetState(DailySignIn.SignInType.Wait, signed: false, reissue: false, enabled: false, 1f);
    public void ReissueState() => SetState(DailySignIn.SignInType.Rissue, signed: false, reissue: true, enabled: false, 1f);

    /// <summary>
    /// The lit background, the dim one and the glow hang on one flag, so a make-up cell looks dim
    /// yet still takes taps.
    /// </summary>
    private void SetState(DailySignIn.SignInType type, bool signed, bool reissue, bool enabled, float cellScale)
    {
        signInType = type;
        signedInImg.SetActive(signed);
        reissueImg.SetActive(reissue);
        enableBG.SetActive(enabled);
        DisableBG.SetActive(!enabled);
        lightImg.SetActive(enabled);
        scale = cellScale;
    }

    /// <summary>
    /// Both paying cases sign the next unsigned day, not this cell's: with 2 days signed and today
    /// at index 4, tapping cell 4 pays reward 2 and marks cell 2.
    /// </summary>
    public void DayBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        switch (signInType)
        {
            case DailySignIn.SignInType.SignedIn: Tip.ShowSignedInTip(); break;
            case DailySignIn.SignInType.SignIn:
            case DailySignIn.SignInType.Rissue: DailySignIn.instance!.SignIn(); break;
            default: Tip.ShowWaitTip(); break;
        }
    }

    /// <summary>
    /// SetState leaves this image alone, so the ad mark survives a repaint of the day.
    /// </summary>
    public void ADLoadState() => ADWaitImg.SetActive(false);
    public void ADWaitState() => ADWaitImg.SetActive(true);
}
