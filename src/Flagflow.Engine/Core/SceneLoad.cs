namespace Flagflow.Engine;

/// <summary>
/// A pending asynchronous scene load. While activation is held back the progress stands at 0.9; once the
/// scene has replaced the old one it reaches 1.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, int framesToLoad) { SceneName = sceneName; FramesLeft = framesToLoad; }

    public string SceneName { get; }
    public bool AllowActivation { get; set; } = true;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLeft;
}
