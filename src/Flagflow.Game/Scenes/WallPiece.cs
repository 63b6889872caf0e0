using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Scenes;

/// <summary>A fixed wall of the level: the balls bounce off it and a device run into it goes back.</summary>
public static class WallPiece
{
    public static void Build(Runtime rt, WallData wall, int index)
    {
        var go = WallOutline.Place(rt, $"Wall{index + 1}", wall);
        go.Tag = Device.DeviceTag;
        WallOutline.AddColliders(go, wall, solidArc: false);
        go.AddComponent<ParticleCollider>();
        WallOutline.AddLook(go, wall, LevelPalette.Wall);
    }
}
