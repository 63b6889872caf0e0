using Flagflow.Game.HouseAds;

namespace Flagflow.Game.Platform;

/// <summary>
/// The haptics layer: four kinds, never a plain vibration in their place, and one global switch that drops
/// every request while off. A desktop has no motor; what was asked is recorded so it can be seen and tested.
/// </summary>
public static class Haptics
{
    public enum Kind { Selection, Success, Failure, MediumImpact }

    private static List<Kind> _played => PlayerState.Current.hapticsPlayed;

    /// <summary>The global switch; the settings set it to the opposite of "vibration off".</summary>
    public static bool Enabled { get => PlayerState.Current.hapticsEnabled; set => PlayerState.Current.hapticsEnabled = value; }

    /// <summary>How many of the latest requests are kept: enough to see and test, never a record that grows all run.</summary>
    public const int PlayedKept = 256;

    /// <summary>The latest requests that reached the device (up to <see cref="PlayedKept"/>), oldest first.</summary>
    public static IReadOnlyList<Kind> Played => _played;

    /// <summary>The device that buzzes, where there is one.</summary>
    public static event Action<Kind>? Feedback
    {
        add => PlayerState.Current.hapticsFeedback += value;
        remove => PlayerState.Current.hapticsFeedback -= value;
    }

    /// <summary>Whether anything can vibrate: only where a device listens (a desktop has nothing to buzz).</summary>
    public static bool HasDevice => PlayerState.Current.hapticsFeedback is not null;

    public static void Play(Kind kind)
    {
        if (!Enabled) return;
        if (_played.Count == PlayedKept) _played.RemoveAt(0);
        _played.Add(kind);
        PlayerState.Current.hapticsFeedback?.Invoke(kind);
    }
}
