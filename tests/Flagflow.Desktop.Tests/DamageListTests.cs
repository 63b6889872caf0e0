
namespace Flagflow.Desktop.Tests;

public class DamageListTests
{
    public static TheoryData<PixelRect[], PixelRect[]> Cases => new()
    {
        // Far apart: kept apart, so two small corners do not redraw the middle.
        { new[] { new PixelRect(0, 0, 10, 10), new PixelRect(100, 100, 110, 110) }, new[] { new PixelRect(0, 0, 10, 10), new PixelRect(100, 100, 110, 110) } },
        // Overlapping or within a few pixels: one.
        { new[] { new PixelRect(0, 0, 10, 10), new PixelRect(5, 5, 20, 20) }, new[] { new PixelRect(0, 0, 20, 20) } },
        { new[] { new PixelRect(0, 0, 10, 10), new PixelRect(14, 0, 20, 10) }, new[] { new PixelRect(0, 0, 20, 10) } },
        // A rectangle joining two others folds all three together.
        { new[] { new PixelRect(0, 0, 10, 10), new PixelRect(40, 0, 50, 10), new PixelRect(8, 0, 42, 10) }, new[] { new PixelRect(0, 0, 50, 10) } },
        // Empty ones are nothing to redraw.
        { new[] { new PixelRect(5, 5, 5, 20), new PixelRect(0, 0, 10, 10) }, new[] { new PixelRect(0, 0, 10, 10) } },
        // Past the most it keeps, everything becomes the common box.
        { Enumerable.Range(0, DamageList.MaxRects + 1).Select(i => new PixelRect(i * 100, 0, i * 100 + 10, 10)).ToArray(), new[] { new PixelRect(0, 0, DamageList.MaxRects * 100 + 10, 10) } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_merge_when_they_touch_and_stay_few(PixelRect[] added, PixelRect[] expected)
    {
        var damage = new DamageList();
        foreach (var r in added) damage.Add(r);
        var got = Enumerable.Range(0, damage.Count).Select(i => damage[i]).OrderBy(r => r.X0).ToArray();
        Assert.Equal(expected, got);
        Assert.Equal(expected.Sum(r => r.Area), damage.Area);
    }
}
