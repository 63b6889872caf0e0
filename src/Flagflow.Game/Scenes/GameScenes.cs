using Flagflow.Engine;
using Flagflow.Game.Editor;
using Flagflow.Game.Levels;

namespace Flagflow.Game.Scenes;

/// <summary>Registers every scene of the build: boot, the hub and one scene per level file.</summary>
public static class GameScenes
{
    public static void RegisterAll(Runtime rt)
    {
        rt.Scenes.Register(BootScene.Name, BootScene.Build);
        rt.Scenes.Register(MainScene.Name, MainScene.Build);
        rt.Scenes.Register(Editor.EditorSession.EditorScene, EditorScene.Build);
        var folder = GameContent.Of(rt).PathOf("levels");
        foreach (var n in LevelFile.ListNumbers(folder))
        {
            var path = Path.Combine(folder, $"Level{n}.json");
            var name = $"Level{n}";
            // The switch that checked the file hands the build what it read.
            RegisterLevel(rt, n, () => CheckedLevel.Of(rt).Take(name) ?? LevelFile.Load(path));
        }
    }

    /// <summary>
    /// The scene of shipped level <paramref name="n"/>: entering it, however it is entered, makes it the level
    /// being played, whose number the level's title and its reward both read.
    /// </summary>
    public static void RegisterLevel(Runtime rt, int n, Func<LevelData> level) =>
        rt.Scenes.Register($"Level{n}", r =>
        {
            PlayerState.Of(r).curLevelNum = n;
            LevelScene.Build(r, level());
        });

    /// <summary>
    /// Why a level scene's file cannot be played (it is read at the switch, so it can break while the game
    /// runs), or null for a good level and for every scene that is no level file.
    /// </summary>
    public static string? LevelProblem(Runtime rt, string sceneName)
    {
        if (!sceneName.StartsWith("Level", StringComparison.Ordinal)) return null;
        var path = GameContent.Of(rt).PathOf("levels", sceneName + ".json");
        if (!Path.Exists(path)) return null;
        try
        {
            // The switch that follows builds what was checked here: the file is read once per switch.
            CheckedLevel.Of(rt).Keep(sceneName, LevelFile.Load(path));
            return null;
        }
        catch (LevelFormatException e) { return e.Message; }
    }

    /// <summary>The last level file a switch checked, until its scene is built.</summary>
    private sealed class CheckedLevel
    {
        private string? _scene;
        private LevelData? _data;

        public static CheckedLevel Of(Runtime rt) => rt.GetSystem(static _ => new CheckedLevel());

        public void Keep(string scene, LevelData data) => (_scene, _data) = (scene, data);

        public LevelData? Take(string scene)
        {
            if (!string.Equals(scene, _scene, StringComparison.Ordinal)) return null;
            var data = _data;
            (_scene, _data) = (null, null);
            return data;
        }
    }
}
