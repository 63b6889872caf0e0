
namespace Flagflow.Game.Platform;

/// <summary>The game window's full-screen state, as far as the settings panel needs it.</summary>
public interface IWindowMode
{
    bool IsFullscreen { get; }
    void ToggleFullscreen();
}
