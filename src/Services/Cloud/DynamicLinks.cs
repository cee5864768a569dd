using System.Collections.Concurrent;
using Korvane.Engine;

namespace Korvane.Services;

/// <summary>
/// Links that open the game: one from the command line (<c>--link URL</c>) and any written into
/// "dynamic-link.txt" in the data folder while the game runs (the file is read and removed). Each arrives on the
/// main thread through <see cref="DynamicLinkReceived"/>; a link that comes before anyone listens waits.
/// </summary>
public sealed class DynamicLinks
{
    public const string DropFileName = "dynamic-link.txt";
    public const int MaxLength = 2048;

    readonly ConcurrentQueue<string> _arrived = new();
    readonly Logger _log;
    readonly string _dropPath;
    readonly TimeSpan _pollInterval;
    DateTime _nextPoll = DateTime.MinValue;
    Action<string>? _handlers;

    public DynamicLinks(string dataFolder, TimeSpan pollInterval, Logger log)
    {
        _dropPath = Path.Combine(dataFolder, DropFileName);
        _pollInterval = pollInterval;
        _log = log;
    }

    /// <summary>Raised on the main thread with the link's full text as received.</summary>
    public event Action<string>? DynamicLinkReceived
    {
        add => _handlers += value;
        remove => _handlers -= value;
    }

    /// <summary>A link from outside (the command line); refused with an error line when it is not one line of text.</summary>
    public bool Offer(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > MaxLength)
        {
            _log.Error($"DynamicLinks: a link must be 1-{MaxLength} characters; ignored.");
            return false;
        }
        foreach (char c in link)
            if (char.IsControl(c))
            {
                _log.Error($"DynamicLinks: the link '{AddressRules.Printable(link)}' holds control characters; ignored.");
                return false;
            }
        _arrived.Enqueue(link);
        return true;
    }

    /// <summary>Called once a frame: delivers waiting links and, now and then, looks for a dropped file.</summary>
    public void Pump()
    {
        var now = DateTime.UtcNow;
        if (now >= _nextPoll)
        {
            _nextPoll = now + _pollInterval;
            if (File.Exists(_dropPath)) ReadDropped();
        }
        if (_handlers == null) return;
        while (_arrived.TryDequeue(out var link)) _handlers?.Invoke(link);
    }

    void ReadDropped()
    {
        try
        {
            var info = new FileInfo(_dropPath);
            string text = info.Length <= MaxLength * 4 ? File.ReadAllText(_dropPath).Trim() : "";
            File.Delete(_dropPath);
            if (text.Length == 0) { _log.Error($"DynamicLinks: '{_dropPath}' was empty or too large; ignored."); return; }
            Offer(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still being written, most likely: the next look gets it.
            _log.Debug($"DynamicLinks: can't read '{_dropPath}' yet ({ex.Message}).");
        }
    }
}
