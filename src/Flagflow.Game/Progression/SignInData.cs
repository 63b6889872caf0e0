using System.Collections.Immutable;
using Flagflow.Game.Core;

namespace Flagflow.Game.Progression;

/// <summary>The sign-in record: where the current seven-day cycle began and how far the player has signed in it.</summary>
public sealed class SignInData
{
    public const string AssetName = "SignInData";
    private static readonly ImmutableArray<string> Members = ["name", "hideFlags", "firstDayTime", "signInCount", "lastSignInTime", "fullSignInTimes"];

    public string name = AssetName;
    public int hideFlags;
    public DateTime firstDayTime;
    public int signInCount;
    /// <summary>The smallest date-time while the cycle has no sign-in yet.</summary>
    public DateTime lastSignInTime = DateTime.MinValue;
    public int fullSignInTimes;

    /// <summary>The record as it is stored: one compact object, members in declared order.</summary>
    public string ToJson() => new StoredRecordWriter()
        .String("name", name)
        .Number("hideFlags", hideFlags)
        .DateTime("firstDayTime", firstDayTime)
        .Number("signInCount", signInCount)
        .DateTime("lastSignInTime", lastSignInTime)
        .Number("fullSignInTimes", fullSignInTimes)
        .ToString();

    /// <summary>A scratch record read from stored text; throws <see cref="FormatException"/> for anything but the stored form.</summary>
    public static SignInData FromJson(string text)
    {
        var r = StoredRecordReader.Parse(text, [.. Members]);
        var d = new SignInData
        {
            name = r.String("name"),
            hideFlags = r.Number("hideFlags"),
            firstDayTime = r.DateTime("firstDayTime"),
            signInCount = r.Number("signInCount"),
            lastSignInTime = r.DateTime("lastSignInTime"),
            fullSignInTimes = r.Number("fullSignInTimes"),
        };
        // Counts only ever grow from zero; a negative one was not written by the game.
        if (d.signInCount < 0 || d.fullSignInTimes < 0) throw new FormatException("a negative count");
        return d;
    }
}
