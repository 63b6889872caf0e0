using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Progression;

/// <summary>
/// The seven-day sign-in calendar of the hub. Once per calendar day the player signs in for the next day's coins;
/// days missed in the cycle can be made up afterwards. The cycle starts again seven whole days after its first
/// day, or as soon as the clock is found to lie before the latest sign-in.
/// </summary>
public sealed class DailySignIn : Component
{
    public enum SignInType { SignedIn = 0, SignIn = 1, Wait = 2, Rissue = 3 }
    public enum FullRewardType { Money = 0 }

    public const string SetUpKey = SignInCalendar.SetUpKey;
    public const string RecordKey = SignInCalendar.RecordKey;
    public const int CYCLE_DAYS = SignInCalendar.CYCLE_DAYS;
    public const float HIDE_MONEY_DELAY = 2f;
    public const float CELL_POP_STEP = 0.075f;
    public const float CELL_POP_DURATION = 0.3f;

    public static ref DailySignIn? instance => ref PlayerState.Current.dailySignIn;

    public SceneObject signInTipImg = null!;
    public CanvasGroup signInCG = null!;
    public SignInData signInData = null!;
    public List<int> rewardCountList = new();
    public List<DayBtn> dayBtnList = new();
    public UISprite[] dayBtnSprites = Array.Empty<UISprite>();
    public int todayNum;
    public List<FullRewardType> fullRewardTypeList = new() { FullRewardType.Money };
    public SceneObject signInConfirmBtn = null!;
    public SceneObject reissueBtn = null!;

    /// <summary>The calendar's rule; this panel draws it and passes the player's presses on.</summary>
    public SignInCalendar calendar = null!;

    protected override void OnCreate()
    {
        instance = this;
        InitializeData();
    }

    protected override void OnStart()
    {
        IniDayBtn();
        UpdateDayBtn();
        UpdateSignInConfirmBtn();
    }

    /// <summary>Whether today's date is signed; asks the clock at every call.</summary>
    public bool isSignedInToday => calendar.IsSignedInToday;

    public void InitializeData()
    {
        calendar = new SignInCalendar(Runtime.Prefs, Runtime.WallClock);
        calendar.Load();
        signInData = calendar.Record;
        todayNum = calendar.TodayNum;
    }

    public void SaveSignInData() => calendar.Save();

    public static void CopySignInData(SignInData oriData, SignInData tarData)
    {
        tarData.firstDayTime = oriData.firstDayTime;
        tarData.signInCount = oriData.signInCount;
        tarData.lastSignInTime = oriData.lastSignInTime;
        tarData.fullSignInTimes = oriData.fullSignInTimes;
    }

    public void IniDayBtn()
    {
        for (int i = 0; i < dayBtnList.Count; i++) dayBtnList[i].InitializeDayBtn(i);
    }

    public void UpdateDayBtn()
    {
        signInTipImg.SetActive(false);
        var n = signInData.signInCount;
        var signedToday = isSignedInToday;
        // Cell 0 is never a future day, so a pending sign-in always opens the panel; once is enough.
        if (!signedToday)
        {
            ShowSignInPanel();
            signInTipImg.SetActive(true);
        }
        for (int i = 0; i < dayBtnList.Count; i++)
        {
            var cell = dayBtnList[i];
            if (i > todayNum) cell.WaitState();
            else if (i < n) cell.SignedInState();
            else if (i == n && !signedToday) cell.SignInState();
            else cell.ReissueState();
        }
    }

    public void UpdateSignInConfirmBtn()
    {
        if (isSignedInToday)
        {
            signInConfirmBtn.SetActive(false);
            reissueBtn.SetActive(todayNum >= signInData.signInCount);
        }
        else
        {
            signInConfirmBtn.SetActive(true);
            reissueBtn.SetActive(false);
        }
    }

    /// <summary>The coins of the next day of the cycle, kept inside the list.</summary>
    public int NextReward => rewardCountList[calendar.RewardIndex(rewardCountList.Count)];

    public void SignIn()
    {
        // A second press of a button about to hide, or a make-up ad paid when nothing is left to make up.
        if (!calendar.CanSignIn) return;
        AudioManager.instance.PlayRewardSound();
        // The coins, the record, the count of days and today's sign-in task reach disk in one write: a crash
        // pays all or nothing.
        using (DataManager.BeginAction())
        {
            AssetManager.instance!.MoneyFly(NextReward);
            calendar.RecordSignIn();
            DataManager.CountSignIn();
            Task.instance?.SignInEvent();
        }
        AssetManager.instance!.mainMoneyCanvas.Enabled = true;
        UpdateDayBtn();
        UpdateSignInConfirmBtn();
        ScheduleCall(nameof(HideMoneyBtn), HIDE_MONEY_DELAY, HideMoneyBtn);
    }

    public void ShowSignInPanel()
    {
        signInCG.BlocksPointer = true;
        Main.curUIPanel = Main.UIPanel.SignIn;
        signInCG.Alpha = 0f;
        signInCG.TweenAlpha(1f, Config.UI_DISPLAY_DURATION);
        foreach (var cell in dayBtnList) cell.Transform.LocalScale = System.Numerics.Vector3.Zero;
        for (int i = 0; i < dayBtnList.Count; i++)
        {
            var cell = dayBtnList[i];
            // The panel stands at scale 1 already: this tween is only the delay before cell i pops in.
            Transform.TweenScale(1f, Config.UI_DISPLAY_DURATION + CELL_POP_STEP * i)
                .OnComplete(() => cell.Transform.TweenScale(1f, CELL_POP_DURATION));
        }
    }

    public void SignInBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        ShowSignInPanel();
    }

    public void ConfirmBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        SignIn();
    }

    public void ReissueBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        SignIn();
    }

    public void SignInCloseBtnOnclick()
    {
        if (signInCG.Alpha != 1f) return;
        AudioManager.instance.PlayClickSound();
        signInCG.TweenAlpha(0f, Config.UI_HIDE_DURATION).SetEase(Ease.Linear).OnComplete(() =>
        {
            signInCG.BlocksPointer = false;
            Main.curUIPanel = Main.UIPanel.Main;
            AssetManager.instance!.mainMoneyCanvas.Enabled = false;
        });
    }

    public void HideMoneyBtn() => AssetManager.instance!.mainMoneyCanvas.Enabled = false;

    public void ADLoadState() { foreach (var cell in dayBtnList) cell.ADLoadState(); }
    public void ADWaitState() { foreach (var cell in dayBtnList) cell.ADWaitState(); }
}
