using Flagflow.Engine;
using Flagflow.Game.HouseAds;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.LevelCheck;

/// <summary>
/// Every placement a player can give a level's devices: a turning device on each step of its circle, a
/// sliding one on each step that keeps it on the board and clear of walls and of the other pieces where
/// they start. Placements are numbered in mixed radix, the first device changing fastest.
/// </summary>
public sealed class LevelSpace
{
    /// <summary>More placements than this would take hours to play; such a level needs coarser steps.</summary>
    public const long MaxPlacements = 250_000;

    public LevelSpace(LevelData level)
    {
        Level = level;
        var values = new List<float[]>();
        for (int i = 0; i < level.Devices.Count; i++) values.Add(ValuesOf(level, i));
        Values = values;
        long count = 1;
        foreach (var v in values) count = checked(count * v.Length);
        Count = count;
    }

    public LevelData Level { get; }
    /// <summary>Per device, the values it can rest on (yaws or coordinates), ascending.</summary>
    public IReadOnlyList<float[]> Values { get; }
    public long Count { get; }

    /// <summary>The device values of placement <paramref name="index"/>.</summary>
    public float[] Placement(long index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        var r = new float[Values.Count];
        for (int i = 0; i < Values.Count; i++)
        {
            var n = Values[i].Length;
            r[i] = Values[i][index % n];
            index /= n;
        }
        return r;
    }

    /// <summary>The placement whose device values are closest to <paramref name="values"/> (the level as placed, or with its solution).</summary>
    public long IndexOf(IReadOnlyList<float> values)
    {
        long index = 0, radix = 1;
        for (int i = 0; i < Values.Count; i++)
        {
            var op = Level.Devices[i].Operate;
            int best = 0;
            for (int k = 1; k < Values[i].Length; k++)
                if (Distance(op, Values[i][k], values[i]) < Distance(op, Values[i][best], values[i])) best = k;
            index += best * radix;
            radix *= Values[i].Length;
        }
        return index;
    }

    /// <summary>The level with its devices put at placement <paramref name="index"/>, ready to be built as a scene.</summary>
    public LevelData At(long index)
    {
        var values = Placement(index);
        var devices = new List<DeviceData>(values.Length);
        for (int i = 0; i < values.Length; i++) devices.Add(PlacementCheck.At(Level.Devices[i], values[i]));
        return With(Level, devices);
    }

    public static LevelData With(LevelData l, List<DeviceData> devices) => new()
    {
        Name = l.Name,
        Number = l.Number,
        BallNum = l.BallNum,
        ResultWaitTime = l.ResultWaitTime,
        Gravity = l.Gravity,
        Emitters = l.Emitters,
        Walls = l.Walls,
        Flags = l.Flags,
        Borders = l.Borders,
        Devices = devices,
        Clouds = l.Clouds,
        Hint = l.Hint,
        Solution = new List<SolutionStep>(),
    };

    private static float Distance(Device.OperateType op, float a, float b) =>
        op == Device.OperateType.Rotate ? MathF.Abs(LevelDriver.Signed(a - b)) : MathF.Abs(a - b);

    private static float[] ValuesOf(LevelData level, int index)
    {
        var d = level.Devices[index];
        var unit = MathF.Abs(d.Unit);
        if (d.Operate == Device.OperateType.Rotate)
        {
            // A snap lands on a whole step less or more the placement's phase (see the controller).
            var offset = Device.OffsetOf(d.Operate, d.Unit, Euler.Wrap(d.Yaw), d.X, d.Z);
            var yaws = new List<float>();
            for (int k = 0; k * unit < 360f + unit; k++)
                foreach (var v in new[] { unit * k - offset, unit * k + offset })
                    if (v > -1e-3f && v < 360f - 1e-3f) Add(yaws, Round(Euler.Wrap(v)));
            yaws.Sort();
            return yaws.ToArray();
        }

        var others = Obstacles(level, index);
        var start = d.Operate == Device.OperateType.Horizontal ? d.X : d.Z;
        var list = new List<float>();
        for (int k = -200; k <= 200; k++)
        {
            var v = Round(start + k * unit);
            if (k == 0 || Clear(PlacementCheck.At(d, v), index, others)) list.Add(v);
        }
        return list.ToArray();
    }

    private static void Add(List<float> list, float v)
    {
        foreach (var x in list) if (MathF.Abs(LevelDriver.Signed(x - v)) < 1e-3f) return;
        list.Add(v);
    }

    private static float Round(float v) => MathF.Round(v, 4);

    /// <summary>What a sliding device must keep clear of: every other object, the other devices where they start.</summary>
    private static List<LevelObject> Obstacles(LevelData level, int index) =>
        LevelShapes.All(level).Where(o => !(o.Kind == LevelObjectKind.Device && o.Index == index) && o.Kind != LevelObjectKind.Mouth).ToList();

    private static bool Clear(DeviceData d, int index, List<LevelObject> others)
    {
        // Pieces sense each other a pick margin beyond their outline; the frame and walls count as pieces.
        var sensed = LevelShapes.Device(d, index, LevelSizes.PickMargin);
        if (!LevelShapes.InsidePlayArea(sensed)) return false;
        var solid = LevelShapes.Device(d, index);
        foreach (var o in others)
        {
            var sensesIt = o.Kind is LevelObjectKind.Wall or LevelObjectKind.Device or LevelObjectKind.Emitter;
            if (LevelShapes.Overlap(sensesIt ? sensed : solid, o)) return false;
        }
        return true;
    }
}
