using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

/// <summary>Makes a runtime with every scene of the game registered and the first one loaded.</summary>
public static class GameApp
{
    public static Runtime Create(GameOptions options)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            DataFolder = options.DataFolder,
            RandomSeed = options.RandomSeed,
            WallClock = options.WallClock,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
        });
        rt.Scenes.Register("Boot", r =>
        {
            var canvasObj = new SceneObject(r, "MainCanvas");
            canvasObj.AddComponent<Canvas>();
            var bg = new SceneObject(r, "Background", canvasObj.Transform).AddComponent<Image>();
            bg.Width = 4000; bg.Height = 1920; bg.Color = Color.FromHex("#2b3a55");
            var title = new SceneObject(r, "Title", canvasObj.Transform).AddComponent<Text>();
            title.Content = "Flagflow"; title.FontSize = 120; title.Width = 900; title.Height = 200;
        });
        rt.Scenes.Load("Boot");
        return rt;
    }
}
