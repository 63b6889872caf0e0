using Flagflow.Engine.Storage;
using Flagflow.Game.Core;

namespace Flagflow.Game.Progression;

/// <summary>
/// The skins a player owns, has used and wears, kept in the preference store beside the rest of the player data.
/// Coins go through the data store's money writer, and every change that touches several values is one save.
/// </summary>
/// <remarks>
/// Stored: "ownedSkins" and "usedSkins", skin names joined by commas, and "equippedSkin", one name. The default
/// skin is always owned and used. A name the game does not know is dropped; an equipped skin that is unknown or
/// not owned falls back to the default. Nothing else is lost with a damaged value.
/// </remarks>
public sealed class SkinWardrobe
{
    public const string OwnedKey = "ownedSkins";
    public const string UsedKey = "usedSkins";
    public const string EquippedKey = "equippedSkin";

    public enum BuyResult { Bought, TooFewCoins, AlreadyOwned, NotForSale }

    private readonly PreferenceStore _prefs;
    private readonly List<string> _owned;
    private readonly List<string> _used;

    public SkinWardrobe(PreferenceStore prefs)
    {
        _prefs = prefs;
        _owned = ReadNames(OwnedKey);
        _used = ReadNames(UsedKey);
        var equipped = BallSkins.Find(prefs.GetString(EquippedKey, BallSkins.DefaultName));
        Equipped = equipped is not null && Owns(equipped) ? equipped : BallSkins.Default;
    }

    public BallSkin Equipped { get; private set; }

    public bool Owns(BallSkin skin) => skin == BallSkins.Default || _owned.Contains(skin.Name);

    public bool HasUsed(BallSkin skin) => skin == BallSkins.Default || _used.Contains(skin.Name);

    public static bool CanAfford(BallSkin skin) => DataManager.moneyCount >= skin.Price;

    /// <summary>
    /// Buys a skin for sale and puts it on: the balance is checked first and never goes below zero; the coins,
    /// the ownership and the skin worn are saved together. A skin new to the player counts for the skin task.
    /// </summary>
    public BuyResult Buy(BallSkin skin)
    {
        if (Owns(skin)) return BuyResult.AlreadyOwned;
        if (!skin.ForSale) return BuyResult.NotForSale;
        // The spend, the ownership, the skin worn and the skin task: one write.
        using (_prefs.Batch())
        {
            if (!DataManager.Wallet.TrySpend(skin.Price)) return BuyResult.TooFewCoins;
            _owned.Add(skin.Name);
            _prefs.SetString(OwnedKey, string.Join(',', _owned));
            if (Wear(skin)) Task.instance?.SkinEvent();
        }
        return BuyResult.Bought;
    }

    /// <summary>Puts on an owned skin; false when it is not owned. The first time a skin is worn counts for the skin task.</summary>
    public bool Equip(BallSkin skin)
    {
        if (!Owns(skin)) return false;
        using (_prefs.Batch())
            if (Wear(skin)) Task.instance?.SkinEvent();
        return true;
    }

    /// <summary>Gives a skin without coins (a milestone's gift); false when the player has it already.</summary>
    public bool Grant(BallSkin skin)
    {
        if (Owns(skin)) return false;
        // The list only grows, so one made for this skin over as many names is the list it would make now.
        var joined = _preparedGrant is var (name, count, list) && name == skin.Name && count == _owned.Count ? list : null;
        _preparedGrant = null;
        _owned.Add(skin.Name);
        _prefs.SetString(OwnedKey, joined ?? string.Join(',', _owned));
        return true;
    }

    private (string Skin, int Owned, string List)? _preparedGrant;

    /// <summary>
    /// Makes the stored list a grant of the skin will write, ahead of it: a milestone level does it as it
    /// starts, so the frame of the win stores the gift without making anything.
    /// </summary>
    public void PrepareGrant(BallSkin skin)
    {
        if (Owns(skin)) return;
        _preparedGrant = (skin.Name, _owned.Count, _owned.Count == 0 ? skin.Name : string.Join(',', _owned) + "," + skin.Name);
    }

    /// <returns>Whether the skin was worn for the first time.</returns>
    private bool Wear(BallSkin skin)
    {
        Equipped = skin;
        _prefs.SetString(EquippedKey, skin.Name);
        if (HasUsed(skin)) return false;
        _used.Add(skin.Name);
        _prefs.SetString(UsedKey, string.Join(',', _used));
        return true;
    }

    private List<string> ReadNames(string key)
    {
        var names = new List<string>(BallSkins.All.Count);
        foreach (var part in _prefs.GetString(key).Split(','))
        {
            var skin = BallSkins.Find(part.Trim());
            if (skin is not null && skin != BallSkins.Default && !names.Contains(skin.Name)) names.Add(skin.Name);
        }
        return names;
    }
}
