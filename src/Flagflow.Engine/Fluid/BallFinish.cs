namespace Flagflow.Engine.Fluid;

/// <summary>How a ball's surface is drawn over its colour; the renderer knows each by number.</summary>
public enum BallFinish
{
    /// <summary>One colour, shaded: every ball that asks for nothing else.</summary>
    Plain = 0,
    /// <summary>Split in two halves, the second in the look's second colour.</summary>
    TwoTone = 1,
    /// <summary>Dotted with small specks of the second colour.</summary>
    Speckled = 2,
    /// <summary>Lit from within: a core of the second colour fading out to the rim.</summary>
    Glow = 3,
    /// <summary>Diagonal bands of the second colour.</summary>
    Striped = 4,
    /// <summary>A ring of the second colour round the middle.</summary>
    Ringed = 5,
}
