using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Scenes;

/// <summary>The hub "Main": for now a title and the way into the highest open level.</summary>
public static class MainScene
{
    public static void Build(Runtime rt)
    {
        var canvas = UiKit.Canvas(rt, "MainCanvas");
        var bg = UiKit.Box(canvas.Transform, "Background", 0, 0, 6000, 1920, Color.FromHex("#BFE3F2"), ImageShape.Rect);
        bg.GradientBottom = Color.FromHex("#F6E7C8");
        bg.PointerTarget = false;
        UiKit.Label(canvas.Transform, "Title", 0, 500, 900, 200, 120, UiKit.Ink, content: "Flagflow");
        UiKit.Button(canvas.Transform, "PlayBtn", 0, -200, 480, 170, UiKit.Green, "Play", () =>
        {
            AudioManager.instance?.PlayClickSound();
            Config.curLevelNum = DataManager.unlockLevelNum;
            var scene = $"Level{Config.curLevelNum}";
            if (rt.Scenes.Exists(scene)) SceneLoader.instance?.LoadScene(scene);
            else Tip.ShowComingSoonTip();
        }, icon: "play");
    }
}
