/*
 * Builds a border from level data as a free body of fixed mass that also takes part in the
 * particle simulation. The outline helper supplies placement, colliders and look from the same
 * wall data, and box-shaped borders get raised bands on top.
 */
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Fluid;
using Flagflow.Game.Levels;
using Flagflow.Game.Play;
using static Flagflow.Game.Levels.LevelSizes;

namespace Flagflow.Game.Scenes;

/// <summary>A body that must not be touched: free to move, no gravity, pushed by balls and devices alike.</summary>
public static class BorderPiece
{
    public const float BorderMass = 2f;

    public static void Build(Runtime rt, WallData wall, int index)
    {
        var go = WallOutline.Place(rt, $"Border{index + 1}", wall);
        PieceBody.AddFree(go, BorderMass);
        WallOutline.AddColliders(go, wall, solidArc: true);
        go.AddComponent<ParticleCollider>();
        go.AddComponent<ParticleBodyLink>();
        go.AddComponent<Boder>();
        var look = WallOutline.AddLook(go, wall, LevelPalette.Border);
        look.Emphasis = true;
        if (wall.Shape == WallShape.Box) Stripes(go, wall);
    }

    /// <summary>Pale diagonal bands across a box border, like warning tape.</summary>
    private static void Stripes(SceneObject go, WallData wall)
    {
        float along = MathF.Max(wall.Width, wall.Depth), across = MathF.Min(wall.Width, wall.Depth);
        bool alongX = wall.Width >= wall.Depth;
        const float pitch = 0.36f, band = 0.12f;
        // Only whole pitches count: a length of 2 gives 5 bands centred from -0.82 to 0.62, and
        // one below 0.36 gives none.
        int count = (int)MathF.Floor(along / pitch);
        for (int i = 0; i < count; i++)
        {
            float c = -along / 2f + pitch * (i + 0.5f);
            // Leaning half the width each way slants the bands at 45 degrees.
            float a0 = c - band / 2f, a1 = c + band / 2f, lean = across * 0.5f;
            var q = new[] { new Vector2(a0 - lean, -across / 2f), new Vector2(a1 - lean, -across / 2f), new Vector2(a1 + lean, across / 2f), new Vector2(a0 + lean, across / 2f) };
            for (int k = 0; k < q.Length; k++)
            {
                // The lean can carry a corner past the end of the box, so it is pulled back to the
                // edge.
                var x = Math.Clamp(q[k].X, -along / 2f, along / 2f);
                q[k] = alongX ? new Vector2(x, q[k].Y) : new Vector2(q[k].Y, x);
            }
            // At 0.02 thick and centred 0.01 above the wall top, the band rests on the surface.
            PieceLook.Prism(go, q, 0.02f, new Vector3(0f, WallHeight + 0.01f, 0f), LevelPalette.BorderStripe);
        }
    }
}
