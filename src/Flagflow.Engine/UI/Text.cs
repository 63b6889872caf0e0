namespace Flagflow.Engine.UI;

public sealed class Text : Graphic
{
    public Text() { PointerTarget = false; }
    public string Content = "";
    public float FontSize = 48f;
    /// <summary>
    /// The smallest size the text may shrink to when it does not fit its box at <see cref="FontSize"/>; 0 allows
    /// down to <see cref="DefaultShrink"/> of it. Set it to FontSize for a text whose box grows instead.
    /// </summary>
    public float MinFontSize;
    public const float DefaultShrink = 0.6f;
    public float SmallestFontSize => MinFontSize > 0f ? MathF.Min(MinFontSize, FontSize) : FontSize * DefaultShrink;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Markup such as &lt;color&gt; is allowed in the content.</summary>
    public bool RichText;
    /// <summary>
    /// A content this text is going to show later (a reward's figure, say): a renderer that lays texts out
    /// with their scene lays this one out too, so the frame that shows it makes no layout.
    /// </summary>
    public string? Upcoming;
    public Color? ShadowColor;
}
