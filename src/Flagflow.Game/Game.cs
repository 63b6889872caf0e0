using System.Collections.Immutable;
using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Rendering;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

// At the root, not in Play/: a type named like its namespace must sit where every game file finds it first.
namespace Flagflow.Game;

/// <summary>Runs one level: set-up, play, the result taken once, and the panels that follow it.</summary>
public sealed class Game : Component
{
    public static ref Game? instance => ref PlayerState.Current.game;

    public bool isPlay;
    public bool isEnd;
    public bool isFail;
    public int tarFlagNum;
    public int curFlagNum;
    public List<SceneObject> flags = new();

    public SceneObject playBtn = null!;
    public Text levelNumText = null!;
    public SceneObject failPanel = null!;
    public SceneObject failReplayBtn = null!;
    public SceneObject skipBtn = null!;
    public SceneObject victoryPanel = null!;
    public SceneObject victoryWindow = null!;
    public SceneObject victoryReplayBtn = null!;
    public SceneObject nextBtn = null!;
    public SceneObject doubleBtn = null!;
    public SceneObject singleBtn = null!;
    public Text rewardCountText = null!;
    public string rewardCountTextStr = "";
    public int rewardCount;
    public ConfettiEffect? ribbonEffect;
    /// <summary>The level's camera ("GameCamera"), handed in by the scene setup.</summary>
    public Camera gameCamera = null!;

    /// <summary>Where a restart left the pieces, by object name, for the level scene it restarts.</summary>
    public static ref KeptPlacement? keptPlacement => ref PlayerState.Current.keptPlacement;

    public SceneObject milestonePanel = null!;
    public SceneObject failWindow = null!;

    /// <summary>How dark the failure panel's dimmer gets once faded in.</summary>
    public const float FailDimAlpha = 0.6f;
    public SceneObject milestoneWindow = null!;
    public BallImage milestoneBall = null!;
    public Text milestoneName = null!;
    public Text milestoneText = null!;
    public SceneObject finalePanel = null!;
    public SceneObject finaleWindow = null!;
    /// <summary>Levels passed, flags knocked, coins earned, days signed in.</summary>
    public Text[] finaleValues = Array.Empty<Text>();
    /// <summary>The names of the totals: they start on the side their icon is, the right in Arabic.</summary>
    public Text[] finaleLabels = Array.Empty<Text>();
    /// <summary>The skin this win gave, shown once the reward is taken.</summary>
    public BallSkin? milestoneGift;
    /// <summary>This is the first win of the last level: the finale follows the reward.</summary>
    public bool isFinaleDue;

    protected override void OnCreate()
    {
        instance = this;
        // Made with the level, so the win and its panels make none.
        _getPlayResult = GetPlayResult;
        _rewardPresentation = RewardPresentation;
        _doubleBtnPause = DoubleBtnPause;
        _showSingleBtn = ShowSingleBtn;
        _settleRewardText = SettleRewardText;
    }

    protected override void OnDestroy() => Runtime.Focus.Suspended = false;

    protected override void OnStart()
    {
        AudioManager.instance.PlayGameBGM();
        flags = SceneObject.FindAllWithTag("Flag").ToList();
        tarFlagNum = flags.Count;

        // The title and the reward both come from the number of the level being played.
        var n = Config.curLevelNum;
        if (Mode != Editor.PlayMode.Shipped) levelNumText.Content = Editor.EditorSession.Title;
        else
        {
            // Through the term, so the title follows the language, and a change of it from the pause menu's settings.
            if (levelNumText.GetComponent<Localize>() is null) levelNumText.Object.AddComponent<Localize>();
            SetTerm(levelNumText, "LevelTitle", n);
        }

        // A level past the end of the reward table pays nothing (a test keeps the shipped levels and the table alike).
        var idx = n - 1;
        rewardCount = idx >= 0 && idx < Config.levelRewardCountList.Count ? Config.levelRewardCountList[idx] : 0;
        // A level of the player's own pays nothing and opens nothing: the coins come from the map.
        if (Mode != Editor.PlayMode.Shipped) rewardCount = 0;
        rewardCountTextStr = "+" + Config.IntegerFormat(rewardCount);
        rewardCountText.Content = "";
        // Shown as rich text when the result comes: laid out so with the scene.
        rewardCountText.RichText = true;
        rewardCountText.Upcoming = rewardCountTextStr;
        // The class's own tables (the scene names among them) are made on their first use: here, with the
        // scene, and not on the frame of the win that unlocks the next level.
        _ = LevelScene(Config.curLevelNum + 1);
        // A milestone's win stores the grown list of skins: made now, not on that frame.
        if (Mode == Editor.PlayMode.Shipped && BallSkins.MilestoneOf(n) is { } gift) DataManager.wardrobe.PrepareGrant(gift);
        // The next level's file is read and checked while this one is played, so the press of Next reads nothing.
        if (Mode == Editor.PlayMode.Shipped && Runtime.Scenes.Exists(LevelScene(n + 1))) Scenes.GameScenes.CheckAhead(Runtime, LevelScene(n + 1));

        RestorePlacement();

        gameCamera.FieldOfView = 65f;
    }

    /// <summary>How this level is being played; anything but a shipped level leaves coins and progress alone.</summary>
    public static Editor.PlayMode Mode => Runtime.Current.Scenes.Active.Name == Editor.EditorSession.PlayScene ? Editor.EditorSession.Mode : Editor.PlayMode.Shipped;

    public void ShowPlayBtn() => playBtn.SetActive(true);

    // Keys and pad: play, restart. Pieces are the controller's; the pause menu is its own.
    protected override void OnUpdate()
    {
        // While the board is up the directions are the pieces'; a panel over it (pause, a result, an ad) takes the UI focus.
        bool paused = PauseMenu.instance is { isOpen: true };
        Runtime.Focus.Suspended = (!isEnd || ResultDefaultComing()) && !paused && AdMobManager.instance is not { isAdOnScreen: true };
        if (paused || Runtime.InputBlocked) return;
        var input = Runtime.Input;
        if (input.Pressed(Controls.Restart)) { input.Consume(Controls.Restart); RestartBtnOnclick(); return; }
        if (!isEnd && !isPlay && input.Pressed(Controls.Play) && Runtime.Focus.Suspended)
        {
            input.Consume(Controls.Play);
            ShowPlayBtn();
            PlayBtnOnclick();
        }
    }

    /// <summary>
    /// A result panel whose first control has yet to appear: the way home lies over its dimmer, so until that
    /// control shows no control keeps the focus, and Enter cannot press Home by default.
    /// </summary>
    private bool ResultDefaultComing()
    {
        if (failPanel.ActiveInHierarchy) return NotShown(failReplayBtn);
        if (!victoryPanel.ActiveInHierarchy || milestonePanel.ActiveInHierarchy) return false;
        var first = doubleBtn.ActiveSelf ? doubleBtn : nextBtn;
        return NotShown(first);
    }

    // Once it starts to grow it is there to take the focus, as its panel's default.
    private static bool NotShown(SceneObject button) => button.ActiveInHierarchy && button.Transform.LocalScale.X < 0.02f;

    /// <summary>
    /// Back to the moment before Play with the pieces where the player has set them, so a small change is one
    /// press away. (Replay on the result panels starts the level as it was placed.)
    /// </summary>
    public void RestartBtnOnclick()
    {
        if (SceneLoader.instance is { LoadAble: false }) return;
        AudioManager.instance.PlayClickSound();
        var pieces = new Dictionary<string, (float X, float Z, float Yaw)>();
        foreach (var d in GameControler.DevicesInOrder())
        {
            var t = d.Transform;
            // A piece caught in the middle of a move is kept where its snap would put it.
            float x = t.Position.X, z = t.Position.Z, yaw = t.LocalEulerAngles.Y;
            switch (d.operateType)
            {
                case Device.OperateType.Horizontal: x = GameControler.SnapSlide(x, d.operateUnit, d.operateOffset, out _); break;
                case Device.OperateType.Vertical: z = GameControler.SnapSlide(z, d.operateUnit, d.operateOffset, out _); break;
                default: yaw = GameControler.SnapRotate(yaw, d.operateUnit, d.operateOffset, out _); break;
            }
            pieces[d.Object.Name] = (x, z, yaw);
        }
        keptPlacement = new KeptPlacement(Runtime.Scenes.Active.Name, pieces);
        SceneLoader.instance.LoadScene(Runtime.Scenes.Active.Name);
    }

    private void RestorePlacement()
    {
        if (keptPlacement is not { } kept) return;
        keptPlacement = null;
        if (kept.Scene != Runtime.Scenes.Active.Name) return;
        bool any = false;
        foreach (var d in GameControler.DevicesInOrder())
        {
            if (kept.Pieces?.TryGetValue(d.Object.Name, out var p) != true) continue;
            var t = d.Transform;
            t.Position = new System.Numerics.Vector3(p.X, t.Position.Y, p.Z);
            t.Rotation = Euler.FromYaw(p.Yaw);
            any = true;
        }
        if (any) ShowPlayBtn();
    }

    public void PlayBtnOnclick()
    {
        if (isPlay) return;
        AudioManager.instance.PlayClickSound();
        isPlay = true;
        playBtn.Transform.TweenScale(0f, 0.3f).SetUnscaled();
        EmitterManager.instance?.Emission();
        playBtn.Transform.TweenScale(0f, 0.1f).SetEase(Ease.InBack).SetUnscaled();
        ScheduleCall(nameof(GetPlayResult), ResultWaitTime(), _getPlayResult);
    }

    /// <summary>Seconds from play to the result: the level's own wait, or the game's when the level sets none.</summary>
    public static float ResultWaitTime() =>
        EmitterManager.instance?.resultWaitTime is > 0f and var own ? own : Config.RESULT_WAITTING_TIME;

    private Action _getPlayResult = null!;

    public void GetPlayResultInAdvance() => ScheduleCall(nameof(GetPlayResult), 3f, _getPlayResult);

    public void GetPlayResult()
    {
        if (isEnd) return;
        isEnd = true;
        CancelCall(nameof(GetPlayResult));
        Runtime.Clock.TimeScale = 0f;

        bool won = curFlagNum >= tarFlagNum && !isFail;
        if (Mode != Editor.PlayMode.Shipped) { OwnResult(won); return; }
        if (won) Victory();
        else Failure();
        ADManager.instance.InterstitialCount();
    }

    /// <summary>
    /// The result of a test play or of an own level: the panels as for a shipped level, without the coins, the
    /// next level or the win and loss tasks. An own level counts as a game played (its flags count as they fall);
    /// a test play counts nothing, and a won one keeps where the pieces stood, for the editor to store.
    /// </summary>
    private void OwnResult(bool won)
    {
        if (Mode == Editor.PlayMode.TestPlay && won)
        {
            Editor.EditorSession.LastWin = GameControler.DevicesInOrder().Select(KeptValue).ToArray();
            Editor.EditorSession.LastWinFor = Editor.EditorSession.Editor is { } e ? Levels.LevelWriter.Write(e.Level) : null;
        }
        if (Mode == Editor.PlayMode.OwnLevel) Task.instance?.GameEvent();
        var panel = won ? victoryPanel : failPanel;
        panel.SetActive(true);
        if (won) AudioManager.instance.PlayVictorySound(); else AudioManager.instance.PlayFailureSound();
        rewardCountText.Content = won && Mode == Editor.PlayMode.TestPlay ? Localization.Text("SolutionWon") : "";
        if (won)
        {
            victoryPanel.GetComponent<Image>()?.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear).SetUnscaled();
            victoryWindow.Transform.TweenScale(Config.UI_SCARE_M, 1f).SetEase(Ease.OutQuad).SetUnscaled().OnComplete(ShowNextChoices);
            ribbonEffect?.Play();
        }
        else
        {
            var dimmer = failPanel.GetComponent<Image>();
            if (dimmer is not null) dimmer.Color = dimmer.Color with { A = FailDimAlpha };
            failWindow.Transform.LocalScale = System.Numerics.Vector3.One;
            failReplayBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        }
    }

    /// <summary>Where a device rests on its grid, as a solution step stores it.</summary>
    private static float KeptValue(Device d)
    {
        var t = d.Transform;
        return d.operateType switch
        {
            Device.OperateType.Horizontal => GameControler.SnapSlide(t.Position.X, d.operateUnit, d.operateOffset, out _),
            Device.OperateType.Vertical => GameControler.SnapSlide(t.Position.Z, d.operateUnit, d.operateOffset, out _),
            _ => GameControler.SnapRotate(t.LocalEulerAngles.Y, d.operateUnit, d.operateOffset, out _),
        };
    }

    private void Failure()
    {
        failPanel.SetActive(true);
        AudioManager.instance.PlayFailureSound();
        var dimmer = failPanel.GetComponent<Image>() ?? throw new InvalidOperationException("The failure panel has no image.");
        dimmer.TweenAlpha(FailDimAlpha, 1f).SetEase(Ease.Linear).SetUnscaled();
        failWindow.Transform.TweenScale(1f, 1f).SetEase(Ease.OutQuad).SetUnscaled().OnComplete(() =>
        {
            failReplayBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
            skipBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        });
        Task.instance?.FailEvent();
    }

    private void Victory()
    {
        // The reward, the next level, the level passed, a milestone's skin and the day's win and game tasks:
        // one write, all or nothing.
        using (DataManager.BeginAction())
        {
            DataManager.UpdateAndSaveMoneyData(rewardCount);
            DataManager.UpdateAndSaveLevelData(Config.curLevelNum + 1);
            DataManager.UpdateAndSavePassedLevel(Config.curLevelNum);
            if (BallSkins.MilestoneOf(Config.curLevelNum) is { } gift && DataManager.wardrobe.Grant(gift)) milestoneGift = gift;
            Task.instance?.WinEvent();
            Task.instance?.GameEvent();
        }
        isFinaleDue = !DataManager.isFinaleShown && !Runtime.Scenes.Exists(LevelScene(Config.curLevelNum + 1));
        victoryPanel.SetActive(true);
        AudioManager.instance.PlayVictorySound();
        var dimmer = victoryPanel.GetComponent<Image>() ?? throw new InvalidOperationException("The victory panel has no image.");
        dimmer.TweenAlpha(0.5f, 1f).SetEase(Ease.Linear).SetUnscaled();
        victoryWindow.Transform.TweenScale(Config.UI_SCARE_M, 1f).SetEase(Ease.OutQuad).SetUnscaled().OnComplete(_rewardPresentation);
        ribbonEffect?.Play();
    }

    // The result panel's steps, made once: a delegate made per win would be garbage on the frame it shows.
    private Action _rewardPresentation = null!, _doubleBtnPause = null!, _showSingleBtn = null!, _settleRewardText = null!;

    private void RewardPresentation()
    {
        RewardCountTextAni();
        doubleBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).SetUnscaled().OnComplete(_doubleBtnPause);
    }

    // The button is already grown: this second tween is the pause before the way to decline appears.
    private void DoubleBtnPause() =>
        doubleBtn.Transform.TweenScale(1f, 1f).SetEase(Ease.Linear).SetUnscaled().OnComplete(_showSingleBtn);

    private void ShowSingleBtn() => singleBtn.Transform.TweenScale(1f, 1f).SetEase(Ease.Linear).SetUnscaled();

    public void RewardCountTextAni()
    {
        rewardCountText.Transform.LocalScale = new System.Numerics.Vector3(3f);
        rewardCountText.RichText = true;
        rewardCountText.TweenText(rewardCountTextStr, 0f).SetEase(Ease.Linear).SetUnscaled().OnComplete(_settleRewardText);
    }

    private void SettleRewardText() => rewardCountText.Transform.TweenScale(1f, 1f).SetUnscaled();

    public void SingleBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        ShowNextChoices();
    }

    /// <summary>After the reward: a milestone's skin, then the finale, then the way on.</summary>
    private void ShowNextChoices()
    {
        doubleBtn.SetActive(false);
        singleBtn.SetActive(false);
        if (milestoneGift is not null) ShowMilestone();
        else if (isFinaleDue) ShowFinale();
        else ShowWayOn();
    }

    private void ShowWayOn()
    {
        victoryReplayBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        nextBtn.Transform.TweenScale(1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
    }

    private void ShowMilestone()
    {
        var gift = milestoneGift!;
        milestoneBall.Ball = gift.Packed(Engine.Fluid.BallLooks.Of(Runtime), 0);
        SetTerm(milestoneName, gift.Term);
        SetTerm(milestoneText, "MilestoneText", gift.Milestone);
        milestonePanel.SetActive(true);
        AudioManager.instance.PlayRewardSound();
        milestoneWindow.Transform.TweenScale(Main.PanelScale(milestoneWindow.GetComponent<Graphic>()!.Height), Config.UI_DISPLAY_DURATION).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void MilestoneUseBtnOnclick()
    {
        AudioManager.instance.PlaySwitchSound();
        if (milestoneGift is { } gift) DataManager.wardrobe.Equip(gift);
        CloseMilestone();
    }

    public void MilestoneLaterBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        CloseMilestone();
    }

    private void CloseMilestone()
    {
        if (milestoneGift is null) return;
        milestoneGift = null;
        milestoneWindow.Transform.TweenScale(0f, Config.UI_HIDE_DURATION).SetEase(Ease.InBack).SetUnscaled().OnComplete(() =>
        {
            milestonePanel.SetActive(false);
            if (isFinaleDue) ShowFinale();
            else ShowWayOn();
        });
    }

    /// <summary>Shown once, on the first win of the last level; stored as it opens.</summary>
    private void ShowFinale()
    {
        isFinaleDue = false;
        DataManager.SaveFinaleShown();
        int[] totals = { DataManager.LevelsPassed, DataManager.flagsKnocked, DataManager.coinsEarned, DataManager.daysSignedIn };
        for (int i = 0; i < finaleValues.Length && i < totals.Length; i++) finaleValues[i].Content = Config.IntegerFormat(totals[i]);
        bool rtl = RightToLeft.Reads(Localization.Current?.CurrentLanguage);
        foreach (var label in finaleLabels) label.Align = rtl ? TextAlign.Right : TextAlign.Left;
        victoryPanel.SetActive(false);
        finalePanel.SetActive(true);
        ribbonEffect?.Play();
        AudioManager.instance.PlayVictorySound();
        finaleWindow.Transform.TweenScale(Main.PanelScale(finaleWindow.GetComponent<Graphic>()!.Height), 0.6f).SetEase(Ease.OutBack).SetUnscaled();
    }

    public void FinaleHomeBtnOnclick() => PauseBtnOnclick();

    private static void SetTerm(Text text, string term, params object[] args)
    {
        var loc = text.GetComponent<Localize>()!;
        loc.term = term;
        loc.args = args;
        loc.Refresh();
    }

    public void DoubleBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        ADManager.instance.ShowRewardedAd(ADManager.RewardADType.Double);
    }

    private bool _doubled;

    public void Double()
    {
        // One doubling per win, however many payouts arrive.
        if (_doubled) return;
        _doubled = true;
        AudioManager.instance.PlayRewardSound();
        DataManager.UpdateAndSaveMoneyData(rewardCount);
        rewardCountTextStr = "+" + Config.IntegerFormat(2 * rewardCount);
        rewardCountText.Content = "";
        RewardCountTextAni();
        ShowNextChoices();
    }

    private static readonly ImmutableArray<string> LevelSceneNames = SceneNames();

    private static ImmutableArray<string> SceneNames()
    {
        var names = new string[128];
        for (int n = 0; n < names.Length; n++) names[n] = "Level" + n.ToString(CultureInfo.InvariantCulture);
        return System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(names);
    }

    /// <summary>The scene name of level <paramref name="n"/>, made once: a win and Next ask for it.</summary>
    internal static string LevelScene(int n)
    {
        if ((uint)n >= (uint)LevelSceneNames.Length) return "Level" + n.ToString(CultureInfo.InvariantCulture);
        return LevelSceneNames[n];
    }

    public void NextBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        if (Mode != Editor.PlayMode.Shipped) { LeaveOwnPlay(); return; }
        if (Runtime.Scenes.Exists(LevelScene(Config.curLevelNum + 1))) NextLevel();
        else Tip.ShowComingSoonTip();
    }

    public void NextLevel()
    {
        Config.curLevelNum += 1;
        SceneLoader.instance.LoadScene(LevelScene(Config.curLevelNum));
    }

    public void SkipBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        if (Runtime.Scenes.Exists(LevelScene(Config.curLevelNum + 1))) ADManager.instance.ShowRewardedAd(ADManager.RewardADType.SkipLevel);
        else Tip.ShowComingSoonTip();
    }

    public void ReplayBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        SceneLoader.instance.LoadScene(Runtime.Scenes.Active.Name);
    }

    /// <summary>Out of a test play back to the editor; out of an own level back to "My levels".</summary>
    private void LeaveOwnPlay()
    {
        if (Mode == Editor.PlayMode.TestPlay) { SceneLoader.instance.LoadScene(Editor.EditorSession.EditorScene); return; }
        Editor.MyLevels.openOnHub = true;
        SceneLoader.instance.LoadScene(Scenes.MainScene.Name);
    }

    public void PauseBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        if (Mode != Editor.PlayMode.Shipped) { LeaveOwnPlay(); return; }
        if (Task.instance is { } board) SceneObject.Destroy(board.Object);
        SceneLoader.instance.LoadScene(Scenes.MainScene.Name);
    }
}
