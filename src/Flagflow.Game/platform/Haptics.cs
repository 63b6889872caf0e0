namespace Flagflow.Game;

/// <summary>
/// The haptics layer: four kinds, never a plain vibration in their place, and one global switch that drops
/// every request while off. A desktop has no motor; what was asked is recorded so it can be seen and tested.
/// </summary>
public static class Haptics
{
    public enum Kind { Selection, Success, Failure, MediumImpact }

    private static readonly List<Kind> _played = new();

    /// <summary>The global switch; the settings set it to the opposite of "vibration off".</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Requests that reached the device, oldest first.</summary>
    public static IReadOnlyList<Kind> Played => _played;

    public static event Action<Kind>? Feedback;

    public static void Play(Kind kind)
    {
        if (!Enabled) return;
        _played.Add(kind);
        Feedback?.Invoke(kind);
    }

    internal static void Reset()
    {
        Enabled = true;
        _played.Clear();
        Feedback = null;
    }
}
