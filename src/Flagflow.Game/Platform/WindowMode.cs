
namespace Flagflow.Game.Platform;

/// <summary>Where the game reaches its window; none in a headless run, and then the settings offer no full-screen switch.</summary>
public static class WindowMode
{
    public static IWindowMode? Current { get => PlayerState.Current.windowMode; set => PlayerState.Current.windowMode = value; }
}
