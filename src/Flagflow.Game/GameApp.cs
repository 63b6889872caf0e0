using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game;

/// <summary>Makes a runtime with every scene of the game registered and the first one loaded.</summary>
public static class GameApp
{
    public static Runtime Create(GameOptions options) => Start(Prepare(options), options);

    /// <summary>
    /// Everything before the first scene: the run's state, the player's data, the content, the texts and the ads,
    /// with every scene registered. It needs neither a window nor fonts, so a host may run it on another thread
    /// while its window opens, then call <see cref="Start"/> on the thread that runs the game.
    /// </summary>
    public static Runtime Prepare(GameOptions options)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            DataFolder = options.DataFolder,
            RandomSeed = options.RandomSeed,
            WallClock = options.WallClock,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            CanvasHeight = Config.CANVAS_HEIGHT,
            TextMeasurer = options.TextMeasurer,
            WriteBehind = options.WriteBehind,
        });
        // The run's state lives on its runtime, so every run starts from its initial values and runs beside others.
        var state = PlayerState.Attach(rt);
        if (options.PlayerCulture is { } culture) state.percentCulture = culture;
        state.windowMode = options.WindowMode;
        GameLayers.Define(rt);
        rt.Input.Bind(Controls.Table);
        var content = GameContent.Attach(rt, options.ContentFolder);
        var loc = new TermsLocalization(content.PathOf("localization", "terms.json"), rt.Prefs);
        state.localization = loc;
        if (options.Language is { } lang)
        {
            if (!loc.Manager.IsLanguage(lang)) throw new ArgumentException($"Unknown language '{lang}' (known: {string.Join(", ", loc.Manager.Languages)}).");
            loc.CurrentLanguage = lang;
        }
        // A broken ads file stops the start with the file and the field at fault, before any scene runs.
        var ads = options.AdsConfig ?? AdsConfig.Load(content.PathOf(AdsConfig.FileName));
        state.adsConfig = ads;
        state.adsSdk = options.MakeAds is { } make ? make(rt, ads) : new HouseAdNetwork(rt, ads, options.RandomSeed ?? Environment.TickCount);
        state.proofWorker = options.ProofWorker is { } w ? new Editor.ProofWorkerCommand(w.File, w.Prefix) : null;
        GameScenes.RegisterAll(rt);
        if (options.StartLevelData is { } data && options.StartLevel is int edited)
            GameScenes.RegisterLevel(rt, edited, () => data);
        return rt;
    }

    /// <summary>
    /// Loads the first scene (the boot screen, or the level asked for) on the calling thread, which from here on
    /// runs the game; widgets that grow with their text measure it with the runtime's measurer from now.
    /// </summary>
    public static Runtime Start(Runtime rt, GameOptions options)
    {
        rt.MakeCurrent();
        if (options.StartOwnLevel is { } own) PlayOwnDirectly(rt, own.Level, own.Title);
        else if (options.StartLevel is int n && GameScenes.LevelProblem(rt, $"Level{n}") is { } problem)
        {
            // A development start into a broken level falls back to the normal start, with the reason on the console.
            Log.Error($"Level not loaded: {problem}");
            rt.Scenes.Load(BootScene.Name);
        }
        else if (options.StartLevel is int level) EnterLevelDirectly(rt, level);
        else rt.Scenes.Load(BootScene.Name);
        return rt;
    }

    /// <summary>Straight into a level that is not on the map, as "My levels" plays one: no coins, no progress.</summary>
    public static void PlayOwnDirectly(Runtime rt, Levels.LevelData level, string title)
    {
        if (SceneLoader.instance is null)
        {
            rt.Scenes.Register("DevBoot", PersistentSetup.Create);
            rt.Scenes.Load("DevBoot");
        }
        Editor.EditorSession.Mode = Editor.PlayMode.OwnLevel;
        Editor.EditorSession.PlayingOwnId = null;
        Editor.EditorSession.Title = title;
        rt.Scenes.Register(Editor.EditorSession.PlayScene, r => LevelScene.Build(r, level));
        rt.Scenes.Load(Editor.EditorSession.PlayScene);
    }

    /// <summary>Straight into a level (development, tests): the lasting components first, as boot would make them.</summary>
    public static void EnterLevelDirectly(Runtime rt, int n)
    {
        var scene = $"Level{n}";
        if (!rt.Scenes.Exists(scene)) throw new ArgumentException($"There is no level {n} (no file Level{n}.json in the content).");
        if (SceneLoader.instance is null)
        {
            rt.Scenes.Register("DevBoot", PersistentSetup.Create);
            rt.Scenes.Load("DevBoot");
        }
        Config.curLevelNum = n;
        rt.Scenes.Load(scene);
    }
}
