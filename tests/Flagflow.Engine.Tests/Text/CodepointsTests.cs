/*
 * Checks that collecting from mixed texts gives sorted, distinct code points: printable ASCII (32
 * to 126), Arabic letters in plain and joined forms, and a surrogate pair merged into one value,
 * with the line break left out.
 */
using Flagflow.Engine.Text;

namespace Flagflow.Engine.Tests.Text;

public sealed class CodepointsTests
{
    [Fact]
    public void CollectCodepoints_GivesAsciiEveryCharacterAndTheShapedArabicForms()
    {
        int[] codepoints = Codepoints.CollectCodepoints(["第{0}天", "سلام\n", "😀"]);

        Assert.Equal(codepoints.Distinct().Order(), codepoints);
        int[] expected = [.. Enumerable.Range(32, 95), '第', '天', 0x0633, 0x0644, 0x0627, 0x0645, 0xFEB3, 0xFEFC, 0xFEE1, 0x1F600];
        Assert.Empty(expected.Except(codepoints));
        Assert.DoesNotContain('\n', codepoints);
        Assert.DoesNotContain(0xD83D, codepoints); // a surrogate half is not a character
    }
}
