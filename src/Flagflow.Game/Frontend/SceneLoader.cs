using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Frontend;

/// <summary>Every scene switch after boot: behind the transition, with game time frozen until the new scene is uncovered.</summary>
public sealed class SceneLoader : Component
{
    public static ref SceneLoader instance => ref PlayerState.Current.sceneLoader;

    public Transition currentTransition = null!;

    /// <summary>True while no switch is under way.</summary>
    public bool LoadAble { get; set; } = true;

    protected override void OnCreate()
    {
        CrossScene.Claim(ref instance, this);
    }

    public void LoadScene(string sceneName, Transition? transition = null)
    {
        if (!LoadAble) return;
        // A level whose file broke is not entered: the player stays where they are, told why, and can go on.
        if (Scenes.GameScenes.LevelProblem(Runtime, sceneName) is { } problem)
        {
            Log.Error($"Level not loaded: {problem}");
            Tip.instance?.ShowTip(Localization.Text("LevelBrokenTip"));
            return;
        }
        if (transition is not null) currentTransition = transition;
        StartRoutine(LoadLevel(sceneName));
    }

    public IEnumerator<object?> LoadLevel(string levelName)
    {
        var op = Runtime.Scenes.LoadAsync(levelName);
        op.AllowActivation = false;
        LoadAble = false;
        // A tap on the scene that is leaving would act on it (or on the level number) behind the loader's back.
        Runtime.InputBlocked = true;
        Runtime.Clock.TimeScale = 0f;
        currentTransition.StartTrans();
        yield return null;
        while (op.Progress < 0.899f) yield return null;
        while (!currentTransition.IsAnimationDone()) yield return null;
        op.AllowActivation = true;
        Runtime.Tweens.KillAll();
        while (op.Progress != 1f) yield return null;
        currentTransition.EndTrans();
        yield return null;
        while (!currentTransition.IsAnimationDone()) yield return null;
        Runtime.Clock.TimeScale = 1f;
        Runtime.InputBlocked = false;
        LoadAble = true;
    }
}
