
/*
 * Turns engine floats and scaled alphas into bytes through one rounding, saturating helper, while
 * Lerp rounds and clamps its blended channels itself.
 */
using EColor = Flagflow.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Flagflow.Desktop;

/// <summary>Engine colours (floats 0..1) to the bytes GL draws with.</summary>
public static class ColorConvert
{
    public static RColor ToRaylib(EColor c) => ToRaylib(c, c.A);

    public static RColor ToRaylib(EColor c, float alpha) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(alpha));

    /// <summary>
    /// Red sits in the lowest byte and alpha in the highest: 0x80FF0000 gives blue 255, alpha 128.
    /// </summary>
    public static RColor FromPacked(uint rgba) =>
        new((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    /// <summary>Equal colours, compared without boxing.</summary>
    public static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>
    /// Scales the existing alpha rather than replacing it: 128 at factor 0.5 becomes 64.
    /// </summary>
    public static RColor WithAlpha(RColor c, float alphaFactor) => new(c.R, c.G, c.B, Byte(c.A / 255f * alphaFactor));

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest; a t outside 0..1 extrapolates until
    /// the clamp.
    /// </summary>
    public static RColor Lerp(RColor a, RColor b, float t) => new(
        (byte)Math.Clamp(a.R + (b.R - a.R) * t + 0.5f, 0, 255), (byte)Math.Clamp(a.G + (b.G - a.G) * t + 0.5f, 0, 255),
        (byte)Math.Clamp(a.B + (b.B - a.B) * t + 0.5f, 0, 255), (byte)Math.Clamp(a.A + (b.A - a.A) * t + 0.5f, 0, 255));

    /// <summary>
    /// Clamps before the cast, so 1.2 (306) gives 255 instead of wrapping to 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
