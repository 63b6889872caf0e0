using Flagflow.Engine;
using Flagflow.Game.Core;
using Flagflow.Game.Platform;
using Flagflow.Game.Scenes;

namespace Flagflow.Game.Frontend;

/// <summary>Every scene switch after boot: behind the transition, with game time frozen until the new scene is uncovered.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The switch it keeps holds nothing to dispose.")]
public sealed class SceneLoader : Component
{
    public static ref SceneLoader instance => ref PlayerState.Current.sceneLoader;

    public Transition currentTransition = null!;

    /// <summary>True while no switch is under way.</summary>
    public bool LoadAble { get; set; } = true;

    protected override void OnCreate()
    {
        CrossScene.Claim(ref instance, this);
        _switch = new Switch(this);
        _routine = Routines.Unstarted(this);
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
        // The switch, its routine and its load are kept and used again: the press that switches makes nothing.
        if (_routine.IsRunning) _switch = new Switch(this);
        _switch.Begin(sceneName);
        _routine = Runtime.Routines.Start(this, _switch, _routine);
    }

    private Switch _switch = null!;
    private Routine _routine = null!;

    /// <summary>
    /// One switch, step by step, once a frame: the transition covers the scene, the new one is loaded behind
    /// it and let in once covered, then uncovered; game time and input stay held until it is done.
    /// </summary>
    private sealed class Switch(SceneLoader loader) : IEnumerator<object?>
    {
        private SceneLoad _op = Engine.Scenes.UnusedLoad();
        private string _scene = "";
        private int _step;

        public void Begin(string scene) => (_scene, _step) = (scene, 0);

        public object? Current => null;

        public bool MoveNext()
        {
            var rt = loader.Runtime;
            var transition = loader.currentTransition;
            while (true)
            {
                switch (_step)
                {
                    case 0:
                        _op = rt.Scenes.LoadAsync(_scene, _op);
                        _op.AllowActivation = false;
                        loader.LoadAble = false;
                        // A tap on the scene that is leaving would act on it (or on the level number) behind the loader's back.
                        rt.InputBlocked = true;
                        rt.Clock.TimeScale = 0f;
                        transition.StartTrans();
                        _step = 1;
                        return true;
                    case 1:
                        if (_op.Progress < 0.899f) return true;
                        _step = 2;
                        break;
                    case 2:
                        if (!transition.IsAnimationDone()) return true;
                        _op.AllowActivation = true;
                        rt.Tweens.KillAll();
                        _step = 3;
                        break;
                    case 3:
                        if (_op.Progress != 1f) return true;
                        transition.EndTrans();
                        _step = 4;
                        return true;
                    case 4:
                        if (!transition.IsAnimationDone()) return true;
                        rt.Clock.TimeScale = 1f;
                        rt.InputBlocked = false;
                        loader.LoadAble = true;
                        _step = 5;
                        return false;
                    default:
                        return false;
                }
            }
        }

        public void Reset() => _step = 0;

        public void Dispose() { }
    }
}
