using System.Runtime.InteropServices;

namespace Flagflow.Engine.Storage;

/// <summary>
/// The two file questions the runtime library cannot answer without opening the file: what kind of file a
/// path names (opening a FIFO to look blocks), and flushing a folder so a rename in it survives a power cut.
/// Both go straight to the C library on Linux and macOS.
/// </summary>
internal static partial class NativeFiles
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000;
    private const int NoSuchFile = 2;

    /// <summary>What <paramref name="path"/> names, following symbolic links (a link to a device is a device).</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows()) return KindFromAttributes(path);
        try
        {
            int mode = ModeOf(path, out int error);
            if (mode < 0) return error == NoSuchFile || !Path.Exists(path) ? FileKind.Missing : FileKind.Special;
            return (mode & ModeMask) switch
            {
                ModeRegular => FileKind.Regular,
                ModeDirectory => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return KindFromAttributes(path);
        }
    }

    /// <summary>Makes the folder's entries durable (the rename that just landed in it). Best effort: a folder that cannot be opened is left.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Open(folder, 0);
            if (fd < 0) return;
            FSync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static FileKind KindFromAttributes(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    private static unsafe int ModeOf(string path, out int error)
    {
        // Big enough for every layout below; only the mode is read.
        byte* buffer = stackalloc byte[512];
        int rc;
        int offset;
        if (OperatingSystem.IsMacOS())
        {
            // struct stat with 64-bit inodes: dev_t (4 bytes), then the 16-bit mode.
            rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStat64(path, buffer) : MacStat(path, buffer);
            offset = 4;
        }
        else
        {
            // struct statx has one layout on every Linux architecture: the 16-bit mode sits at byte 28.
            rc = Statx(AtFdCwd, path, 0, StatxType, buffer);
            offset = 28;
        }
        if (rc != 0) { error = Marshal.GetLastPInvokeError(); return -1; }
        error = 0;
        return *(ushort*)(buffer + offset);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStat(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStat64(string path, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
