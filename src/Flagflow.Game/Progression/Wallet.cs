using Flagflow.Engine;
using Flagflow.Engine.Storage;
using Flagflow.Game.Core;

namespace Flagflow.Game.Progression;

/// <summary>
/// The rule of the coin balance, apart from the counter and the coin shower: a credit saturates instead of
/// wrapping and is reported to whoever counts coins earned (the coin task), a spend needs the coins, and each
/// change is saved at once, as one write with whatever else the caller's action stores. The store and the
/// balance's home are handed in, so it is tested without a scene.
/// </summary>
public sealed class Wallet
{
    public const string Key = "moneyCount";

    private readonly PreferenceStore _prefs;
    private readonly Func<int> _get;
    private readonly Action<int> _set;
    private readonly Action<int> _credited;

    /// <param name="get">Reads the balance where the game keeps it.</param>
    /// <param name="set">Stores the balance there.</param>
    /// <param name="credited">Told of every positive change, after it is stored.</param>
    public Wallet(PreferenceStore prefs, Func<int> get, Action<int> set, Action<int> credited)
    {
        _prefs = prefs;
        _get = get;
        _set = set;
        _credited = credited;
    }

    public int Balance => _get();

    /// <summary>Reads the stored balance; a debt, which nothing the game does can leave, starts at 0.</summary>
    public void Load()
    {
        var stored = _prefs.HasKey(Key) ? _prefs.GetInt(Key) : 0;
        if (stored < 0)
        {
            Log.Warn($"moneyCount {stored} is below zero; the balance starts at 0.");
            stored = 0;
        }
        _set(stored);
    }

    /// <summary>Adds <paramref name="amount"/> (negative to take), saturating at the ends of the range; saves; reports a positive amount.</summary>
    public void Change(int amount)
    {
        _set((int)Math.Clamp((long)_get() + amount, int.MinValue, int.MaxValue));
        // The balance and what counts the credit go to disk as one.
        using var save = _prefs.Batch();
        _prefs.SetInt(Key, _get());
        if (amount > 0) _credited(amount);
    }

    /// <summary>
    /// Takes <paramref name="price"/> when the balance holds it; false, changing nothing, when it does not. Call it
    /// inside the action that records what was bought (<see cref="DataManager.BeginAction"/>), so both are one write.
    /// </summary>
    public bool TrySpend(int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        if (_get() < price) return false;
        Change(-price);
        return true;
    }
}
