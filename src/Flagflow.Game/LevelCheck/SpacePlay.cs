using Flagflow.Engine.Hosting;
using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>One placement of a level played headless through the real scene: built with the devices where the placement puts them, left alone a moment, then played.</summary>
public static class SpacePlay
{
    public static bool Wins(string contentFolder, LevelData placed)
    {
        var data = Path.Combine(Path.GetTempPath(), "flagflow-space-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = GameApp.Create(new GameOptions
            {
                DataFolder = data,
                ContentFolder = contentFolder,
                StartLevel = placed.Number,
                StartLevelData = placed,
                RandomSeed = 1,
                AdsConfig = AdsConfig.NeverFills(),
            });
            var host = new HeadlessHost(rt);
            host.Step();
            var game = Game.instance ?? throw new InvalidOperationException("No level is running.");
            host.RunSeconds(LevelRun.SettleSeconds);
            if (game.isFail) return false;
            new LevelDriver(host).PressPlay();
            var wait = EmitterManager.instance?.resultWaitTime is > 0f and var w ? w : Config.RESULT_WAITTING_TIME;
            int frames = (int)((wait + 5f) * 60f);
            // A moved border has decided the result already; no need to play out its three seconds.
            for (int i = 0; i < frames && !game.isEnd && !game.isFail; i++) host.Step();
            return game.isEnd && game.victoryPanel.ActiveSelf;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
