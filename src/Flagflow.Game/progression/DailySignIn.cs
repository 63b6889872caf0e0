using Flagflow.Engine;

namespace Flagflow.Game;

/// <summary>
/// The daily sign-in panel of the hub. Only its signed-in-today test exists yet, and only as it answers while
/// the player has no sign-in record: the calendar, the record, its storage and the panel itself are still to
/// be built. The menu reads <see cref="isSignedInToday"/> to decide whether it opens by itself.
/// </summary>
public sealed class DailySignIn : Component
{
    public static DailySignIn? instance;

    /// <summary>
    /// A record with no sign-in in its cycle holds the smallest date-time as its last sign-in. No record is kept
    /// yet, so that is the value compared with today.
    /// </summary>
    private static readonly DateTime NoSignInYet = DateTime.MinValue;

    protected override void OnCreate() => instance = this;

    /// <summary>Whether the latest sign-in fell on today's calendar date; with no record yet, never.</summary>
    public bool isSignedInToday => Config.isSameDay(Runtime.WallClock.Now, NoSignInYet);
}
