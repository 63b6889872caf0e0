using System.Globalization;
using System.Text;

namespace Flagflow.Desktop;

/// <summary>
/// The game's log on disk, for players and their bug reports: every start appends to flagflow.log, and a file
/// grown past <see cref="MaxBytes"/> is moved aside (flagflow.1.log, flagflow.2.log), the oldest dropped, so
/// the folder never holds more than a few megabytes. Writing it never stops the game: a log that cannot be
/// written is given up and the console keeps the lines.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "flagflow.log";
    public const long DefaultMaxBytes = 1 << 20;
    /// <summary>Files kept: the current one and the ones moved aside before it.</summary>
    public const int DefaultKept = 3;

    private readonly object _gate = new();
    private readonly string _folder;
    private readonly long _maxBytes;
    private readonly int _kept;
    private FileStream? _stream;

    private LogFile(string folder, long maxBytes, int kept)
    {
        _folder = folder;
        _maxBytes = maxBytes;
        _kept = kept;
        Path = System.IO.Path.Combine(folder, FileName);
    }

    /// <summary>The file being written.</summary>
    public string Path { get; }

    /// <summary>Opens (or starts) the log in <paramref name="folder"/>; null when there is no folder or it cannot be written.</summary>
    public static LogFile? Open(string? folder, long maxBytes = DefaultMaxBytes, int kept = DefaultKept)
    {
        if (folder is null) return null;
        var log = new LogFile(folder, Math.Max(256, maxBytes), Math.Max(1, kept));
        try
        {
            Directory.CreateDirectory(folder);
            log.OpenStream();
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"Flagflow: cannot write the log in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>Appends one line (or a block of lines, such as a stack), stamped with the time.</summary>
    public void Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {text}\n"));
        lock (_gate)
        {
            if (_stream is null) return;
            try
            {
                if (_stream.Length > 0 && _stream.Length + bytes.Length > _maxBytes) Rotate();
                _stream.Write(bytes);
                _stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a removed folder: the console still has the lines.
                _stream?.Dispose();
                _stream = null;
            }
        }
    }

    /// <summary>A writer that prints to <paramref name="console"/> and puts every line it is given in the log too.</summary>
    public TextWriter Echo(TextWriter console) => new EchoWriter(this, console);

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private void OpenStream()
    {
        // Shared, so a second copy refused at start can still say so here, and the file may be read while the game runs.
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (_stream.Length >= _maxBytes) Rotate();
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        try
        {
            File.Delete(Aside(_kept - 1));
            for (int i = _kept - 2; i >= 1; i--)
                if (File.Exists(Aside(i))) File.Move(Aside(i), Aside(i + 1), overwrite: true);
            if (_kept > 1) File.Move(Path, Aside(1), overwrite: true);
            else File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy holds a file open (Windows): go on in the current one rather than lose lines.
        }
        _stream = new FileStream(Path, _kept > 1 && File.Exists(Path) ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (_stream.Length >= _maxBytes) _stream.SetLength(0);
    }

    private string Aside(int n) => System.IO.Path.Combine(_folder, $"flagflow.{n}.log");

    private sealed class EchoWriter(LogFile log, TextWriter console) : TextWriter
    {
        private readonly StringBuilder _line = new();

        public override Encoding Encoding => console.Encoding;

        public override void Write(char value)
        {
            console.Write(value);
            if (value == '\n') Flush();
            else if (value != '\r') _line.Append(value);
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            foreach (var c in value) Write(c);
        }

        public override void WriteLine(string? value)
        {
            Write(value);
            Write('\n');
        }

        public override void Flush()
        {
            if (_line.Length > 0) log.Write(_line.ToString());
            _line.Clear();
            console.Flush();
        }
    }
}
