using Flagflow.Game;
using Flagflow.Game.Platform;
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>Full screen as a borderless window over the whole monitor: quick to switch and kind to other windows.</summary>
public sealed class RaylibWindowMode : IWindowMode
{
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();
}
