namespace Flagflow.Engine.UI;

/// <summary>
/// Sizes a backing graphic (on this object) and the text in it (here or below) to the text: the text keeps its
/// font size and the box grows, in width up to <see cref="MaxTextWidth"/> and then in lines. A fixed-width box
/// grows only in height.
/// </summary>
public sealed class GrowToText : Component
{
    /// <summary>Room between the text and the backing's edge, on each side.</summary>
    public float PadX = 40f, PadY = 24f;
    /// <summary>The widest the text may run before it wraps.</summary>
    public float MaxTextWidth = 900f;
    /// <summary>The text never gets narrower or lower than this (a short word still gets a pill).</summary>
    public float MinTextWidth, MinTextHeight;
    /// <summary>Keep the text's width as set and grow only the height.</summary>
    public bool FixedWidth;

    private string? _fitted;
    private Text? _text;

    /// <summary>The text sized here: on this object, else the first one below it.</summary>
    private Text? FindText() => _text is { IsDestroyed: false } t ? t : _text = GetComponent<Text>() ?? GetComponentInChildren<Text>();

    /// <summary>Resizes now; call after setting the text so the very first frame is drawn right.</summary>
    public void Fit()
    {
        var text = FindText();
        if (text is null) return;
        var backing = GetComponent<Image>();
        float wrapAt = FixedWidth ? text.Width : MaxTextWidth;
        var extent = Runtime.TextMeasurer.Measure(text.Content, text.RichText, text.FontSize, wrapAt);
        // A little slack: the window draws at its own pixel size, where rounding may differ by a hair.
        float w = FixedWidth ? text.Width : MathF.Max(MinTextWidth, MathF.Min(wrapAt, extent.Width * 1.02f + 2f));
        float h = MathF.Max(MinTextHeight, extent.Height * 1.04f + 2f);
        if (backing is not null)
        {
            if (!FixedWidth) backing.Width = w + 2f * PadX;
            backing.Height = h + 2f * PadY;
        }
        text.Width = w;
        text.Height = h;
        _fitted = text.Content;
    }

    protected internal override void OnStart() => Fit();

    protected internal override void OnUpdate()
    {
        // A text changed later (a language switch) refits itself.
        var text = FindText();
        if (text is not null && text.Content != _fitted) Fit();
    }
}
