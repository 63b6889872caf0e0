using System.Globalization;
using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Editor;
using Flagflow.Game.Frontend;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game;

/// <summary>
/// Everything one game keeps for a run: the player's settings, progress and wallet, the level being played, the
/// daily records, the seams it was started with and the run-long components. One is made with each runtime and
/// lives on it (<see cref="Runtime.HostState"/>), so a new run starts from these initial values by construction
/// and two games in one process never share a value. The class-level names the components use
/// (<c>Config.curLevelNum</c>, <c>DataManager.moneyCount</c>, every <c>instance</c>) forward to the state of the
/// runtime that is current on the calling thread, which the runtime makes itself at every frame.
/// </summary>
public sealed class PlayerState
{
    /// <summary>The state of the game whose runtime is current on this thread.</summary>
    public static PlayerState Current => Runtime.Current.HostState as PlayerState
        ?? throw new InvalidOperationException("The current engine runtime runs no game (it has no player state).");

    /// <summary>The state of the game that runs on <paramref name="rt"/>.</summary>
    public static PlayerState Of(Runtime rt) => rt.HostState as PlayerState
        ?? throw new InvalidOperationException("This engine runtime runs no game (it has no player state).");

    /// <summary>Gives <paramref name="rt"/> a fresh state; a runtime runs one game.</summary>
    public static PlayerState Attach(Runtime rt)
    {
        if (rt.HostState is not null) throw new InvalidOperationException("This runtime already runs a game.");
        var state = new PlayerState();
        rt.HostState = state;
        return state;
    }

    // ---- the screen and the texts (Config) ----
    public float uiScaleL = 1f;
    public float uiScaleM = 1f;
    public float uiScaleS = 1f;
    public float screenWideAdapt;
    public Config.Language curLanguage = Config.Language.English;
    /// <summary>The level being played, or the last one played; the level's title and its reward read it.</summary>
    public int curLevelNum;
    public CultureInfo percentCulture = CultureInfo.InvariantCulture;

    // ---- the player's settings and progress, as read from the store (DataManager) ----
    public DataManager? dataManager;
    public bool isMusicMute;
    public bool isSoundMute;
    public bool isVibrationOff;
    public int unlockLevelNum = 1;
    public int moneyCount;
    public DateTime taskTime = DateTime.MinValue;
    public int musicVolume = DataManager.FullVolume;
    public int soundVolume = DataManager.FullVolume;
    public bool isBackgroundPauseOff;
    public int flagsKnocked;
    public int coinsEarned;
    public int daysSignedIn;
    public int passedLevelNum;
    public bool isFinaleShown;
    public SkinWardrobe? wardrobe;
    public Wallet? wallet;
    public PreferenceStore? walletStore;

    // ---- the daily tasks' records (the three task files) ----
    public readonly TaskData[] taskRecords = { new("TaskData0"), new("TaskData1"), new("TaskData2") };

    // ---- the seams this run was started with ----
    public ILocalization? localization;
    public IWindowMode? windowMode;
    public IAdsSdk? adsSdk;
    public AdsConfig? adsConfig;
    public ProofWorkerCommand? proofWorker;
    public bool hapticsEnabled = true;
    // At its full room from the start: a list grown by a press would be garbage on that frame.
    public readonly List<Haptics.Kind> hapticsPlayed = new(Haptics.PlayedKept);
    public Action<Haptics.Kind>? hapticsFeedback;

    // ---- the run-long components and the hub's panel state ----
    public SceneLoader sceneLoader = null!;
    public AudioManager audioManager = null!;
    public ADManager adManager = null!;
    public AdMobManager? adMobManager;
    public MainUIState? mainUIState;
    public GameUIState? gameUIState;
    public Tip? tip;
    public ToastLayer? toastLayer;
    public Main? main;
    public Main.UIPanel curUIPanel = Main.UIPanel.Main;
    public Menu? menu;
    public bool menuIsShow;
    public bool menuIsClick;
    public DailySignIn? dailySignIn;
    public Task? task;
    public AssetManager? assetManager;
    public Setting? setting;
    public QuitAsk? quitAsk;
    public Shop? shop;

    // ---- the level on the board ----
    public Game? game;
    public KeptPlacement? keptPlacement;
    public EmitterManager? emitterManager;
    public GameControler? gameControler;
    public PauseMenu? pauseMenu;

    // ---- the editor and the player's own levels ----
    internal EditorSession.State? editorSession;
    public EditorView? editorView;
    public MyLevels? myLevels;
    public bool myLevelsOpenOnHub;
}
