namespace Korvane.Engine;

public enum LogLevel { Debug, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// One logger per engine. Lines are kept in memory so tests and the run report can read them;
/// they are also echoed to an optional sink (stderr in the app).
/// </summary>
public sealed class Logger
{
    readonly List<LogLine> _lines = new();
    readonly object _gate = new();
    public Func<int>? FrameSource;

    /// <summary>Where lines are echoed as they arrive; null keeps them silent.</summary>
    public Action<LogLine>? Sink;

    /// <summary>Lines beyond this are dropped from memory (the count still grows) so a long run can't fill RAM.</summary>
    public int MaxKeptLines = 100_000;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void Error(string text) => Write(LogLevel.Error, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        lock (_gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            if (_lines.Count < MaxKeptLines) _lines.Add(line);
        }
        Sink?.Invoke(line);
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public List<LogLine> Lines
    {
        get { lock (_gate) return new List<LogLine>(_lines); }
    }

    /// <summary>Copies the newest kept lines into <paramref name="buffer"/>, oldest first; returns how many (no allocation).</summary>
    public int CopyLast(LogLine[] buffer)
    {
        lock (_gate)
        {
            int n = Math.Min(buffer.Length, _lines.Count);
            _lines.CopyTo(_lines.Count - n, buffer, 0, n);
            return n;
        }
    }

    public List<string> Texts(LogLevel level)
    {
        var result = new List<string>();
        lock (_gate)
            foreach (var l in _lines)
                if (l.Level == level) result.Add(l.Text);
        return result;
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
            foreach (var l in _lines)
                if ((level == null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal))
                    return true;
        return false;
    }

    public void Clear()
    {
        lock (_gate) { _lines.Clear(); ErrorCount = 0; WarningCount = 0; }
    }
}
