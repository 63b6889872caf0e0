using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flagflow.Desktop;

/// <summary>
/// Pictures the game bakes at start (icons, the font atlases) kept in the user's cache folder, so later starts
/// load them instead of drawing them again. Each file begins with a key: the build that baked it plus whatever
/// else the bake depends on; a file with another key, cut short or unreadable is simply baked anew.
/// </summary>
public static class BakeCache
{
    private const uint Magic = 0x464B4246; // "FBKF"

    /// <summary>This build's identity: a rebuilt game may draw its icons differently.</summary>
    public static string BuildKey { get; } = typeof(BakeCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Where the folder that was the cache before it moved out of the data folder sat, under it.</summary>
    public const string FormerFolderName = "cache";

    public static string PathFor(string cacheFolder, string name) => Path.Combine(cacheFolder, name + ".bake");

    /// <summary>
    /// Where a published game carries what its build baked (the icons and font atlases under this build's key),
    /// in its content folder: a player's first start then reads them as a later start reads the cache.
    /// </summary>
    public static string ShippedFolder(string contentFolder) => Path.Combine(contentFolder, "baked");

    /// <summary>
    /// Removes what earlier versions baked into the data folder (megabytes a backed-up save need not carry).
    /// Only the cache's own files go, and the folder only once empty: anything else a player put there stays.
    /// On Windows the cache lives at %LOCALAPPDATA%\Flagflow\Cache, which a case-blind file system takes for
    /// the former folder: that one is the cache now and stays.
    /// </summary>
    public static void RemoveFormer(string dataFolder, string? cacheFolder)
    {
        var folder = Path.Combine(dataFolder, FormerFolderName);
        if (cacheFolder is not null && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(cacheFolder)), Path.GetFullPath(folder), StringComparison.OrdinalIgnoreCase))
            return;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(".bake", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal) || name == "jit.profile")
                    File.Delete(file);
            }
            if (!Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Flagflow.Engine.Log.Warn($"Cannot remove the former cache {folder}: {e.Message}");
        }
    }

    /// <summary>Opens the cached file when its key matches; null otherwise (missing, stale or unreadable).</summary>
    public static BinaryReader? Open(string path, string key)
    {
        try
        {
            // Only a regular file: opening a pipe that stands in its place would block the start.
            if (Flagflow.Engine.Storage.StoredFile.KindOf(path) != Flagflow.Engine.Storage.FileKind.Regular) return null;
            // Streamed: megabytes of pixels read into the managed heap would stay in the process's memory.
            var reader = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16));
            if (reader.ReadUInt32() != Magic || reader.ReadString() != key) { reader.Dispose(); return null; }
            return reader;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>
    /// An image and its mipmap chain (as the image library's mipmap step lays them out, one level after another):
    /// loading then uploads every level as it is, where asking GL for mipmaps would cost a software renderer a
    /// shader compile on the first start-up texture.
    /// </summary>
    public static unsafe void WriteImage(BinaryWriter writer, Image image)
    {
        int total = 0;
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += Raylib.GetPixelDataSize(w, h, image.Format);
        writer.Write(image.Width);
        writer.Write(image.Height);
        writer.Write((int)image.Format);
        writer.Write(image.Mipmaps);
        writer.Write(total);
        writer.Write(new ReadOnlySpan<byte>(image.Data, total));
    }

    /// <summary>Reads back what <see cref="WriteImage"/> wrote and uploads it, mipmaps and all.</summary>
    public static Texture2D ReadTexture(BinaryReader reader) => Upload(ReadImage(reader));

    /// <summary>
    /// Reads back what <see cref="WriteImage"/> wrote into memory of its own, without GL, so any thread may
    /// do it; <see cref="Upload"/> then hands it to GL and frees it.
    /// </summary>
    public static unsafe Image ReadImage(BinaryReader reader)
    {
        int w = reader.ReadInt32(), h = reader.ReadInt32(), format = reader.ReadInt32(), mipmaps = reader.ReadInt32(), total = reader.ReadInt32();
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384 || mipmaps <= 0 || total <= 0 || !Enum.IsDefined((PixelFormat)format)) throw new EndOfStreamException();
        if (total > 1 << 28) throw new EndOfStreamException();
        var p = (byte*)NativeMemory.Alloc((nuint)total);
        try
        {
            reader.BaseStream.ReadExactly(new Span<byte>(p, total));
            return new Image { Data = p, Width = w, Height = h, Mipmaps = mipmaps, Format = (PixelFormat)format };
        }
        catch
        {
            NativeMemory.Free(p);
            throw;
        }
    }

    /// <summary>Uploads an image <see cref="ReadImage"/> made, mipmaps and all, and frees its memory.</summary>
    public static unsafe Texture2D Upload(Image image)
    {
        try
        {
            var tex = Raylib.LoadTextureFromImage(image);
            if (tex.Id == 0) throw new EndOfStreamException();
            return tex;
        }
        finally
        {
            NativeMemory.Free(image.Data);
        }
    }

    /// <summary>Writes the file whole or not at all (temp file, then rename); a failure only costs the next start its speed.</summary>
    public static void Save(string path, string key, Action<BinaryWriter> write)
    {
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(key);
                write(writer);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Flagflow.Engine.Log.Warn($"Cannot keep the baked pictures in {path}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
