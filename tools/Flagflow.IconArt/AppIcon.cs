using System.Numerics;
using static Flagflow.IconArt.Shapes;

namespace Flagflow.IconArt;

/// <summary>
/// The game's application icon: a little board seen from above, a stream of balls from the emitter bent by an
/// orange bar into a flag. Drawn from the game's own palette so the icon reads like a level.
/// </summary>
public static class AppIcon
{
    private static readonly Rgba Frame = Rgba.Hex(0x4a5a70);
    private static readonly Rgba BoardTop = Rgba.Hex(0xe6f2fb);
    private static readonly Rgba BoardBottom = Rgba.Hex(0xc4dff3);
    private static readonly Rgba Emitter = Rgba.Hex(0x263042);
    private static readonly Rgba EmitterSide = Rgba.Hex(0xffc53d);
    private static readonly Rgba Bar = Rgba.Hex(0xf39a45);
    private static readonly Rgba Ball = Rgba.Hex(0x8a2d62);
    private static readonly Rgba BallLight = Rgba.Hex(0xc0558f);
    private static readonly Rgba Pole = Rgba.Hex(0x3a4456);
    private static readonly Rgba Cloth = Rgba.Hex(0xffb21e);
    private static readonly Rgba Shadow = new(0.15f, 0.22f, 0.32f, 0.22f);

    private static readonly Vector2[] Stream =
    {
        new(0.31f, 0.27f), new(0.30f, 0.34f), new(0.31f, 0.41f), new(0.375f, 0.485f), new(0.45f, 0.53f),
        new(0.525f, 0.60f), new(0.59f, 0.66f), new(0.648f, 0.72f),
    };

    public static Canvas Draw(int size)
    {
        var c = new Canvas(size);
        c.Fill(RoundedBox(0.5f, 0.5f, 0.47f, 0.47f, 0.2f), Frame);
        c.Fill(RoundedBox(0.5f, 0.5f, 0.385f, 0.385f, 0.12f), (_, v) => Rgba.Lerp(BoardTop, BoardBottom, Math.Clamp((v - 0.12f) / 0.76f, 0f, 1f)));

        // Soft shadows first, offset down-right like the level's light.
        var shadow = new Vector2(0.012f, 0.018f);
        c.Fill(Capsule(new Vector2(0.2f, 0.44f) + shadow, new Vector2(0.47f, 0.6f) + shadow, 0.03f), Shadow);
        c.Fill(Capsule(new Vector2(0.7f, 0.55f) + shadow, new Vector2(0.7f, 0.8f) + shadow, 0.016f), Shadow);

        c.Fill(RoundedBox(0.31f, 0.19f, 0.075f, 0.05f, 0.012f), Emitter);
        c.Fill(RoundedBox(0.215f, 0.2f, 0.03f, 0.025f, 0.008f), EmitterSide);
        c.Fill(RoundedBox(0.405f, 0.2f, 0.03f, 0.025f, 0.008f), EmitterSide);

        c.Fill(Capsule(new Vector2(0.2f, 0.44f), new Vector2(0.47f, 0.6f), 0.03f), Bar);

        foreach (var p in Stream)
        {
            c.Fill(Circle(p.X, p.Y, 0.034f), Ball);
            c.Fill(Circle(p.X - 0.01f, p.Y - 0.011f, 0.012f), BallLight);
        }

        c.Fill(Capsule(new Vector2(0.7f, 0.55f), new Vector2(0.7f, 0.8f), 0.016f), Pole);
        c.Fill(Polygon(new Vector2(0.712f, 0.555f), new Vector2(0.86f, 0.625f), new Vector2(0.712f, 0.695f)), Cloth);
        return c;
    }
}
