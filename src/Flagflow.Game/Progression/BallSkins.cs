using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Core;

namespace Flagflow.Game.Progression;

/// <summary>Every ball skin of the game, in the shop's order: the free default first, then by price, then the milestone gifts.</summary>
public static class BallSkins
{
    public const string DefaultName = "Classic";

    private static BallTone Plain(string hex) => new(Color.FromHex(hex));
    private static BallTone Two(string hex, string second) => new(Color.FromHex(hex), BallFinish.TwoTone, Color.FromHex(second));
    private static BallTone Speck(string hex, string second) => new(Color.FromHex(hex), BallFinish.Speckled, Color.FromHex(second));
    private static BallTone Glow(string hex, string core) => new(Color.FromHex(hex), BallFinish.Glow, Color.FromHex(core));
    private static BallTone Stripe(string hex, string second) => new(Color.FromHex(hex), BallFinish.Striped, Color.FromHex(second));
    private static BallTone Ring(string hex, string second) => new(Color.FromHex(hex), BallFinish.Ringed, Color.FromHex(second));

    /// <summary>
    /// Prices climb from a few hundred coins to ten thousand: the levels alone pay 12,100, the calendar and the
    /// tasks about two thousand a day more, so a steady player owns most of the shop in a few weeks.
    /// </summary>
    public static readonly IReadOnlyList<BallSkin> All =
    [
        new(DefaultName, 0, new[] { new BallTone(Config.ballColor) }),
        new("Sky", 300, new[] { Plain("#4C9BE8") }),
        new("Mint", 400, new[] { Plain("#3FBF8F") }),
        new("Sunny", 500, new[] { Plain("#FFC23C") }),
        new("Berry", 900, new[] { Two("#D64575", "#7B3FA8") }),
        new("Ocean", 1200, new[] { Two("#2F6FD6", "#3CC8C8") }),
        new("Quail", 1500, new[] { Speck("#F2E4C8", "#8A5A3C") }),
        new("Starry", 2000, new[] { Speck("#26315C", "#FFFFFF") }),
        new("Ember", 2600, new[] { Glow("#E8542C", "#FFE066") }),
        new("Neon", 3200, new[] { Glow("#2FBF5A", "#E8FFB0") }),
        new("Candy", 4000, new[] { Stripe("#FFFFFF", "#E8384F") }),
        new("Orbit", 5000, new[] { Ring("#F4F1EA", "#3C78E0") }),
        new("Duet", 6000, new[] { Plain("#FF7A45"), Plain("#3C8CE0") }),
        // One colour per row of the nozzle, so the stream comes out in bands.
        new("Rainbow", 7000, new[] { Plain("#E8384F"), Plain("#FF8A2C"), Plain("#FFD23C"), Plain("#4CC35A"), Plain("#3C8CE0"), Plain("#7A4CD6") }, Run: 3),
        new("Aurora", 10000, new[] { Glow("#2F9C9C", "#B8FFF0"), Glow("#4C6CD6", "#D8E4FF"), Glow("#9C4CC8", "#FFD8FF") }, Run: 6),
        new("Meadow", 0, new[] { Two("#6CC04A", "#FFE066") }, Milestone: 8),
        new("Pebble", 0, new[] { Speck("#9AA3AE", "#4A525C") }, Milestone: 16),
        new("Lantern", 0, new[] { Glow("#E8A02C", "#FFF6C8") }, Milestone: 24),
        new("Zebra", 0, new[] { Stripe("#2A2A2E", "#F8F8F8") }, Milestone: 32),
        new("Comet", 0, new[] { Glow("#3C4CA8", "#FFFFFF"), Glow("#6C3CA8", "#FFE8A0"), Glow("#A83C7A", "#FFFFFF") }, Run: 3, Milestone: 40),
    ];

    public static BallSkin Default => All[0];

    /// <summary>The skin of that name, or null for a name the game does not know.</summary>
    public static BallSkin? Find(string? name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The skin the first win of level <paramref name="level"/> gives, if that level is a milestone.</summary>
    public static BallSkin? MilestoneOf(int level)
    {
        // By index: a foreach over the list's interface makes an enumerator, and a win asks.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Milestone == level && level > 0) return All[i];
        return null;
    }
}
