namespace Flagflow.Engine.UI;

public sealed class Text : Graphic
{
    public Text() { PointerTarget = false; }
    public string Content = "";
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    public bool Bold;
    /// <summary>Markup such as &lt;color&gt; is allowed in the content.</summary>
    public bool RichText;
    public Color? ShadowColor;
}
