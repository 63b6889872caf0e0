namespace Flagflow.Game;

/// <summary>Class-level game state back to what a fresh process holds, so a new run in the same process starts clean.</summary>
internal static class GameState
{
    public static void ResetForNewRun()
    {
        Config.ResetStatics();
        DataManager.ResetStatics();
        Haptics.Reset();
        Localization.Current = null;
        Game.instance = null;
        EmitterManager.instance = null;
        GameControler.instance = null;
        Tip.instance = null;
        SceneLoader.instance = null;
        AudioManager.instance = null;
        ADManager.instance = null;
        Task.instance = null;
        Main.ResetStatics();
        Menu.ResetStatics();
        DailySignIn.instance = null;
        AssetManager.instance = null;
        AdMobManager.instance = null;
        MainUIState.instance = null;
        GameUIState.instance = null;
        Ads.Sdk = null;
        Ads.Config = null;
        Setting.ResetStatics();
    }
}
