using Flagflow.Engine;
using Flagflow.Game.HouseAds;
using Flagflow.Game.LevelCheck;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;

namespace Flagflow.Game.Editor;

/// <summary>
/// The level being edited and every change made to it. Each change makes a new level and keeps the one before,
/// so undo and redo cover everything; a change that would make two things overlap (by the same rules the
/// checker proves) is refused with the reason and leaves the level as it was.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>How far back undo reaches; older steps are dropped.</summary>
    public const int MaxUndo = 200;
    /// <summary>Positions snap to this grid, so a level reads back exactly and lines up by eye.</summary>
    public const float PositionGrid = 0.05f;

    private readonly List<LevelData> _undo = new();
    private readonly List<LevelData> _redo = new();

    public LevelEditor(LevelData? start = null) { Level = start ?? Empty(); }

    public LevelData Level { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    /// <summary>Raised after every change, undo and redo.</summary>
    public event Action? Changed;

    public static LevelData Empty() => new() { Name = "Level1", Number = 1, BallNum = 200 };

    public bool Undo() => Step(_undo, _redo);
    public bool Redo() => Step(_redo, _undo);

    private bool Step(List<LevelData> from, List<LevelData> to)
    {
        if (from.Count == 0) return false;
        to.Add(Level);
        Level = from[^1];
        from.RemoveAt(from.Count - 1);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The level's overlap problem as it stands (placed and with its solution), or null.</summary>
    public string? Problem => PlacementCheck.Problem(Level);

    /// <summary>Why <paramref name="next"/> may not replace the level, or null. A level read with a problem may still be mended bit by bit: only a new problem refuses.</summary>
    public string? WouldRefuse(LevelData next)
    {
        var problem = PlacementCheck.Problem(next);
        return problem is null || problem == Problem ? null : problem;
    }

    /// <summary>Takes <paramref name="next"/> as the level unless it brings a new overlap; returns the refusal or null.</summary>
    public string? Apply(LevelData next)
    {
        if (WouldRefuse(next) is { } why) return why;
        _undo.Add(Level);
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
        Level = next;
        Changed?.Invoke();
        return null;
    }

    // ---- the changes ----

    public string? Add(EditorPaletteItem item, float x, float z) => Added(item, x, z) is { } next ? Apply(next) : "nothing to add";

    /// <summary>The level with <paramref name="item"/> put at (x, z), without taking it (what a drag from the palette shows).</summary>
    public LevelData? Added(EditorPaletteItem item, float x, float z)
    {
        x = Snap(x); z = Snap(z);
        var l = Level;
        return item.Kind switch
        {
            EditorKind.Device when item.DeviceType is { } t && l.Devices.Count < LevelLimits.MaxDevices =>
                With(l, devices: Append(l.Devices, new DeviceData(t, x, z, 0f, Device.OperateType.Rotate, EditorPalette.DefaultTurnStep))),
            EditorKind.Emitter when l.Emitters.Count < LevelLimits.MaxEmitters => With(l, emitters: Append(l.Emitters, new EmitterData(x, z, 180f))),
            EditorKind.Flag when l.Flags.Count < LevelLimits.MaxFlags => With(l, flags: Append(l.Flags, new PlaceData(x, z))),
            EditorKind.Wall when item.Shape is { } s && l.Walls.Count < LevelLimits.MaxWalls => With(l, walls: Append(l.Walls, EditorPalette.NewWall(s, x, z))),
            EditorKind.Border when item.Shape is { } s && l.Borders.Count < LevelLimits.MaxBorders => With(l, borders: Append(l.Borders, EditorPalette.NewWall(s, x, z))),
            _ => null,
        };
    }

    public string? Move(EditorPick p, float x, float z) => Moved(p, x, z) is { } next ? Apply(next) : "nothing there";

    /// <summary>The level with the object moved to (x, z), without taking it (what a drag shows).</summary>
    public LevelData? Moved(EditorPick p, float x, float z)
    {
        x = Snap(x); z = Snap(z);
        return Change(p,
            d => d with { X = x, Z = z },
            e => e with { X = x, Z = z },
            f => f with { X = x, Z = z },
            w => w with { X = x, Z = z });
    }

    /// <summary>Turns the object by <paramref name="degrees"/> (flags are round and do not turn).</summary>
    public string? Turn(EditorPick p, float degrees)
    {
        float Yaw(float y) => MathF.Round(Euler.Wrap(y + degrees), 3);
        return Change(p, d => d with { Yaw = Yaw(d.Yaw) }, e => e with { Yaw = Yaw(e.Yaw) }, f => f, w => w with { Yaw = Yaw(w.Yaw) }) is { } next
            ? Apply(next) : "nothing there";
    }

    /// <summary>A copy of the object beside it; refused like an add when there is no room.</summary>
    public string? Duplicate(EditorPick p, float dx = 0.5f, float dz = -0.5f)
    {
        var l = Level;
        if (!Exists(p)) return "nothing there";
        var next = p.Kind switch
        {
            EditorKind.Device when l.Devices.Count < LevelLimits.MaxDevices => With(l, devices: Append(l.Devices, l.Devices[p.Index] with { X = Snap(l.Devices[p.Index].X + dx), Z = Snap(l.Devices[p.Index].Z + dz) })),
            EditorKind.Emitter when l.Emitters.Count < LevelLimits.MaxEmitters => With(l, emitters: Append(l.Emitters, l.Emitters[p.Index] with { X = Snap(l.Emitters[p.Index].X + dx), Z = Snap(l.Emitters[p.Index].Z + dz) })),
            EditorKind.Flag when l.Flags.Count < LevelLimits.MaxFlags => With(l, flags: Append(l.Flags, l.Flags[p.Index] with { X = Snap(l.Flags[p.Index].X + dx), Z = Snap(l.Flags[p.Index].Z + dz) })),
            EditorKind.Wall when l.Walls.Count < LevelLimits.MaxWalls => With(l, walls: Append(l.Walls, l.Walls[p.Index] with { X = Snap(l.Walls[p.Index].X + dx), Z = Snap(l.Walls[p.Index].Z + dz) })),
            EditorKind.Border when l.Borders.Count < LevelLimits.MaxBorders => With(l, borders: Append(l.Borders, l.Borders[p.Index] with { X = Snap(l.Borders[p.Index].X + dx), Z = Snap(l.Borders[p.Index].Z + dz) })),
            _ => null,
        };
        return next is null ? "the board holds no more of these" : Apply(next);
    }

    public string? Delete(EditorPick p)
    {
        if (!Exists(p)) return "nothing there";
        var l = Level;
        var next = p.Kind switch
        {
            EditorKind.Device => DeleteDevice(l, p.Index),
            EditorKind.Emitter => With(l, emitters: Without(l.Emitters, p.Index)),
            EditorKind.Flag => With(l, flags: Without(l.Flags, p.Index)),
            EditorKind.Wall => With(l, walls: Without(l.Walls, p.Index)),
            _ => With(l, borders: Without(l.Borders, p.Index)),
        };
        return Apply(next);
    }

    /// <summary>A device's kind of move and its grid step; the offset is where it stands on that grid.</summary>
    public string? SetMove(int device, Device.OperateType operate, float unit)
    {
        if (device < 0 || device >= Level.Devices.Count) return "nothing there";
        if (unit == 0f) return "a step of 0 would leave the device without a grid";
        if (operate == Device.OperateType.Rotate && (MathF.Abs(unit) < 1f || MathF.Abs(unit) > LevelLimits.MaxTurnStep)) return "a turning step is from 1 to 360 degrees";
        if (operate != Device.OperateType.Rotate && MathF.Abs(unit) > LevelLimits.MaxSize) return "a sliding step is at most the board's size";
        if (operate == Device.OperateType.Rotate) unit = MathF.Truncate(unit);
        return Change(new EditorPick(EditorKind.Device, device), d => d with { Operate = operate, Unit = unit }, e => e, f => f, w => w) is { } next ? Apply(next) : null;
    }

    public string? SetBallNum(int balls) =>
        balls is < 1 or > LevelLimits.MaxBalls ? $"from 1 to {LevelLimits.MaxBalls} balls" : Apply(With(Level, ballNum: balls));

    public string? SetResultWait(float seconds) =>
        seconds is < 0f or > LevelLimits.MaxResultWait || !float.IsFinite(seconds) ? $"from 0 to {LevelLimits.MaxResultWait} s" : Apply(With(Level, resultWait: seconds));

    public string? SetClouds(int clouds) =>
        clouds is < 0 or > LevelLimits.MaxClouds ? $"from 0 to {LevelLimits.MaxClouds} clouds" : Apply(With(Level, clouds: clouds));

    /// <summary>
    /// Keeps where a won test play left the devices as the stored solution: one step for each device that does
    /// not rest where it is placed. Values are taken on the device's own grid, as the loader checks them.
    /// </summary>
    public string? KeepSolution(IReadOnlyList<float> values)
    {
        if (values.Count != Level.Devices.Count) return "the play had other pieces than the level";
        var steps = new List<SolutionStep>();
        for (int i = 0; i < values.Count; i++)
        {
            var d = Level.Devices[i];
            var v = MathF.Round(values[i], 3);
            if (MathF.Abs(d.Operate == Device.OperateType.Rotate ? LevelDriver.Signed(v - d.Yaw) : v - SpaceSearch.DeviceValue(d)) < 1e-3f) continue;
            steps.Add(new SolutionStep(i, d.Operate == Device.OperateType.Rotate ? Euler.Wrap(v) : v));
        }
        return Apply(With(Level, solution: steps));
    }

    // ---- helpers ----

    public bool Exists(EditorPick p) => p.Index >= 0 && p.Index < p.Kind switch
    {
        EditorKind.Device => Level.Devices.Count,
        EditorKind.Emitter => Level.Emitters.Count,
        EditorKind.Flag => Level.Flags.Count,
        EditorKind.Wall => Level.Walls.Count,
        _ => Level.Borders.Count,
    };

    public static float Snap(float v) => MathF.Round(MathF.Round(v / PositionGrid) * PositionGrid, 3);

    private LevelData? Change(EditorPick p, Func<DeviceData, DeviceData> device, Func<EmitterData, EmitterData> emitter, Func<PlaceData, PlaceData> flag, Func<WallData, WallData> wall)
    {
        if (!Exists(p)) return null;
        var l = Level;
        switch (p.Kind)
        {
            case EditorKind.Device:
                var changed = device(l.Devices[p.Index]);
                var devices = Replace(l.Devices, p.Index, changed);
                // A device moved or given another grid no longer rests where its stored step put it.
                var solution = changed == l.Devices[p.Index] ? l.Solution : l.Solution.Where(s => s.Device != p.Index).ToList();
                return With(l, devices: devices, solution: solution);
            case EditorKind.Emitter: return With(l, emitters: Replace(l.Emitters, p.Index, emitter(l.Emitters[p.Index])));
            case EditorKind.Flag: return With(l, flags: Replace(l.Flags, p.Index, flag(l.Flags[p.Index])));
            case EditorKind.Wall: return With(l, walls: Replace(l.Walls, p.Index, wall(l.Walls[p.Index])));
            default: return With(l, borders: Replace(l.Borders, p.Index, wall(l.Borders[p.Index])));
        }
    }

    private static LevelData DeleteDevice(LevelData l, int index)
    {
        var solution = l.Solution.Where(s => s.Device != index).Select(s => s.Device > index ? s with { Device = s.Device - 1 } : s).ToList();
        return With(l, devices: Without(l.Devices, index), solution: solution);
    }

    private static List<T> Append<T>(List<T> list, T item) => new(list) { item };
    private static List<T> Replace<T>(List<T> list, int index, T item) { var r = new List<T>(list); r[index] = item; return r; }
    private static List<T> Without<T>(List<T> list, int index) { var r = new List<T>(list); r.RemoveAt(index); return r; }

    public static LevelData With(LevelData l, List<DeviceData>? devices = null, List<EmitterData>? emitters = null, List<PlaceData>? flags = null,
        List<WallData>? walls = null, List<WallData>? borders = null, List<SolutionStep>? solution = null, int? ballNum = null, float? resultWait = null, int? clouds = null) => new()
        {
            Name = l.Name,
            Number = l.Number,
            BallNum = ballNum ?? l.BallNum,
            ResultWaitTime = resultWait ?? l.ResultWaitTime,
            Gravity = l.Gravity,
            Emitters = emitters ?? l.Emitters,
            Walls = walls ?? l.Walls,
            Flags = flags ?? l.Flags,
            Borders = borders ?? l.Borders,
            Devices = devices ?? l.Devices,
            Clouds = clouds ?? l.Clouds,
            Hint = l.Hint,
            Solution = solution ?? l.Solution,
        };
}
