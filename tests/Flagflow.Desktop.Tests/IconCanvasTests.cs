using System.Numerics;

namespace Flagflow.Desktop.Tests;

/// <summary>The icons are painted on the CPU from shapes: each shape must cover what it says and no more.</summary>
public class IconCanvasTests
{
    private static readonly Rgba White = new(1f, 1f, 1f, 1f);

    /// <summary>Alpha at design point (x, y) of a 256-pixel canvas, one pixel per design unit.</summary>
    private static float Alpha(IconCanvas k, float x, float y) => k.At((int)x, (int)y).A;

    [Fact]
    public void Shapes_cover_their_inside_and_leave_their_outside_with_a_soft_edge()
    {
        var k = new IconCanvas(256);
        // Centred on a pixel's centre, so the pixel 40 to its right has its centre right on the edge.
        k.Circle(64.5f, 64.5f, 40, White);
        Assert.Equal(1f, Alpha(k, 64, 64));
        Assert.Equal(1f, Alpha(k, 64 + 38, 64));
        Assert.Equal(0f, Alpha(k, 64 + 42, 64));
        // The pixel the edge runs through is partly covered, not all or nothing.
        Assert.InRange(Alpha(k, 64 + 40, 64), 0.2f, 0.8f);

        // A rounded box: its middle and its straight edges are covered, its very corner is not.
        k.Box(140, 20, 100, 60, 0.5f, White);
        Assert.Equal(1f, Alpha(k, 190, 50));
        Assert.Equal(1f, Alpha(k, 141, 50));
        Assert.Equal(0f, Alpha(k, 140, 20));

        // A concave polygon: the notch between two arms stays empty.
        k.Polygon(new[] { new Vector2(20, 140), new Vector2(120, 140), new Vector2(120, 240), new Vector2(70, 160), new Vector2(20, 240) }, White);
        Assert.Equal(1f, Alpha(k, 30, 150));
        Assert.Equal(0f, Alpha(k, 70, 230));

        // A bar has round ends: past its end along its line it is covered up to half its width, not beyond.
        k.Bar(new Vector2(160, 200), new Vector2(230, 200), 20, White);
        Assert.Equal(1f, Alpha(k, 155, 200));
        Assert.Equal(0f, Alpha(k, 160 - 12, 200 - 8));
    }

    [Theory]
    // Angles are clockwise on screen from +x; a ring of more than half a turn is the outside of the rest.
    [InlineData(-60f, 220f, 0f, true)]
    [InlineData(-60f, 220f, 90f, true)]
    [InlineData(-60f, 220f, 250f, false)]
    [InlineData(180f, 360f, 270f, true)]
    [InlineData(180f, 360f, 90f, false)]
    [InlineData(-50f, 50f, 0f, true)]
    [InlineData(-50f, 50f, 70f, false)]
    [InlineData(0f, 360f, 123f, true)]
    public void A_ring_covers_its_band_between_its_angles_only(float from, float to, float at, bool covered)
    {
        var k = new IconCanvas(256);
        k.Ring(128, 128, 60, 100, from, to, White);
        float rad = at * MathF.PI / 180f;
        Assert.Equal(covered ? 1f : 0f, Alpha(k, 128 + MathF.Cos(rad) * 80, 128 + MathF.Sin(rad) * 80));
        // Never inside the inner radius nor past the outer one.
        Assert.Equal(0f, Alpha(k, 128 + MathF.Cos(rad) * 40, 128 + MathF.Sin(rad) * 40));
        Assert.Equal(0f, Alpha(k, 128 + MathF.Cos(rad) * 110, 128 + MathF.Sin(rad) * 110));
    }

    [Fact]
    public void Erasing_cuts_a_hole_and_a_turn_moves_shapes_about_its_centre()
    {
        var k = new IconCanvas(256);
        k.Circle(128, 128, 100, Rgba.FromBytes(250, 186, 44));
        k.Erasing = true;
        k.Circle(128, 128, 30, White);
        k.Erasing = false;
        Assert.Equal(0f, Alpha(k, 128, 128));
        Assert.Equal(1f, Alpha(k, 128, 60));
        // The colour painted is kept as it is (straight, not darkened by its coverage).
        Assert.Equal(186 / 255f, k.At(128, 60).G, 3);

        // A tall bar above the centre, turned a quarter clockwise, lies to its right.
        var t = new IconCanvas(256);
        t.Turn(128, 128, 90f);
        t.Box(118, 20, 20, 60, 0f, White);
        t.ResetTurn();
        Assert.Equal(1f, Alpha(t, 128 + 78, 128));
        Assert.Equal(0f, Alpha(t, 128, 50));
    }

    [Fact]
    public void Half_size_paints_the_same_shape_at_half_the_pixels()
    {
        var k = new IconCanvas(128);
        k.Circle(128, 128, 100, White);
        Assert.Equal(1f, k.At(64, 64).A);
        Assert.Equal(1f, k.At(64 + 48, 64).A);
        Assert.Equal(0f, k.At(64 + 52, 64).A);
    }
}
