using System.Collections.Immutable;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Scenes;

/// <summary>The level map's looks: button faces, the two roads, the ground of each stretch and its scenery.</summary>
public static class MapArt
{
    /// <summary>[0] locked, [1] current, [2] passed.</summary>
    public static UISprite[] LevelFaces() => new[]
    {
        new UISprite(ImageShape.Circle, Color.FromHex("#BAC4D3"), Color.FromHex("#8E9AAE")),
        new UISprite(ImageShape.Circle, Color.FromHex("#74E3A6"), Color.FromHex("#2FA468")),
        new UISprite(ImageShape.Circle, Color.FromHex("#FFCB5E"), Color.FromHex("#F0853A")),
    };

    /// <summary>Eight pieces that warm up towards each milestone, then the milestone's ring.</summary>
    public static UISprite[] RoadUnlocked() => Road("#FFF0C9", "#F4D08A", "#FFC971", "#EE9E3A", "#FFE07A", "#F2A93B");

    public static UISprite[] RoadLocked() => Road("#EEF1F5", "#D3D9E2", "#DCE1E9", "#B9C1CE", "#DDE2EA", "#AEB7C5");

    private static UISprite[] Road(string firstTop, string firstBottom, string lastTop, string lastBottom, string ringTop, string ringBottom)
    {
        var pieces = new UISprite[9];
        for (int k = 0; k < 8; k++)
        {
            float t = k / 7f;
            pieces[k] = new UISprite(ImageShape.Rounded,
                Color.Lerp(Color.FromHex(firstTop), Color.FromHex(lastTop), t),
                Color.Lerp(Color.FromHex(firstBottom), Color.FromHex(lastBottom), t));
        }
        pieces[8] = new UISprite(ImageShape.Circle, Color.FromHex(ringTop), Color.FromHex(ringBottom));
        return pieces;
    }

    /// <summary>Ground colours from the bottom of the map to its top: meadow, lagoon, dunes, canyon, dusk, sky.</summary>
    public static readonly ImmutableArray<Color> Ground =
    [
        Color.FromHex("#C9EDB4"), Color.FromHex("#B4E4D2"), Color.FromHex("#F6E5B3"),
        Color.FromHex("#F7CDB8"), Color.FromHex("#D9D0F3"), Color.FromHex("#C8E4FA"),
    ];

    /// <summary>Scenery of each stretch: tree crowns, then a darker shade for their shadows and trunks.</summary>
    public static readonly ImmutableArray<Color> Foliage =
    [
        Color.FromHex("#7CCB6B"), Color.FromHex("#5FBFA6"), Color.FromHex("#E2B85E"), Color.FromHex("#E49A78"), Color.FromHex("#A898E0"),
    ];

    public static readonly Color RoadEdge = new(0.32f, 0.24f, 0.16f, 0.16f);
    public static readonly Color Shadow = new(0.1f, 0.12f, 0.2f, 0.18f);
    public static readonly Color Trunk = Color.FromHex("#9C7452");
}
