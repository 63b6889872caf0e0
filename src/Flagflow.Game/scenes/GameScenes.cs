using Flagflow.Engine;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Scenes;

/// <summary>Registers every scene of the build: boot, the hub and one scene per level file.</summary>
public static class GameScenes
{
    public static void RegisterAll(Runtime rt)
    {
        rt.Scenes.Register(BootScene.Name, BootScene.Build);
        rt.Scenes.Register("Main", MainScene.Build);
        var folder = GameContent.Of(rt).PathOf("levels");
        foreach (var n in LevelFile.ListNumbers(folder))
        {
            var path = Path.Combine(folder, $"Level{n}.json");
            rt.Scenes.Register($"Level{n}", r => LevelScene.Build(r, LevelFile.Load(path)));
        }
    }
}
