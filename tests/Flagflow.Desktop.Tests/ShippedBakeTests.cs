/*
 * Bakes font and sprite atlases into a temporary folder and checks when they are reused. Content
 * copies the fonts and texts, FontSet.BakeInto fills the shipped folder under a build key, and
 * FontSet.Prepare then reads those atlases or bakes its own into the cache folder. The .bake files
 * found in the cache therefore tell which atlases were baked again. xUnit creates a new instance
 * for each case, so each has its own folder, removed by Dispose.
 */
namespace Flagflow.Desktop.Tests;

/// <summary>
/// What the build bakes into a published game's content: read by the first start instead of baking, under this
/// build's key only, and the same bytes every time it is baked.
/// </summary>
public sealed class ShippedBakeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-shipped-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder also raises an IOException, so a test that failed before creating
        // anything still ends with its own error.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A content folder of its own with the game's fonts and texts (the ones the atlases are baked from).</summary>
    private string Content()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var content = Path.Combine(_folder, "content");
        foreach (var sub in new[] { "fonts", "localization" })
        {
            // Creates the missing parents too, so the test's root folder first appears here.
            Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(shipped, sub))) File.Copy(f, Path.Combine(content, sub, Path.GetFileName(f)));
        }
        return content;
    }

    /// <summary>
    /// Keyed by bare file name, so that bakes in two different folders can be compared.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_start_reads_the_atlases_baked_for_its_build_and_bakes_only_for_another(bool ownBuild)
    {
        var content = Content();
        var cache = Path.Combine(_folder, "cache");
        // Both cases ship the same atlases; only the key differs, so it alone decides whether
        // Prepare accepts them.
        FontSet.BakeInto(BakeCache.ShippedFolder(content), content, ownBuild ? BakeCache.BuildKey : "another-build");

        var source = FontSet.Prepare(content, cache);
        Assert.NotNull(source.Main);
        Assert.True(source.ArabicBaked);
        // The cache folder may not exist when nothing was baked. Sorting makes the comparison
        // independent of the order in which the disk lists files.
        var kept = Directory.Exists(cache) ? Directory.GetFiles(cache, "*.bake").Select(Path.GetFileName).Order().ToArray() : Array.Empty<string>();
        if (ownBuild) Assert.Empty(kept);
        else Assert.Equal(new[] { "font-NotoSansArabic-Bold.subset.bake", "font-NotoSansCJKsc-Bold.subset.bake" }, kept);
    }

    [Fact]
    public void A_changed_font_file_is_not_read_from_an_atlas_baked_for_the_old_one()
    {
        var content = Content();
        var cache = Path.Combine(_folder, "cache");
        FontSet.BakeInto(BakeCache.ShippedFolder(content), content, BakeCache.BuildKey);
        // Same length and date, other bytes: only the contents can tell them apart.
        var font = Path.Combine(content, "fonts", FontSet.ArabicFontFile);
        var info = new FileInfo(font);
        var when = info.LastWriteTimeUtc;
        var bytes = File.ReadAllBytes(font);
        // XOR with a non-zero value is sure to change the byte and keeps the length.
        bytes[^1] ^= 0x5A;
        File.WriteAllBytes(font, bytes);
        // Has to follow the write, which sets a new date itself.
        File.SetLastWriteTimeUtc(font, when);

        FontSet.Prepare(content, cache);
        // The cache started empty, so a file in it was baked by this Prepare call. Each font is
        // judged separately: one changed file must not cause the other to be baked again.
        Assert.True(File.Exists(Path.Combine(cache, "font-NotoSansArabic-Bold.subset.bake")), "the changed font was not baked anew");
        Assert.False(File.Exists(Path.Combine(cache, "font-NotoSansCJKsc-Bold.subset.bake")), "the unchanged font was baked again");
    }

    [Fact]
    public void Baking_twice_gives_the_same_bytes()
    {
        var content = Content();
        var (a, b) = (Path.Combine(_folder, "a"), Path.Combine(_folder, "b"));
        // Same key and content but different target folders, so a path that leaked into the output
        // would show as a difference.
        foreach (var folder in new[] { a, b })
        {
            SpriteAtlas.Bake(folder, "build", 64);
            FontSet.BakeInto(folder, content, "build");
        }
        var (first, second) = (Files(a), Files(b));
        // Without the count, two empty folders would pass as equal.
        Assert.Equal(3, first.Count);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, bytes) in first) Assert.True(bytes.AsSpan().SequenceEqual(second[name]), $"{name} differs between two bakes");
    }
}
