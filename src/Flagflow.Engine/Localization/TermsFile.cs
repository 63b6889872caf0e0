/*
 * Reads a JSON terms file in one forward pass and turns it into a table of texts, refusing input
 * that departs from the expected shape. Load fetches the bytes and hands them to Parse, where
 * ReadRoot gathers the language names and the raw terms; Build joins the two only afterwards,
 * since they may come in either order. One reader is passed by ref through the steps, and each
 * leaves it on the last token it used. A shared Context holds the path of the member being read,
 * so it must be set before a check that can fail.
 */
using System.Text.Json;

namespace Flagflow.Engine.Localization;

/// <summary>The parsed contents of a terms file: the language names and, per term, one text per
/// language (null where the file gives none).</summary>
internal sealed class TermsFile
{
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        // Translators leave notes in the file; trailing commas stay errors, they usually mean a lost line.
        CommentHandling = JsonCommentHandling.Skip,
    };

    private TermsFile(string[] languages, Dictionary<string, string?[]> texts)
    {
        Languages = languages;
        Texts = texts;
    }

    /// <summary>
    /// A name's position here is also its column in each row of Texts, so the order must not change
    /// after Build.
    /// </summary>
    public string[] Languages { get; }

    public Dictionary<string, string?[]> Texts { get; }

    /// <summary>The whole game's texts fit in a few kilobytes; a bigger file is not a terms file.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Longer than any widget of the game can show, even shrunk to fit.</summary>
    public const int MaxTextLength = 120;

    /// <summary>
    /// A null result from the read counts as a missing file and gives FileNotFoundException, while
    /// a failed read becomes a TermsFileException with the reason kept.
    /// </summary>
    public static TermsFile Load(string path)
    {
        byte[]? bytes;
        try
        {
            // Read no further than the bound: a link to a device or a file that keeps growing cannot fill the memory.
            bytes = Storage.StoredFile.ReadBytes(path, MaxFileBytes);
        }
        catch (Storage.StoredFileException e)
        {
            throw new TermsFileException(path, "(file)", e.Reason, e);
        }

        return bytes is null ? throw new FileNotFoundException($"{path}: the terms file is missing", path) : Parse(bytes, path);
    }

    public static TermsFile Parse(ReadOnlySpan<byte> json, string path)
    {
        // Utf8JsonReader rejects a byte order mark, so its three UTF-8 bytes are cut off first.
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var ctx = new Context(path);
        var reader = new Utf8JsonReader(json, ReaderOptions);
        try
        {
            // Syntax errors surface from whichever step is reading at the time; the catch below
            // still names the place, because ctx keeps the last member set.
            return ReadRoot(ref reader, ctx);
        }
        catch (JsonException e)
        {
            throw ctx.Fail($"not valid JSON: {e.Message}", e);
        }
    }

    private static TermsFile ReadRoot(ref Utf8JsonReader reader, Context ctx)
    {
        Next(ref reader, ctx);
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw ctx.Fail($"expected an object, found {reader.TokenType}");
        }

        string[]? languages = null;
        List<RawTerm>? terms = null;
        // Works only if each value reader stops on its own closing token, so that the next step
        // gives a member name or the end of the root.
        while (Next(ref reader, ctx) != JsonTokenType.EndObject)
        {
            string name = ReadString(ref reader, ctx);
            ctx.Member = name;
            switch (name)
            {
                case "languages" when languages is null:
                    languages = ReadLanguages(ref reader, ctx);
                    break;
                case "terms" when terms is null:
                    terms = ReadTerms(ref reader, ctx);
                    break;
                // Reached only on a repeat, when the null guards above no longer match.
                case "languages" or "terms":
                    throw ctx.Fail("member appears twice");
                default:
                    throw ctx.Fail("unknown member (expected 'languages' and 'terms')");
            }
        }

        ctx.Member = "(root)";
        // Reading once more makes the parser look past the closing brace, so trailing content is
        // refused; white space and comments may follow.
        if (reader.Read())
        {
            throw ctx.Fail("content after the end of the root object");
        }

        if (languages is null)
        {
            ctx.Member = "languages";
            throw ctx.Fail("missing");
        }

        if (terms is null)
        {
            ctx.Member = "terms";
            throw ctx.Fail("missing");
        }

        return Build(languages, terms, ctx);
    }

    private static string[] ReadLanguages(ref Utf8JsonReader reader, Context ctx)
    {
        if (Next(ref reader, ctx) != JsonTokenType.StartArray)
        {
            throw ctx.Fail($"expected an array of language names, found {reader.TokenType}");
        }

        var names = new List<string>();
        while (Next(ref reader, ctx) != JsonTokenType.EndArray)
        {
            // The count of names so far is the index of this one: the first is languages[0].
            ctx.Member = $"languages[{names.Count}]";
            if (reader.TokenType != JsonTokenType.String)
            {
                throw ctx.Fail($"expected a string, found {reader.TokenType}");
            }

            string name = ReadString(ref reader, ctx);
            if (name.Length == 0)
            {
                throw ctx.Fail("empty language name");
            }

            // A repeated name would get a column that Array.IndexOf never finds, as it stops at
            // the first match. The comparison is exact, so names differing only in case are two
            // languages.
            if (names.Contains(name))
            {
                throw ctx.Fail($"language '{name}' is listed twice");
            }

            names.Add(name);
        }

        ctx.Member = "languages";
        if (names.Count == 0)
        {
            throw ctx.Fail("no languages listed");
        }

        return names.ToArray();
    }

    private static List<RawTerm> ReadTerms(ref Utf8JsonReader reader, Context ctx)
    {
        if (Next(ref reader, ctx) != JsonTokenType.StartObject)
        {
            throw ctx.Fail($"expected an object of terms, found {reader.TokenType}");
        }

        var terms = new List<RawTerm>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (Next(ref reader, ctx) != JsonTokenType.EndObject)
        {
            string key = ReadString(ref reader, ctx);
            string termMember = "terms." + key;
            ctx.Member = termMember;
            if (key.Length == 0)
            {
                throw ctx.Fail("empty term key");
            }

            // Caught here, where the member is known; in Build a repeat would make Dictionary.Add
            // throw without naming the place.
            if (!seen.Add(key))
            {
                throw ctx.Fail($"term '{key}' appears twice");
            }

            if (Next(ref reader, ctx) != JsonTokenType.StartObject)
            {
                throw ctx.Fail($"expected an object of texts by language, found {reader.TokenType}");
            }

            var term = new RawTerm(key);
            while (Next(ref reader, ctx) != JsonTokenType.EndObject)
            {
                string language = ReadString(ref reader, ctx);
                ctx.Member = termMember + "." + language;
                // Without this check the later text would silently overwrite the earlier one in
                // Build.
                if (term.Texts.Exists(t => t.Language == language))
                {
                    throw ctx.Fail($"language '{language}' appears twice in term '{key}'");
                }

                // A JSON null is refused too, so a null in a row means the language was left out.
                // An empty string is accepted.
                if (Next(ref reader, ctx) != JsonTokenType.String)
                {
                    throw ctx.Fail($"expected a string, found {reader.TokenType}");
                }

                string text = ReadString(ref reader, ctx);
                // Length counts UTF-16 units: 120 passes, 121 fails, and a character outside the
                // basic plane counts as two.
                if (text.Length > MaxTextLength)
                {
                    throw ctx.Fail($"a text of {text.Length} characters is longer than any widget can show (at most {MaxTextLength})");
                }

                // The member path is stored with the text because the language is checked only in
                // Build, when ctx has moved on.
                term.Texts.Add((language, text, ctx.Member));
            }

            ctx.Member = termMember;
            terms.Add(term);
        }

        ctx.Member = "terms";
        return terms;
    }

    private static TermsFile Build(string[] languages, List<RawTerm> terms, Context ctx)
    {
        var texts = new Dictionary<string, string?[]>(terms.Count, StringComparer.Ordinal);
        foreach (RawTerm term in terms)
        {
            // With languages English and Chinese, a term that gives only Chinese becomes a row of
            // null and its text.
            var row = new string?[languages.Length];
            foreach ((string language, string text, string member) in term.Texts)
            {
                int index = Array.IndexOf(languages, language);
                if (index < 0)
                {
                    ctx.Member = member;
                    throw ctx.Fail($"language '{language}' is not listed in 'languages'");
                }

                row[index] = text;
            }

            texts.Add(term.Key, row);
        }

        return new TermsFile(languages, texts);
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader, Context ctx)
    {
        if (!reader.Read())
        {
            throw ctx.Fail("unexpected end of file");
        }

        return reader.TokenType;
    }

    /// <summary>
    /// Reads the current token without advancing. GetString reports bad text as
    /// InvalidOperationException, which Parse does not catch, so it is converted here.
    /// </summary>
    private static string ReadString(ref Utf8JsonReader reader, Context ctx)
    {
        try
        {
            return reader.GetString() ?? string.Empty;
        }
        catch (InvalidOperationException e)
        {
            // Invalid UTF-8 or a lone surrogate escape inside the string.
            throw ctx.Fail($"unreadable string: {e.Message}", e);
        }
    }

    private sealed class RawTerm(string key)
    {
        public string Key { get; } = key;

        public List<(string Language, string Text, string Member)> Texts { get; } = [];
    }

    /// <summary>
    /// A class rather than a struct, so a member set deep in the reading is seen by the catch in
    /// Parse.
    /// </summary>
    private sealed class Context(string path)
    {
        public string Member { get; set; } = "(root)";

        /// <summary>
        /// Returns the exception instead of throwing it, so the compiler sees at each call's throw
        /// that the path ends.
        /// </summary>
        public TermsFileException Fail(string problem, Exception? inner = null) =>
            new(path, Member, problem, inner);
    }
}
