/*
 * Checks that TermsFile refuses a text over its length limit, naming the term, and a path that
 * leads to a pipe or folder, each with a TermsFileException.
 */
using System.Diagnostics;
using System.Text;
using Flagflow.Engine.Localization;
using Flagflow.Engine.Tests.Support;

namespace Flagflow.Engine.Tests.Localization;

public class TermsBoundsTests
{
    [Fact]
    public void A_text_longer_than_any_widget_can_show_is_refused_naming_the_term()
    {
        string File(int length) => "{ \"languages\": [\"English\"], \"terms\": { \"Tip\": { \"English\": \"" + new string('a', length) + "\" } } }";
        // The limit is inclusive: exactly MaxTextLength characters still parse, and one more
        // throws.
        Assert.NotNull(TermsFile.Parse(Encoding.UTF8.GetBytes(File(TermsFile.MaxTextLength)), "terms.json"));
        var e = Assert.Throws<TermsFileException>(() => TermsFile.Parse(Encoding.UTF8.GetBytes(File(TermsFile.MaxTextLength + 1)), "terms.json"));
        Assert.Equal("terms.Tip.English", e.Member);
        Assert.Contains("longer than any widget can show", e.Message);
    }

    [Fact]
    public void A_terms_path_that_is_no_regular_file_is_refused_without_blocking()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDirectory();
        var fifo = dir.File("terms.json");
        Process.Start("mkfifo", fifo)!.WaitForExit();
        // Nothing ever writes to this pipe, so opening it to read in the ordinary way would hang
        // the test instead of failing it.
        Assert.Contains("pipe", Assert.Throws<TermsFileException>(() => TermsFile.Load(fifo)).Message);
        Assert.Contains("a folder stands", Assert.Throws<TermsFileException>(() => TermsFile.Load(dir.Path)).Message);
    }
}
