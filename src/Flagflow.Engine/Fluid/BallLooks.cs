namespace Flagflow.Engine.Fluid;

/// <summary>
/// The finishes balls of a runtime may wear beyond a plain colour. Each ball carries one packed word (its colour,
/// chosen as it leaves the emitter); the top byte, which a plain ball holds at 255, says which entry of this
/// table it wears, counted down from 255. A plain ball is therefore packed exactly as a plain colour is, and the
/// solver never looks at any of it: only the renderer does.
/// </summary>
public sealed class BallLooks
{
    /// <summary>Entries a table holds, the plain one included; the renderer has room for this many.</summary>
    public const int Capacity = 32;

    private readonly List<(BallFinish finish, Color second)> _entries = new() { (BallFinish.Plain, Color.White) };

    /// <summary>The table of a runtime, made on first use.</summary>
    public static BallLooks Of(Runtime runtime) => runtime.GetSystem(static _ => new BallLooks());

    /// <summary>Grows with every new entry, so a renderer knows when to read the table again.</summary>
    public int Version { get; private set; }

    public int Count => _entries.Count;

    public (BallFinish finish, Color second) this[int code] => _entries[code];

    /// <summary>The code of a finish with its second colour, added on first use; plain is always 0.</summary>
    public int CodeOf(BallFinish finish, Color second)
    {
        if (finish == BallFinish.Plain) return 0;
        int at = _entries.IndexOf((finish, second));
        if (at >= 0) return at;
        if (_entries.Count >= Capacity) throw new InvalidOperationException($"No room for more than {Capacity} ball looks.");
        _entries.Add((finish, second));
        Version++;
        return _entries.Count - 1;
    }

    /// <summary>A ball's word: its colour (opaque) and the look it wears.</summary>
    public static uint Pack(Color color, int code)
    {
        if (code is < 0 or >= Capacity) throw new ArgumentOutOfRangeException(nameof(code));
        return (FluidSystem.Pack(color) & 0x00FFFFFFu) | ((uint)(255 - code) << 24);
    }

    /// <summary>The look a ball's word names (0 for plain, and for any word not packed here).</summary>
    public static int CodeIn(uint packed)
    {
        int code = 255 - (int)(packed >> 24);
        return code is > 0 and < Capacity ? code : 0;
    }
}
