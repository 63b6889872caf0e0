/*
 * Turns the JSON text of a level into a LevelData, refusing bad input with a LevelFormatException
 * that names the file and the field. Load takes the level number from the file name and LoadOwn
 * passes a fixed one; both read the text under a size cap and hand it to Parse, which reads the
 * document through the nested Reader. Devices are read before the other fields, because solution
 * steps are looked up in them and tested against their grids. No state is kept between calls, and
 * ListNumbers goes by file names alone without opening a file.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Flagflow.Game.Core;
using Flagflow.Game.Play;

namespace Flagflow.Game.Levels;

/// <summary>
/// Reads level files (content/levels/LevelN.json). Every problem names the file and the field; numbers the
/// game cannot work with (a step of 0, a turning step below one degree) are refused here, not at play time.
/// </summary>
public static partial class LevelFile
{
    /// <summary>
    /// The first digit cannot be 0, so one number has one spelling: Level3.json matches,
    /// Level03.json does not. Group 1 holds the digits, which may still be too many for an int.
    /// </summary>
    [GeneratedRegex(@"^Level([1-9][0-9]*)\.json$")]
    private static partial Regex FileName();

    /// <summary>
    /// The level numbers whose files are in the folder, ascending: the levels of a build are the files it ships.
    /// A name that is no level number (Level0.json, Level99999999999.json) is skipped with a warning, not a crash.
    /// </summary>
    public static List<int> ListNumbers(string folder, Action<string>? warn = null)
    {
        warn ??= Engine.Log.Warn;
        var numbers = new List<int>();
        if (!Directory.Exists(folder)) return numbers;
        foreach (var path in Directory.EnumerateFiles(folder, "Level*.json"))
        {
            // The search pattern also lets through names such as LevelX.json, which are passed
            // over silently here. The warning below is for names that match but whose number
            // overflows int or exceeds MaxLevelNumber.
            var m = FileName().Match(Path.GetFileName(path));
            if (!m.Success) continue;
            if (int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= LevelLimits.MaxLevelNumber)
                numbers.Add(n);
            else
                warn($"Skipped {Path.GetFileName(path)}: levels run from 1 to {LevelLimits.MaxLevelNumber}.");
        }
        // A few dozen numbers: sorted in place by insertion, since the library's sort over int is compiled at start.
        for (int i = 1; i < numbers.Count; i++)
            for (int j = i; j > 0 && numbers[j - 1] > numbers[j]; j--) (numbers[j - 1], numbers[j]) = (numbers[j], numbers[j - 1]);
        return numbers;
    }

    /// <summary>
    /// Reads a level whose number comes from its file name. The name is checked before the disk is
    /// touched, so a badly named file is refused for its name even when it does not exist.
    /// </summary>
    public static LevelData Load(string path)
    {
        var file = Path.GetFileName(path);
        var m = FileName().Match(file);
        if (!m.Success) throw new LevelFormatException(file, "(file name)", "a level file is named Level followed by its number, e.g. Level3.json");
        // A number too big for int becomes int.MaxValue, which leaves the refusal to the range
        // check in Parse and its message about the allowed levels.
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) number = int.MaxValue;
        string? text;
        // The size cap goes to the read itself, so the text is bounded before the JSON parser sees
        // it. Storage errors are rethrown as LevelFormatException, so callers have one kind of
        // error to handle for a bad level; a null text stands for a missing file.
        try { text = Engine.Storage.StoredFile.ReadText(path, MaxFileBytes); }
        catch (Engine.Storage.StoredFileException e) { throw new LevelFormatException(file, "(file)", e.Reason, e); }
        if (text is null) throw new LevelFormatException(file, "(file)", "the file is missing");
        return Parse(file, number, text);
    }

    /// <summary>
    /// A level file of any name (a player's own, one being imported), read with the same bounds and checks as the
    /// shipped ones. It is not on the map, so it takes the first level's place in the reward table and pays nothing.
    /// </summary>
    public static LevelData LoadOwn(string path)
    {
        var file = Path.GetFileName(path);
        string? text;
        try { text = Engine.Storage.StoredFile.ReadText(path, MaxFileBytes); }
        catch (Engine.Storage.StoredFileException e) { throw new LevelFormatException(file, "(file)", e.Reason, e); }
        if (text is null) throw new LevelFormatException(file, "(file)", "the file is missing");
        // The fixed 1 also makes the level's Name "Level1", whatever the file is called; the real
        // file name is used only in error messages.
        return Parse(file, 1, text);
    }

    /// <summary>
    /// Builds the level from text already in memory; the file name is only printed in errors and is
    /// not opened or matched here. The number is checked first because both Name and Number are
    /// made from it.
    /// </summary>
    public static LevelData Parse(string file, int number, string json)
    {
        if (number < 1 || number > LevelLimits.MaxLevelNumber)
            throw new LevelFormatException(file, "(file name)", $"levels run from 1 to {LevelLimits.MaxLevelNumber}");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new LevelFormatException(file, $"(line {e.LineNumber + 1})", "not valid JSON: " + e.Message, e); }
        // The document is disposed on leaving this block. That is sound only because LevelData
        // holds numbers, strings and lists filled right here; a JsonElement kept in it, or a list
        // read lazily, would fail later.
        using (doc)
        {
            var r = new Reader(file);
            var root = doc.RootElement;
            // This comes before the Reader touches names or strings, so text that cannot be read
            // is reported with its path.
            if (Engine.Storage.JsonStrings.FirstUnreadable(root) is { } bad) throw new LevelFormatException(file, bad, Engine.Storage.JsonStrings.Reason);
            r.Expect(root, JsonValueKind.Object, "(top level)");
            // An unknown name is an error, so a misspelt optional field cannot quietly fall back
            // to its default. A new field must be added to this list as well as read below.
            r.AllowOnly(root, "(top level)", "ballNum", "resultWaitTime", "gravity", "emitters", "walls", "flags", "borders", "devices", "clouds", "hint", "solution");
            // Read ahead of the initializer because the solution lambda needs the finished list,
            // both for its count and for each device's way of moving.
            var devices = r.List(root, "devices", LevelLimits.MaxDevices, (e, p) => ReadDevice(r, e, p));
            // Only ballNum is required at this level: {"ballNum": 0} parses to a level with empty
            // lists, gravity (0, -10), no clouds and no hint. Lists keep the order of the file,
            // which matters for devices, since solution steps name them by position.
            var data = new LevelData
            {
                Name = "Level" + number.ToString(CultureInfo.InvariantCulture),
                Number = number,
                BallNum = r.Int(root, "ballNum", "ballNum", min: 0, max: LevelLimits.MaxBalls),
                ResultWaitTime = r.Float(root, "resultWaitTime", "resultWaitTime", 0f, min: 0f, max: LevelLimits.MaxResultWait),
                Gravity = root.TryGetProperty("gravity", out var g) ? r.Pair(g, "gravity", LevelLimits.MaxGravity) : (0f, -10f),
                Emitters = r.List(root, "emitters", LevelLimits.MaxEmitters, (e, p) =>
                {
                    r.AllowOnly(e, p, "x", "z", "yaw");
                    // An emitter without a yaw faces 180 degrees, whereas devices and walls
                    // default to 0.
                    return new EmitterData(r.X(e, p), r.Z(e, p), r.Yaw(e, p, 180f));
                }),
                Walls = r.List(root, "walls", LevelLimits.MaxWalls, (e, p) => ReadWall(r, e, p)),
                Flags = r.List(root, "flags", LevelLimits.MaxFlags, (e, p) =>
                {
                    r.AllowOnly(e, p, "x", "z");
                    return new PlaceData(r.X(e, p), r.Z(e, p));
                }),
                Borders = r.List(root, "borders", LevelLimits.MaxBorders, (e, p) => ReadWall(r, e, p)),
                Devices = devices,
                Clouds = r.Int(root, "clouds", "clouds", min: 0, max: LevelLimits.MaxClouds, fallback: 0),
                Hint = root.TryGetProperty("hint", out var h) ? ReadHint(r, h) : null,
                Solution = r.List(root, "solution", LevelLimits.MaxSolutionSteps, (e, p) =>
                {
                    r.AllowOnly(e, p, "device", "value");
                    var index = r.Int(e, "device", p + ".device", min: 0);
                    // The upper bound is tested here rather than passed to Int so that the message
                    // can give the device count. With two devices, indexes 0 and 1 are accepted;
                    // the lookup below relies on this.
                    if (index >= devices.Count) throw new LevelFormatException(file, p + ".device", $"there is no device {index} (the level has {devices.Count})");
                    // The same field is a yaw, an x or a z depending on how the device moves, so
                    // its allowed range follows the device and not the step.
                    var value = devices[index].Operate switch
                    {
                        Device.OperateType.Rotate => r.Float(e, "value", p + ".value", min: -LevelLimits.MaxYaw, max: LevelLimits.MaxYaw),
                        Device.OperateType.Horizontal => r.Float(e, "value", p + ".value", min: -LevelLimits.MaxX, max: LevelLimits.MaxX),
                        _ => r.Float(e, "value", p + ".value", min: -LevelLimits.MaxZ, max: LevelLimits.MaxZ),
                    };
                    // Range comes first, then the grid: a value may lie on the board and still be
                    // a place the device cannot stop at.
                    if (OffGrid(devices[index], value) is { } why) throw new LevelFormatException(file, p + ".value", why);
                    return new SolutionStep(index, value);
                }),
            };
            return data;
        }
    }

    private static HintData ReadHint(Reader r, JsonElement h)
    {
        // A hint may be left out, but once the field is present it must be an object with all
        // three values; an explicit null is refused.
        r.Expect(h, JsonValueKind.Object, "hint");
        r.AllowOnly(h, "hint", "term", "x", "z");
        return new HintData(r.String(h, "term", "hint.term"), r.X(h, "hint"), r.Z(h, "hint"));
    }

    /// <summary>
    /// Reads one device; all fields but yaw are required. The operate mode has to be known before
    /// the unit, because it decides whether the step is limited as an angle or as a length.
    /// </summary>
    private static DeviceData ReadDevice(Reader r, JsonElement e, string p)
    {
        r.AllowOnly(e, p, "type", "x", "z", "yaw", "operate", "unit");
        var type = r.Enum<Device.DeviceType>(e, "type", p + ".type");
        var op = r.Enum<Device.OperateType>(e, "operate", p + ".operate");
        // Negative steps are allowed in both modes. The sign is kept in DeviceData, while OffGrid
        // uses the size of the step for its remainders.
        var unit = op == Device.OperateType.Rotate
            ? r.Float(e, "unit", p + ".unit", min: -LevelLimits.MaxTurnStep, max: LevelLimits.MaxTurnStep)
            : r.Float(e, "unit", p + ".unit", min: -LevelLimits.MaxSize, max: LevelLimits.MaxSize);
        // A zero step would also turn the remainders in OffGrid into NaN, and no solution value
        // could then pass.
        if (unit == 0f) throw new LevelFormatException(r.File, p + ".unit", "a step of 0 would leave the device without a grid");
        // The whole-degree part is what counts: 0.9 truncates to 0 and is refused, 1.5 truncates
        // to 1 and passes, and -1.5 passes too. The stored step stays untruncated.
        if (op == Device.OperateType.Rotate && MathF.Abs(MathF.Truncate(unit)) < 1f)
            throw new LevelFormatException(r.File, p + ".unit", "a turning step must be at least 1 degree");
        return new DeviceData(type, r.X(e, p), r.Z(e, p), r.Yaw(e, p, 0f), op, unit);
    }

    /// <summary>
    /// Reads a wall or a border. Every field is range-checked whatever the shape, so a box with a
    /// bad radius is refused as well; only x and z are required, plus points for a polygon.
    /// </summary>
    private static WallData ReadWall(Reader r, JsonElement e, string p)
    {
        r.AllowOnly(e, p, "shape", "x", "z", "yaw", "width", "depth", "radius", "points", "sweep");
        var shape = e.TryGetProperty("shape", out _) ? r.Enum<WallShape>(e, "shape", p + ".shape") : WallShape.Box;
        var points = new List<(float, float)>();
        if (e.TryGetProperty("points", out var pts))
        {
            r.Expect(pts, JsonValueKind.Array, p + ".points");
            // The length is tested before any point is read, and for every shape that lists
            // points, not just polygons.
            if (pts.GetArrayLength() > MaxPolygonPoints) throw new LevelFormatException(r.File, p + ".points", $"a polygon has at most {MaxPolygonPoints} corners; build longer outlines from several walls");
            int i = 0;
            foreach (var pt in pts.EnumerateArray()) points.Add(r.Pair(pt, $"{p}.points[{i++}]", LevelLimits.MaxPointOffset));
        }
        // Left-out points arrive here as an empty list. Testing the count before convexity gives
        // the exact reason, since IsConvex also returns false for fewer than three points.
        if (shape == WallShape.Polygon && points.Count < 3) throw new LevelFormatException(r.File, p + ".points", "a polygon needs at least 3 points");
        if (shape == WallShape.Polygon && points.Count > MaxPolygonPoints) throw new LevelFormatException(r.File, p + ".points", $"a polygon has at most {MaxPolygonPoints} corners; build longer outlines from several walls");
        if (shape == WallShape.Polygon && !IsConvex(points)) throw new LevelFormatException(r.File, p + ".points", "a polygon must be convex (every corner turning the same way); build other outlines from several walls");
        var wall = new WallData(shape, r.X(e, p), r.Z(e, p), r.Yaw(e, p, 0f),
            r.Float(e, "width", p + ".width", 1f, min: 0.01f, max: LevelLimits.MaxSize), r.Float(e, "depth", p + ".depth", 0.2f, min: 0.01f, max: LevelLimits.MaxSize),
            r.Float(e, "radius", p + ".radius", 0.5f, min: 0.01f, max: LevelLimits.MaxRadius), points, r.Float(e, "sweep", p + ".sweep", 180f, min: 1f));
        // The upper bound of the sweep is kept out of the Float call above so that it gets a
        // message of its own; exactly 360 is allowed.
        if (wall.Sweep > 360f) throw new LevelFormatException(r.File, p + ".sweep", "an arc sweeps at most 360 degrees");
        // For an arc, depth is the thickness of the rim. With the default depth of 0.2 a radius of
        // 0.1 is refused, as 0.2 is not below 2 * 0.1, while the default radius of 0.5 leaves
        // room.
        if (shape == WallShape.Arc && wall.Depth >= 2f * wall.Radius) throw new LevelFormatException(r.File, p + ".depth", "an arc's rim must be thinner than its diameter");
        return wall;
    }

    /// <summary>Level files are a few kilobytes; a bigger one is not a level.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Corners a solid polygon may have (what the physics takes in one piece).</summary>
    public const int MaxPolygonPoints = 8;

    /// <summary>
    /// Walks the closed ring and compares the turn at each corner, taken from the sign of a cross
    /// product, so points may run either way round. The square (0,0), (1,0), (1,1), (0,1) gives 1
    /// at each corner and passes; (0,0), (2,0), (0.5,0.5), (0,2) gives 1, then -2, and fails.
    /// </summary>
    private static bool IsConvex(List<(float X, float Z)> pts)
    {
        int sign = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Count]; var c = pts[(i + 2) % pts.Count];
            var cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
            // A corner that barely turns, such as a point in the middle of a straight edge or a
            // repeated point, has no useful sign and is left out of the comparison.
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        // If no corner turned, the points lie on one line and enclose nothing, so they are
        // refused.
        return sign != 0;
    }

    /// <summary>Why a solution value is not a place the device can rest, or null when it is one of its grid steps.</summary>
    private static string? OffGrid(DeviceData d, float value)
    {
        // Allows for float rounding: a value this close to a step counts as being on it.
        const float tolerance = 1e-3f;
        var unit = MathF.Abs(d.Unit);
        // The offset is the grid's phase, worked out by Device from the starting pose, so that
        // this check and the play use the same rule. The yaw is wrapped before it is passed on.
        var offset = Device.OffsetOf(d.Operate, d.Unit, Engine.Euler.Wrap(d.Yaw), d.X, d.Z);
        if (d.Operate == Device.OperateType.Rotate)
        {
            // A turn snaps to a whole step less or more the offset.
            foreach (var phase in new[] { -offset, offset })
            {
                // The double remainder brings C#'s signed result into 0 up to unit: with a unit of
                // 45, -10 becomes 35. The distance to the nearest step is then the smaller of 35
                // and 10, so this value is off the grid. Either phase is enough to accept the yaw.
                var rest = (Engine.Euler.Wrap(value - phase) % unit + unit) % unit;
                if (MathF.Min(rest, unit - rest) < tolerance) return null;
            }
            return $"yaw {F(value)} is not a resting place of this device (steps of {F(unit)} degrees, placed at yaw {F(d.Yaw)})";
        }
        // Coordinates have one phase and no wrapping. For unit 0.5, offset 0.25 and value -0.25
        // the difference is -0.5 and the remainder 0, a resting place. Comparing unit - r as well
        // catches a value just under a step, whose remainder is close to a full unit.
        var r = ((value - offset) % unit + unit) % unit;
        if (MathF.Min(r, unit - r) < tolerance) return null;
        return $"{F(value)} is not a resting place of this device (steps of {F(unit)} from {F(d.Operate == Device.OperateType.Horizontal ? d.X : d.Z)})";
    }

    /// <summary>
    /// Rounds to at most three decimals for messages, with a point whatever the system's culture:
    /// 22.5004 prints as 22.5.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Typed reads that name the field they were reading when something is wrong.</summary>
    private sealed class Reader
    {
        public Reader(string file) { File = file; }
        public string File { get; }

        public void Expect(JsonElement e, JsonValueKind kind, string field)
        {
            if (e.ValueKind != kind) throw new LevelFormatException(File, field, $"expected {Describe(kind)}, found {Describe(e.ValueKind)}");
        }

        /// <summary>
        /// Also checks that the element is an object, which the property lookups that follow need;
        /// entry readers therefore call this first. Names are compared case by case, so "X" is
        /// unknown where "x" is allowed.
        /// </summary>
        public void AllowOnly(JsonElement e, string field, params string[] names)
        {
            Expect(e, JsonValueKind.Object, field);
            foreach (var prop in e.EnumerateObject())
                if (Array.IndexOf(names, prop.Name) < 0)
                    throw new LevelFormatException(File, field == "(top level)" ? prop.Name : $"{field}.{prop.Name}", $"unknown field (known: {string.Join(", ", names)})");
        }

        public float X(JsonElement obj, string prefix) => Float(obj, "x", prefix + ".x", min: -LevelLimits.MaxX, max: LevelLimits.MaxX);
        public float Z(JsonElement obj, string prefix) => Float(obj, "z", prefix + ".z", min: -LevelLimits.MaxZ, max: LevelLimits.MaxZ);
        public float Yaw(JsonElement obj, string prefix, float fallback) => Float(obj, "yaw", prefix + ".yaw", fallback, min: -LevelLimits.MaxYaw, max: LevelLimits.MaxYaw);

        /// <summary>
        /// Bounds are inclusive and apply to values found in the file; a fallback is returned
        /// unchecked. Without a fallback a missing field is an error, and an explicit null counts
        /// as a wrong kind, not as missing.
        /// </summary>
        public float Float(JsonElement obj, string name, string field, float? fallback = null, float? min = null, float? max = null)
        {
            if (!obj.TryGetProperty(name, out var v))
                return fallback ?? throw new LevelFormatException(File, field, "missing");
            var f = Number(v, field);
            if (min is float lo && f < lo || max is float hi && f > hi) throw new LevelFormatException(File, field, OutOfRange(v, min, max));
            return f;
        }

        /// <summary>A finite float, or an error that says a number too big for one is out of range (not "expected a number").</summary>
        private float Number(JsonElement v, string field)
        {
            if (v.ValueKind != JsonValueKind.Number) throw new LevelFormatException(File, field, $"expected a number, found {Describe(v.ValueKind)}");
            // A number such as 1e39 can come back as infinity instead of failing to convert, so
            // finiteness is tested separately. The raw text is quoted to show the number as the
            // file has it.
            if (!v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new LevelFormatException(File, field, $"{v.GetRawText()} is out of range");
            return f;
        }

        private static string OutOfRange(JsonElement v, float? min, float? max) => (min, max) switch
        {
            (float lo, float hi) => $"{v.GetRawText()} is out of range (from {F(lo)} to {F(hi)})",
            (float lo, null) => $"must be at least {lo.ToString(CultureInfo.InvariantCulture)}",
            (null, float hi) => $"{v.GetRawText()} is out of range (at most {F(hi)})",
            _ => $"{v.GetRawText()} is out of range",
        };

        public int Int(JsonElement obj, string name, string field, int min = int.MinValue, int max = int.MaxValue, int? fallback = null)
        {
            if (!obj.TryGetProperty(name, out var v))
                return fallback ?? throw new LevelFormatException(File, field, "missing");
            if (v.ValueKind != JsonValueKind.Number) throw new LevelFormatException(File, field, $"expected a whole number, found {Describe(v.ValueKind)}");
            if (!v.TryGetInt32(out var i))
            {
                // 1e10 and 99999999999 are whole numbers too big for the field; 2.5 is no whole number at all.
                bool whole = v.TryGetDouble(out var d) && (!double.IsFinite(d) || Math.Floor(d) == d);
                throw new LevelFormatException(File, field, whole ? $"{v.GetRawText()} is out of range (from {min} to {max})" : "expected a whole number");
            }
            // A max left at int.MaxValue means the caller set no upper bound, so only the lower
            // one can have failed: a solution device of -1 gives "must be at least 0".
            if (i < min || i > max)
                throw new LevelFormatException(File, field, max == int.MaxValue ? $"must be at least {min}" : $"{i} is out of range (from {min} to {max})");
            return i;
        }

        public string String(JsonElement obj, string name, string field)
        {
            if (!obj.TryGetProperty(name, out var v)) throw new LevelFormatException(File, field, "missing");
            if (v.ValueKind != JsonValueKind.String) throw new LevelFormatException(File, field, $"expected text, found {Describe(v.ValueKind)}");
            return v.GetString()!;
        }

        public T Enum<T>(JsonElement obj, string name, string field) where T : struct, System.Enum
        {
            var s = String(obj, name, field);
            // Enum.TryParse also accepts digits, so "2" would pass as WallShape.Polygon; the int
            // test refuses it. Names must match in case, and the message lists the valid ones.
            if (!System.Enum.TryParse<T>(s, ignoreCase: false, out var value) || int.TryParse(s, out _))
                throw new LevelFormatException(File, field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
            return value;
        }

        /// <summary>
        /// Reads a two-number list as x and z. The limit holds for each number on its own, in both
        /// directions, not for the length of the vector.
        /// </summary>
        public (float, float) Pair(JsonElement e, string field, float limit)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
                throw new LevelFormatException(File, field, "expected [x, z]");
            var a = e[0]; var b = e[1];
            if (a.ValueKind != JsonValueKind.Number || b.ValueKind != JsonValueKind.Number) throw new LevelFormatException(File, field, "expected two numbers");
            float x = Number(a, field), z = Number(b, field);
            if (MathF.Abs(x) > limit) throw new LevelFormatException(File, field, OutOfRange(a, -limit, limit));
            if (MathF.Abs(z) > limit) throw new LevelFormatException(File, field, OutOfRange(b, -limit, limit));
            return (x, z);
        }

        /// <summary>
        /// Reads a top-level list in file order; a missing one is empty. The count is checked
        /// before the first entry is read, and each entry gets a path such as "walls[3]" to put in
        /// front of its field names in errors.
        /// </summary>
        public List<T> List<T>(JsonElement root, string name, int maxCount, Func<JsonElement, string, T> read)
        {
            var list = new List<T>();
            if (!root.TryGetProperty(name, out var arr)) return list;
            Expect(arr, JsonValueKind.Array, name);
            if (arr.GetArrayLength() > maxCount) throw new LevelFormatException(File, name, $"{arr.GetArrayLength()} entries are more than the board can hold (at most {maxCount})");
            int i = 0;
            foreach (var e in arr.EnumerateArray()) { list.Add(read(e, $"{name}[{i}]")); i++; }
            return list;
        }

        private static string Describe(JsonValueKind k) => k switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true/false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
    }
}
