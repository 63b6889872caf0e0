using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Progression;

namespace Flagflow.Game.Core;

/// <summary>The player's settings and progress, loaded once from the preference store and written back as they change.</summary>
public sealed class DataManager : Component
{
    public static ref DataManager? instance => ref PlayerState.Current.dataManager;

    public static ref bool isMusicMute => ref PlayerState.Current.isMusicMute;
    public static ref bool isSoundMute => ref PlayerState.Current.isSoundMute;
    public static ref bool isVibrationOff => ref PlayerState.Current.isVibrationOff;
    public static ref int unlockLevelNum => ref PlayerState.Current.unlockLevelNum;
    public static ref int moneyCount => ref PlayerState.Current.moneyCount;
    public static ref DateTime taskTime => ref PlayerState.Current.taskTime;

    /// <summary>Volumes in percent (0..100, whole steps of 5), beside the mute switches, which keep their meaning.</summary>
    public static ref int musicVolume => ref PlayerState.Current.musicVolume;
    public static ref int soundVolume => ref PlayerState.Current.soundVolume;
    public const int FullVolume = 100;
    public const int VolumeStep = 5;
    /// <summary>Set when the player turned off pausing and muting while the window is in the background.</summary>
    public static ref bool isBackgroundPauseOff => ref PlayerState.Current.isBackgroundPauseOff;
    // The player's totals, shown by the finale; kept beside the values above under keys of their own.
    public static ref int flagsKnocked => ref PlayerState.Current.flagsKnocked;
    public static ref int coinsEarned => ref PlayerState.Current.coinsEarned;
    public static ref int daysSignedIn => ref PlayerState.Current.daysSignedIn;
    /// <summary>The highest level won (the unlocked level stops at the last one, so it cannot tell).</summary>
    public static ref int passedLevelNum => ref PlayerState.Current.passedLevelNum;
    public static ref bool isFinaleShown => ref PlayerState.Current.isFinaleShown;

    private static ref SkinWardrobe? _wardrobe => ref PlayerState.Current.wardrobe;

    /// <summary>The player's ball skins, read from the store with the rest.</summary>
    public static SkinWardrobe wardrobe => _wardrobe ??= new SkinWardrobe(Prefs);

    /// <summary>Scene setting: wipe the whole store at every start.</summary>
    public bool isClearData;

    /// <summary>Culture whose default date-time text "taskTime" is written and read in; fixed so a machine's locale change cannot break the round trip.</summary>
    public static readonly CultureInfo TaskTimeCulture = CultureInfo.InvariantCulture;

    private static PreferenceStore Prefs => Runtime.Current.Prefs;

    protected override void OnCreate()
    {
        instance = this;
        SceneObject.KeepAcrossScenes(Object);
        // A save that fails (disk full, folder gone) keeps the progress in memory and is retried by the next
        // change; the player hears of it once, not at every coin.
        Prefs.SaveFailed += _ => Tip.instance?.ShowTip(Localization.Text("SaveFailedTip"));
        IniData();
    }

    /// <summary>
    /// One player action, one write. Everything stored inside the returned scope (the balance, progress, the
    /// sign-in record, task files, and any key a new feature adds) reaches disk together when the scope ends:
    /// a crash keeps all of the action or none of it. Scopes nest; the outermost one writes. A spender wraps
    /// the charge and what it buys:
    /// <code>
    /// using (DataManager.BeginAction())
    ///     if (DataManager.Wallet.TrySpend(price)) Runtime.Current.Prefs.SetInt("ownedSkin" + id, 1);
    /// </code>
    /// Values in files of their own join through <see cref="PreferenceStore.SetFile"/>, as the task files do.
    /// </summary>
    public static PreferenceStore.BatchScope BeginAction() => Prefs.Batch();

    private static ref Wallet? _wallet => ref PlayerState.Current.wallet;
    private static ref PreferenceStore? _walletStore => ref PlayerState.Current.walletStore;

    /// <summary>The balance's rule, over <see cref="moneyCount"/>; its credits advance the coin task.</summary>
    public static Wallet Wallet
    {
        get
        {
            if (_wallet is null || !ReferenceEquals(_walletStore, Prefs))
            {
                _walletStore = Prefs;
                _wallet = new Wallet(Prefs, () => moneyCount, v => moneyCount = v, amount =>
                {
                    // Inside the credit's write: the balance and the total earned never part.
                    CountCoinsEarned(amount);
                    Task.instance?.MoneyEvent(amount);
                });
            }
            return _wallet;
        }
    }

    private void IniData()
    {
        if (isClearData)
        {
            Log.Info("A fresh start: the scene asks for the player's data to be wiped at every start.");
            Prefs.DeleteAll();
        }
        else if (Prefs.IsEmpty) Log.Info($"A fresh start: no player data in {Prefs.FilePath} (a first start, or the file was set aside).");
        ReadSettingData();
        ReadLevelData();
        ReadAssetData();
        ReadTaskData();
        ReadVolumeData();
        ReadTotals();
        _wardrobe = new SkinWardrobe(Prefs);
    }

    /// <summary>A negative total can only be damage: it reads as none.</summary>
    private static void ReadTotals()
    {
        flagsKnocked = Math.Max(0, Prefs.GetInt("flagsKnocked"));
        coinsEarned = Math.Max(0, Prefs.GetInt("coinsEarned"));
        daysSignedIn = Math.Max(0, Prefs.GetInt("daysSignedIn"));
        passedLevelNum = Math.Max(0, Prefs.GetInt("passedLevelNum"));
        isFinaleShown = ReadSwitch("finaleShown");
    }

    private static void ReadVolumeData()
    {
        musicVolume = ReadVolume("musicVolume");
        soundVolume = ReadVolume("soundVolume");
        isBackgroundPauseOff = ReadSwitch("isBackgroundPauseOff");
    }

    /// <summary>A stored volume off the scale or off its steps is brought back onto them, never refused.</summary>
    private static int ReadVolume(string key) => Prefs.HasKey(key) ? ToVolume(Prefs.GetInt(key)) : FullVolume;

    public static int ToVolume(int percent) => Math.Clamp((int)MathF.Round(percent / (float)VolumeStep) * VolumeStep, 0, FullVolume);

    public static void SetMusicVolume(int percent) { musicVolume = ToVolume(percent); Prefs.SetInt("musicVolume", musicVolume); }
    public static void SetSoundVolume(int percent) { soundVolume = ToVolume(percent); Prefs.SetInt("soundVolume", soundVolume); }
    public static void SwitchBackgroundPauseData() { isBackgroundPauseOff = !isBackgroundPauseOff; Prefs.SetInt("isBackgroundPauseOff", isBackgroundPauseOff ? 1 : 0); }

    private static void ReadSettingData()
    {
        isMusicMute = ReadSwitch("isMusicMute");
        isSoundMute = ReadSwitch("isSoundMute");
        isVibrationOff = ReadSwitch("isVibrationOff");
    }

    private static bool ReadSwitch(string key) => Prefs.HasKey(key) && Prefs.GetInt(key) == 1;

    private static void ReadLevelData()
    {
        unlockLevelNum = Prefs.HasKey("unlockLevelNum") ? Prefs.GetInt("unlockLevelNum") : 1;
        // Level 1 is always open.
        if (unlockLevelNum >= 1) return;
        Log.Warn($"unlockLevelNum {unlockLevelNum} is below 1; level 1 is open.");
        unlockLevelNum = 1;
    }

    private static void ReadAssetData() => Wallet.Load();

    private static void ReadTaskData()
    {
        taskTime = DateTime.MinValue;
        if (!Prefs.HasKey("taskTime")) return;
        var text = Prefs.GetString("taskTime");
        if (DateTime.TryParse(text, TaskTimeCulture, DateTimeStyles.None, out var parsed)) taskTime = parsed;
        else Log.Warn($"taskTime '{text}' does not parse; the daily tasks will be drawn again.");
    }

    public static void SwitchMusicData() { isMusicMute = !isMusicMute; Prefs.SetInt("isMusicMute", isMusicMute ? 1 : 0); }
    public static void SwitchSoundData() { isSoundMute = !isSoundMute; Prefs.SetInt("isSoundMute", isSoundMute ? 1 : 0); }
    public static void SwitchVibrationData() { isVibrationOff = !isVibrationOff; Prefs.SetInt("isVibrationOff", isVibrationOff ? 1 : 0); }

    public static void UpdateAndSaveLevelData(int num)
    {
        if (unlockLevelNum >= num) return;
        if (!Runtime.Current.Scenes.Exists(Game.LevelScene(num))) return;
        unlockLevelNum = num;
        Prefs.SetInt("unlockLevelNum", unlockLevelNum);
    }

    public static void UpdateAndSaveMoneyData(int changeCount)
    {
        // Saturates: a balance at the top of the range stays there instead of wrapping to a debt.
        Wallet.Change(changeCount);
    }

    public static void UpdateAndSaveTaskData()
    {
        taskTime = Runtime.Current.WallClock.Now;
        // Short date then long time, in the culture's default form, as the reader expects.
        Prefs.SetString("taskTime", taskTime.ToString(TaskTimeCulture));
    }

    private static void CountCoinsEarned(int amount) { coinsEarned = Add(coinsEarned, amount); Prefs.SetInt("coinsEarned", coinsEarned); }

    public static void CountFlag() { flagsKnocked = Add(flagsKnocked, 1); Prefs.SetInt("flagsKnocked", flagsKnocked); }
    public static void CountSignIn() { daysSignedIn = Add(daysSignedIn, 1); Prefs.SetInt("daysSignedIn", daysSignedIn); }

    public static void UpdateAndSavePassedLevel(int num)
    {
        if (passedLevelNum >= num) return;
        passedLevelNum = num;
        Prefs.SetInt("passedLevelNum", passedLevelNum);
    }

    /// <summary>Levels the player has passed: the highest won, or for progress older than that count, the ones behind the open level.</summary>
    public static int LevelsPassed => Math.Max(passedLevelNum, unlockLevelNum - 1);

    public static void SaveFinaleShown()
    {
        isFinaleShown = true;
        Prefs.SetInt("finaleShown", 1);
    }

    private static int Add(int total, int more) => (int)Math.Min((long)total + more, int.MaxValue);

}
