using System.Collections.Concurrent;
using System.Globalization;

namespace Tidewrack.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// Plain-line log of one runtime. Lines go to standard error, to an optional file, and to a short
/// in-memory history that tests and the debug overlay read. Safe to call from any thread.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int HistoryLimit = 2000;
    private readonly ConcurrentQueue<LogLine> _history = new();
    private readonly Lock _fileLock = new();
    private StreamWriter? _file;

    public GameLog(string? prefix = null, bool toStandardError = true)
    {
        Prefix = prefix;
        ToStandardError = toStandardError;
    }

    /// <summary>Shown before every line on standard error, to tell several runtimes of one process apart.</summary>
    public string? Prefix { get; }

    public bool ToStandardError { get; set; }

    public IEnumerable<LogLine> History => _history;

    public event Action<LogLine>? LineWritten;

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (_fileLock)
        {
            _file?.Dispose();
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        _history.Enqueue(line);
        while (_history.Count > HistoryLimit && _history.TryDequeue(out _))
        {
        }

        var shown = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        if (ToStandardError)
        {
            Console.Error.WriteLine(Prefix is null ? shown : $"[{Prefix}] {shown}");
        }

        lock (_fileLock)
        {
            _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {shown}"));
        }

        LineWritten?.Invoke(line);
    }

    /// <summary>True when a line containing <paramref name="text"/> was written at the given level or above.</summary>
    public bool Contains(string text, LogLevel atLeast = LogLevel.Info) =>
        _history.Any(l => l.Level >= atLeast && l.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        lock (_fileLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
