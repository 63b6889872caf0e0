using Flagflow.Engine;
using Flagflow.Game.Play;

namespace Flagflow.Game.Core;

/// <summary>The game's physics layers. The controller's ray casts pick pieces by "Device" and the drag surface by "DragCheck".</summary>
public static class GameLayers
{
    public const int Device = 8;
    public const int DragCheck = 10;

    public static void Define(Runtime rt)
    {
        rt.Layers.Define(Device, "Device");
        rt.Layers.Define(DragCheck, "DragCheck");
    }
}
