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
        var checkedLevel = CheckedLevel.Of(rt);
        // A file read ahead and not changed since needs no second reading: the press makes nothing.
        if (checkedLevel.TakeAhead(sceneName) is { } ahead)
        {
            if (ahead.Data is { } data) checkedLevel.Keep(sceneName, data);
            return ahead.Problem;
        }
        var path = GameContent.Of(rt).PathOf("levels", sceneName + ".json");
        if (!Path.Exists(path)) return null;
        try
        {
            // The switch that follows builds what was checked here: the file is read once per switch.
            checkedLevel.Keep(sceneName, LevelFile.Load(path));
            return null;
        }
        catch (LevelFormatException e) { return e.Message; }
    }

    /// <summary>
    /// Reads and checks a level scene's file on a worker thread, ahead of the switch to it (the next level,
    /// while this one is played): <see cref="LevelProblem"/> then takes what it found, as long as the file has
    /// not been written since, and the press that switches reads nothing. Call it where a frame may allocate
    /// (a scene's build).
    /// </summary>
    public static void CheckAhead(Runtime rt, string sceneName)
    {
        if (!sceneName.StartsWith("Level", StringComparison.Ordinal)) return;
        var path = GameContent.Of(rt).PathOf("levels", sceneName + ".json");
        CheckedLevel.Of(rt).StartAhead(sceneName, path);
    }

    /// <summary>Waits until the file read ahead, if any, has been read (for tests: the game never waits).</summary>
    internal static void WaitForCheckAhead(Runtime rt) => CheckedLevel.Of(rt).WaitAhead();

    /// <summary>What was read ahead of a switch: the level, or why it cannot be played.</summary>
    private sealed record Ahead(string Scene, string Path, DateTime Written, LevelData? Data, string? Problem);

    /// <summary>The last level file a switch checked, until its scene is built; and the one read ahead.</summary>
    private sealed class CheckedLevel
    {
        private string? _scene;
        private LevelData? _data;
        private System.Threading.Tasks.Task<Ahead?>? _ahead;

        public static CheckedLevel Of(Runtime rt) => rt.GetSystem(static _ => new CheckedLevel());

        public void Keep(string scene, LevelData data) => (_scene, _data) = (scene, data);

        public LevelData? Take(string scene)
        {
            if (!string.Equals(scene, _scene, StringComparison.Ordinal)) return null;
            var data = _data;
            (_scene, _data) = (null, null);
            return data;
        }

        public void WaitAhead() => _ahead?.Wait();

        public void StartAhead(string scene, string path) =>
            _ahead = System.Threading.Tasks.Task.Run(() => Read(scene, path));

        /// <summary>What was read ahead for the scene, if that reading is done and the file is as it was; else null.</summary>
        public Ahead? TakeAhead(string scene)
        {
            if (_ahead is not { IsCompletedSuccessfully: true } task || task.Result is not { } ahead) return null;
            if (!string.Equals(ahead.Scene, scene, StringComparison.Ordinal)) return null;
            _ahead = null;
            return Written(ahead.Path) == ahead.Written ? ahead : null;
        }

        private static Ahead? Read(string scene, string path)
        {
            try
            {
                // The time first: a file written while it is read counts as changed at the switch.
                var written = Written(path);
                if (written == default) return null;
                try { return new Ahead(scene, path, written, LevelFile.Load(path), null); }
                catch (LevelFormatException e) { return new Ahead(scene, path, written, null, e.Message); }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }

        /// <summary>When the file was last written; default when there is none.</summary>
        private static DateTime Written(string path) => File.Exists(path) ? File.GetLastWriteTimeUtc(path) : default;
    }
}
