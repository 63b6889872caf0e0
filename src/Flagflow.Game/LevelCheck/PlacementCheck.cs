using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.LevelCheck.LevelObjectKind;
using LevelSizes = Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// Nothing of a level may stand on anything else: a flag on a wall, a piece inside another, an emitter's
/// mouth blocked. Checked as placed and with the solution, naming both objects.
/// </summary>
public static class PlacementCheck
{
    /// <summary>The first problem of the level as placed and then with its solution applied, or null.</summary>
    public static string? Problem(LevelData level)
    {
        if (Problem(level.Devices, level) is { } placed) return placed + " as placed";
        if (level.Solution.Count > 0 && Problem(Solved(level), level) is { } solved) return solved + " with the solution";
        return null;
    }

    public static string? Problem(IReadOnlyList<DeviceData> devices, LevelData level)
    {
        var objects = LevelShapes.All(level);
        objects.RemoveAll(o => o.Kind == LevelObjectKind.Device);
        for (int i = 0; i < devices.Count; i++) objects.Insert(i, LevelShapes.Device(devices[i], i));

        foreach (var o in objects)
            // Walls and emitter pipes may run into the frame; what balls meet must be on the board.
            if (o.Kind is not (Wall or Emitter) && !LevelShapes.InsidePlayArea(o))
                return $"{o.Name} reaches outside the play area";
        for (int i = 0; i < objects.Count; i++)
            for (int j = i + 1; j < objects.Count; j++)
            {
                var a = objects[i]; var b = objects[j];
                if (!MustStayApart(a, b)) continue;
                if (LevelShapes.Overlap(a, b)) return $"{a.Name} overlaps {b.Name}";
            }
        // A piece senses the frame, walls, pipes and other pieces a pick margin beyond its outline: a turning one
        // that starts that close to any of them is blocked by every turn the player tries. (A sliding one can
        // still slide away; its steps are limited to clear places anyway.)
        for (int i = 0; i < devices.Count; i++)
        {
            if (devices[i].Operate != Play.Device.OperateType.Rotate) continue;
            var sensed = LevelShapes.Device(devices[i], i, LevelSizes.PickMargin);
            if (!LevelShapes.InsidePlayArea(sensed)) return $"{objects[i].Name} is too close to the frame to be moved";
            foreach (var o in objects)
            {
                if (o.Kind is not (LevelObjectKind.Wall or LevelObjectKind.Emitter or LevelObjectKind.Device) || (o.Kind == LevelObjectKind.Device && o.Index == i)) continue;
                if (LevelShapes.Overlap(sensed, o)) return $"{objects[i].Name} is too close to {o.Name} to be moved";
            }
        }
        return null;
    }

    /// <summary>Walls may be built from several touching walls, and an emitter's own mouth sits on its pipe; everything else keeps apart.</summary>
    private static bool MustStayApart(LevelObject a, LevelObject b)
    {
        if (a.Kind == Wall && b.Kind == Wall) return false;
        if (a.Kind == Mouth && b.Kind == Mouth) return false;
        if ((a.Kind, b.Kind) is (Emitter, Mouth) or (Mouth, Emitter) && a.Index == b.Index) return false;
        return true;
    }

    /// <summary>The devices where the solution puts them.</summary>
    public static List<DeviceData> Solved(LevelData level)
    {
        var devices = level.Devices.ToList();
        foreach (var step in level.Solution) devices[step.Device] = At(devices[step.Device], step.Value);
        return devices;
    }

    /// <summary>A device moved to one value of its operation: a yaw, or the x or z it slides on.</summary>
    public static DeviceData At(DeviceData d, float value) => d.Operate switch
    {
        Play.Device.OperateType.Rotate => d with { Yaw = value },
        Play.Device.OperateType.Horizontal => d with { X = value },
        _ => d with { Z = value },
    };
}
