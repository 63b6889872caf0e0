namespace Flagflow.Engine.UI;

/// <summary>
/// One ball drawn on a canvas exactly as the level draws its balls: <see cref="Ball"/> is the packed word a ball
/// carries (colour and look, see <see cref="Fluid.BallLooks"/>). <see cref="Graphic.Color"/> only fades it.
/// </summary>
public sealed class BallImage : Graphic
{
    public uint Ball = 0xFFFFFFFFu;

    public BallImage()
    {
        PointerTarget = false;
    }
}
