namespace Flagflow.Engine;

/// <summary>
/// A pending asynchronous scene load. While activation is held back the progress stands at 0.9; once the
/// scene has replaced the old one it reaches 1.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, int framesToLoad) { SceneName = sceneName; FramesLeft = framesToLoad; }

    public string SceneName { get; private set; }

    /// <summary>Sets a finished load going again, for another scene (see <see cref="Scenes.LoadAsync(string, SceneLoad)"/>).</summary>
    internal void Rearm(string sceneName, int framesToLoad)
    {
        SceneName = sceneName;
        FramesLeft = framesToLoad;
        AllowActivation = true;
        Progress = 0f;
        IsDone = false;
    }
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLeft;
}
