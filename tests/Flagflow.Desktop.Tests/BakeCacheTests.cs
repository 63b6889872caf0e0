
/*
 * Checks the on-disk cache of baked data: what Save writes, Open gives back for the same key, and
 * otherwise Open returns null instead of throwing. The tests get their file from PathFor, save
 * through a writer callback, sometimes damage the result, and open it again. RemoveFormer, which
 * clears an older cache folder, is tested on its own.
 */
namespace Flagflow.Desktop.Tests;

public sealed class BakeCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagflow-bake-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void What_was_saved_reads_back_under_its_own_key_only()
    {
        var path = BakeCache.PathFor(_folder, "icons");
        BakeCache.Save(path, "k1", w => { w.Write(42); w.Write("pixels"); });
        // Values must be read in the order and types they were written. The reader is disposed
        // before the file is opened again below.
        using (var r = BakeCache.Open(path, "k1"))
        {
            Assert.NotNull(r);
            Assert.Equal(42, r.ReadInt32());
            Assert.Equal("pixels", r.ReadString());
        }
        Assert.Null(BakeCache.Open(path, "k2"));
        // No temporary file may stay behind next to the finished one.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("garbage")]
    [InlineData("cut short")]
    public void A_cache_that_cannot_be_trusted_is_not_opened(string damage)
    {
        var path = BakeCache.PathFor(_folder, "font");
        // A valid file is saved first, so the null below comes from the damage alone.
        BakeCache.Save(path, "key", w => w.Write(new byte[100]));
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing": File.Delete(path); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            // The cast keeps the low byte, so 7 * 37 = 259 becomes 3: the same 64 meaningless
            // bytes on each run.
            case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray()); break;
            case "cut short": File.WriteAllBytes(path, bytes[..6]); break;
        }
        Assert.Null(BakeCache.Open(path, "key"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_costs_the_cache()
    {
        var cache = Path.Combine(Directory.CreateDirectory(_folder).FullName, "cache");
        // A file holding the folder's name makes creating the cache folder fail on any system.
        // Save must swallow that.
        File.WriteAllText(cache, "a file where the cache folder should be");
        var path = BakeCache.PathFor(cache, "icons");
        BakeCache.Save(path, "key", w => w.Write(1));
        Assert.Null(BakeCache.Open(path, "key"));
    }

    /// <summary>
    /// An earlier version's cache in the data folder goes, but only its own files; and where the cache now sits
    /// in that very folder (Windows' Flagflow\Cache, the same folder on a case-blind disk) it is kept.
    /// </summary>
    [Theory]
    [InlineData("elsewhere", false)]
    [InlineData("Cache", true)]
    [InlineData("cache", true)]
    public void The_former_cache_in_the_data_folder_is_removed_unless_it_is_the_cache(string cacheName, bool kept)
    {
        var former = Directory.CreateDirectory(Path.Combine(_folder, "data", "cache")).FullName;
        File.WriteAllText(Path.Combine(former, "icons.bake"), "old");
        File.WriteAllText(Path.Combine(former, "jit.profile"), "old");
        // "Cache" and "cache" both count as the former folder, so the comparison has to ignore
        // case even where the disk does not.
        BakeCache.RemoveFormer(Path.Combine(_folder, "data"), Path.Combine(_folder, "data", cacheName));
        Assert.Equal(kept, File.Exists(Path.Combine(former, "icons.bake")));
        Assert.Equal(kept, Directory.Exists(former));

        // What a player put there themselves is not the cache's to delete.
        Directory.CreateDirectory(former);
        // The folder exists again in all three cases, and the second call names a cache elsewhere,
        // so removal does go ahead and must spare this file.
        File.WriteAllText(Path.Combine(former, "notes.txt"), "mine");
        BakeCache.RemoveFormer(Path.Combine(_folder, "data"), Path.Combine(_folder, "elsewhere"));
        Assert.True(File.Exists(Path.Combine(former, "notes.txt")));
    }
}
