/*
 * Turns the JSON ad settings into an AdsConfig, or stops with an AdsFileException that names the
 * file and the field at fault. Load reads the text under a size limit and hands it to Parse, which
 * walks the document through small helpers that check presence, kind and range before a value is
 * stored. The first problem found ends the read, so a caller gets a fully checked object or none.
 * Code can also build an instance directly, as NeverFills does, and then no check runs.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Flagflow.Game.HouseAds;

/// <summary>
/// The ad settings of a build (content/ads.json): the six ad-unit identifiers, the test switch, and how the
/// desktop's own house network behaves, so a tester can make ads always or never fill, load fast or slow.
/// </summary>
public sealed partial class AdsConfig
{
    public const string FileName = "ads.json";

    /// <summary>
    /// Parse assigns these fields from the file, so the initial values matter only for an instance
    /// made in code.
    /// </summary>
    public bool isTestMode;
    public AdUnits production = new("", "", "");
    public AdUnits test = new("", "", "");

    /// <summary>Share of loads that fill, 0..1.</summary>
    public float fillRate = 1f;
    public float latencyMin;
    public float latencyMax;
    /// <summary>How long a rewarded ad runs before it pays.</summary>
    public float rewardedSeconds = 15f;
    /// <summary>How long an interstitial holds the screen before it can be closed.</summary>
    public float interstitialCloseAfterSeconds = 3f;
    public float bannerRotateSeconds = 8f;

    public sealed record AdUnits(string banner, string rewarded, string interstitial);

    /// <summary>A prefix, a dash, 16 digits, a slash and 10 digits.</summary>
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9-]*-[0-9]{16}/[0-9]{10}$")]
    private static partial Regex AdUnitForm();

    /// <summary>
    /// The prefix may itself hold dashes and digits after its first letter:
    /// a-b1-0123456789012345/0123456789 passes, while 15 digits before the slash fail.
    /// </summary>
    public static bool IsAdUnitId(string id) => AdUnitForm().IsMatch(id);

    /// <summary>For tools that play levels headless: valid units, and a network that never fills.</summary>
    public static AdsConfig NeverFills()
    {
        var units = new AdUnits("tool-0000000000000000/0000000001", "tool-0000000000000000/0000000002", "tool-0000000000000000/0000000003");
        return new AdsConfig { production = units, test = units, fillRate = 0f };
    }

    /// <summary>
    /// The caller chooses the set; isTestMode is not consulted here.
    /// </summary>
    public AdUnits Units(bool testMode) => testMode ? test : production;

    /// <summary>The settings are a few hundred bytes; a bigger file is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// Read failures and a null text, which means no file, both become AdsFileException, so callers
    /// handle one type for them and for bad content.
    /// </summary>
    public static AdsConfig Load(string path)
    {
        var file = Path.GetFileName(path);
        string? text;
        try { text = Engine.Storage.StoredFile.ReadText(path, MaxFileBytes); }
        catch (Engine.Storage.StoredFileException e) { throw new AdsFileException(file, "(file)", e.Reason, e); }
        if (text is null) throw new AdsFileException(file, "(file)", "the file is missing");
        return Parse(file, text);
    }

    public static AdsConfig Parse(string file, string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new AdsFileException(file, $"(line {e.LineNumber + 1})", "not valid JSON: " + e.Message, e); }
        // The elements read below are views into doc and die with it; the result keeps only
        // strings and numbers taken out of them.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, so the
            // kind is checked first; Child does the same for nested objects.
            if (root.ValueKind != JsonValueKind.Object) throw new AdsFileException(file, "(top level)", "expected an object");
            if (Engine.Storage.JsonStrings.FirstUnreadable(root) is { } bad) throw new AdsFileException(file, bad, Engine.Storage.JsonStrings.Reason);
            var c = new AdsConfig();
            c.isTestMode = Bool(file, root, "isTestMode");
            var units = Child(file, root, "adUnits", "adUnits");
            c.production = ReadUnits(file, units, "production");
            c.test = ReadUnits(file, units, "test");
            var net = Child(file, root, "houseNetwork", "houseNetwork");
            c.fillRate = Number(file, net, "fillRate", "houseNetwork.fillRate", 0f, 1f);
            // Exactly two entries are required, which makes lat[0] and lat[1] valid below.
            if (!net.TryGetProperty("latencySeconds", out var lat) || lat.ValueKind != JsonValueKind.Array || lat.GetArrayLength() != 2)
                throw new AdsFileException(file, "houseNetwork.latencySeconds", "expected [shortest, longest] in seconds");
            c.latencyMin = Finite(file, lat[0], "houseNetwork.latencySeconds[0]", 0f, 60f);
            c.latencyMax = Finite(file, lat[1], "houseNetwork.latencySeconds[1]", 0f, 60f);
            // Equal bounds pass: [2, 2] gives a fixed latency, [3, 1] is refused.
            if (c.latencyMax < c.latencyMin) throw new AdsFileException(file, "houseNetwork.latencySeconds", "the longest latency is shorter than the shortest");
            c.rewardedSeconds = Number(file, net, "rewardedSeconds", "houseNetwork.rewardedSeconds", 1f, 120f);
            c.interstitialCloseAfterSeconds = Number(file, net, "interstitialCloseAfterSeconds", "houseNetwork.interstitialCloseAfterSeconds", 0f, 60f);
            c.bannerRotateSeconds = Number(file, net, "bannerRotateSeconds", "houseNetwork.bannerRotateSeconds", 1f, 600f);
            return c;
        }
    }

    private static AdUnits ReadUnits(string file, JsonElement units, string set)
    {
        var e = Child(file, units, set, "adUnits." + set);
        string Id(string format)
        {
            // For set "test" and format "banner" the error names adUnits.test.banner.
            var field = $"adUnits.{set}.{format}";
            if (!e.TryGetProperty(format, out var v) || v.ValueKind != JsonValueKind.String)
                throw new AdsFileException(file, field, "missing; expected an ad-unit identifier such as name-0123456789012345/0123456789");
            var id = v.GetString()!;
            if (!IsAdUnitId(id))
                throw new AdsFileException(file, field, $"'{id}' is not an ad-unit identifier: a prefix, a dash, 16 digits, a slash and 10 digits");
            return id;
        }
        return new AdUnits(Id("banner"), Id("rewarded"), Id("interstitial"));
    }

    /// <summary>
    /// A missing property, a null and a value of another kind all give the same error. The name is
    /// the key looked up in parent; field is the full path shown in the message.
    /// </summary>
    private static JsonElement Child(string file, JsonElement parent, string name, string field)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Object)
            throw new AdsFileException(file, field, "missing; expected an object");
        return e;
    }

    /// <summary>
    /// Uses the key itself as the error's field, which fits top-level settings only. The string
    /// "true" is refused.
    /// </summary>
    private static bool Bool(string file, JsonElement parent, string name)
    {
        if (!parent.TryGetProperty(name, out var e) || e.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new AdsFileException(file, name, "expected true or false");
        return e.GetBoolean();
    }

    private static float Number(string file, JsonElement parent, string name, string field, float min, float max)
    {
        if (!parent.TryGetProperty(name, out var e)) throw new AdsFileException(file, field, $"missing; expected a number from {min} to {max}");
        return Finite(file, e, field, min, max);
    }

    private static float Finite(string file, JsonElement e, string field, float min, float max)
    {
        // The kind comes first because TryGetDouble throws on a non-number. A literal such as
        // 1e999 can parse to infinity, hence the finite test. Both bounds are inclusive and
        // compared as double, before narrowing to float.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d) || d < min || d > max)
            throw new AdsFileException(file, field, $"expected a number from {min} to {max}");
        return (float)d;
    }
}
