using System.Globalization;
using System.Text;

namespace Flagflow.Game.Core;

/// <summary>
/// Writes a stored record as one compact JSON object, members in the order they are added. Hand-written
/// because the stored form is fixed to the byte: a quote is escaped as \" (the stock writers emit \u0022),
/// anything outside printable ASCII as \uXXXX, and dates in one form whatever the machine's culture.
/// </summary>
public sealed class StoredRecordWriter
{
    /// <summary>The one date-time form of the records: month/day/year hour:minute:second, 24-hour, no fraction.</summary>
    public const string DateTimeFormat = "MM/dd/yyyy HH:mm:ss";

    private readonly StringBuilder _sb = new("{");
    private bool _first = true;

    public StoredRecordWriter String(string name, string value)
    {
        Name(name);
        Quoted(_sb, value);
        return this;
    }

    public StoredRecordWriter Number(string name, int value)
    {
        Name(name);
        _sb.Append(value.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    public StoredRecordWriter Bool(string name, bool value)
    {
        Name(name);
        _sb.Append(value ? "true" : "false");
        return this;
    }

    public StoredRecordWriter DateTime(string name, DateTime value) => String(name, FormatDateTime(value));

    public override string ToString() => _sb.ToString() + "}";

    public static string FormatDateTime(DateTime value) => value.ToString(DateTimeFormat, CultureInfo.InvariantCulture);

    private void Name(string name)
    {
        if (!_first) _sb.Append(',');
        _first = false;
        Quoted(_sb, name);
        _sb.Append(':');
    }

    private static void Quoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ' || c > '~') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
