using System.Globalization;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Platform;
using Flagflow.Game.Play;
using Flagflow.Game.Progression;

namespace Flagflow.Game;

/// <summary>
/// Every piece of class-level state the game keeps for a whole run, listed in one place, and put back to what
/// a fresh process holds so a new run in the same process (tests, the level checker) starts clean. What can
/// live on the runtime does (content, the publisher services' start, layers); this is what cannot.
/// </summary>
internal static class GameState
{
    public static void ResetForNewRun()
    {
        // Shared configuration and player data (their owners know their defaults).
        Config.ResetStatics();
        Config.NumberCulture = CultureInfo.InvariantCulture;
        DataManager.ResetStatics();
        DataManager.TaskTimeCulture = CultureInfo.InvariantCulture;
        Loading.PercentCulture = CultureInfo.InvariantCulture;

        // Platform seams.
        Haptics.Reset();
        Localization.Current = null;
        WindowMode.Current = null;

        // Cross-scene singletons: the boot scene makes them again.
        SceneLoader.instance = null!;
        AudioManager.instance = null!;
        ADManager.instance = null!;
        Tip.instance = null;
        ToastLayer.current = null;

        // The hub's components and its run-long panel and menu state.
        Main.ResetStatics();
        Menu.ResetStatics();
        DailySignIn.instance = null;
        Task.instance = null;
        AssetManager.instance = null;
        AdMobManager.instance = null;
        MainUIState.instance = null;
        GameUIState.instance = null;
        Ads.Sdk = null;
        Ads.Config = null;
        Setting.ResetStatics();
        QuitAsk.instance = null;
        Shop.ResetStatics();

        // The level's components.
        Game.instance = null;
        EmitterManager.instance = null;
        GameControler.instance = null;
        Game.keptPlacement = null;
        PauseMenu.ResetStatics();
        Editor.EditorSession.ResetStatics();
        Editor.ProofWorkers.configured = null;
        Editor.MyLevels.ResetStatics();
        Editor.EditorView.instance = null;
    }
}
