using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

/// <summary>
/// The seven-day sign-in calendar of the hub. Once per calendar day the player signs in for the next day's coins;
/// days missed in the cycle can be made up afterwards. The cycle starts again seven whole days after its first
/// day, or as soon as the clock is found to lie before the latest sign-in.
/// </summary>
public sealed class DailySignIn : Component
{
    public enum SignInType { SignedIn = 0, SignIn = 1, Wait = 2, Rissue = 3 }
    public enum FullRewardType { Money = 0 }

    public const string SetUpKey = "SignIn";
    public const string RecordKey = "signInData";
    public const int CYCLE_DAYS = 7;
    public const float HIDE_MONEY_DELAY = 2f;
    public const float CELL_POP_STEP = 0.075f;
    public const float CELL_POP_DURATION = 0.3f;

    public static DailySignIn? instance;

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

    private static Engine.Storage.PreferenceStore Prefs => Runtime.Current.Prefs;
    private DateTime Now => Runtime.WallClock.Now;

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

    /// <summary>Whether the latest sign-in fell on today's calendar date; asks the clock at every call.</summary>
    public bool isSignedInToday => Config.isSameDay(Now, signInData.lastSignInTime);

    public void InitializeData()
    {
        signInData = new SignInData();
        if (!Prefs.HasKey(SetUpKey))
        {
            SetUpFirstCycle();
            Prefs.SetString(SetUpKey, SetUpKey);
            return;
        }
        if (!ReadSignInData())
        {
            // The record is lost: the player starts the week again as on a first day, with the bad text kept aside.
            SetUpFirstCycle();
            return;
        }
        var now = Now;
        var d = (int)Math.Min(int.MaxValue, Math.Floor(Math.Abs((now - signInData.firstDayTime).TotalDays)));
        if (d < CYCLE_DAYS && now >= signInData.lastSignInTime)
        {
            todayNum = d;
            return;
        }
        signInData.firstDayTime = now;
        signInData.signInCount = 0;
        signInData.lastSignInTime = DateTime.MinValue;
        SaveSignInData();
        todayNum = 0;
    }

    private void SetUpFirstCycle()
    {
        var now = Now;
        signInData.firstDayTime = now.Date;
        var f = signInData.firstDayTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"年{f.Year}月{f.Month}天{f.Day}时{f.Hour}分{f.Minute}秒{f.Second}"));
        signInData.signInCount = 0;
        signInData.lastSignInTime = DateTime.MinValue;
        signInData.fullSignInTimes = 0;
        SaveSignInData();
        todayNum = 0;
    }

    /// <summary>Reads the stored record into the live one; false (with the text set aside) when it is missing or not in the stored form.</summary>
    public bool ReadSignInData()
    {
        if (!Prefs.HasKey(RecordKey))
        {
            Log.Error($"The sign-in record '{RecordKey}' is missing; a new week starts.");
            return false;
        }
        // An entry stored as a number is not text: the sentinel tells the two apart.
        var text = Prefs.GetString(RecordKey, NotText);
        string problem;
        if (ReferenceEquals(text, NotText)) problem = "is not text";
        else
        {
            try
            {
                CopySignInData(SignInData.FromJson(text), signInData);
                return true;
            }
            catch (FormatException e) { problem = $"is unreadable ({e.Message})"; }
            Prefs.SetString(RecordKey + ".corrupt", text);
        }
        Log.Error($"The sign-in record '{RecordKey}' {problem}; kept the text under '{RecordKey}.corrupt' where there was one, and a new week starts.");
        return false;
    }

    private static readonly string NotText = new(' ', 1);

    public void SaveSignInData() => Prefs.SetString(RecordKey, signInData.ToJson());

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

    /// <summary>The coins of the next day of the cycle; past the end of the list (a cycle restarted mid-day can span eight dates) the last day's.</summary>
    public int NextReward => rewardCountList[Math.Min(signInData.signInCount, rewardCountList.Count - 1)];

    public void SignIn()
    {
        AudioManager.instance.PlayRewardSound();
        AssetManager.instance!.mainMoneyCanvas.Enabled = true;
        // The coins, the day and the count of days reach the file together.
        Prefs.Batch(() =>
        {
            AssetManager.instance!.MoneyFly(NextReward);
            signInData.signInCount += 1;
            signInData.lastSignInTime = Now;
            SaveSignInData();
            DataManager.CountSignIn();
        });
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
