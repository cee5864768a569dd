namespace Korvane.Engine;

/// <summary>
/// What a video player may be pointed at, and how the decoder is told: a local regular file (a path or a
/// file:// link) or an http/https link. Everything else (other schemes, the decoder's own protocol names such
/// as "concat:" or "pipe:", blanks and control characters) is refused, so an address from outside can only
/// name a video, never make the decoder read or run something else.
/// </summary>
public readonly record struct VideoSource(string Input, bool IsNetwork, string Display)
{
    public const int MaxLength = 4096;

    /// <summary>The decoder's protocols allowed for this source.</summary>
    public string Protocols => IsNetwork ? "http,https,tcp,tls" : "file";

    /// <summary>The source for <paramref name="address"/>, or null with the reason it is refused.</summary>
    public static VideoSource? Parse(string? address, string baseFolder, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "the video address is empty"; return null; }
        if (address.Length > MaxLength) { reason = "the video address is too long"; return null; }
        foreach (char c in address)
            if (char.IsControl(c)) { reason = "the video address contains control characters"; return null; }

        string shown = LogText.Quote(address, 120);
        if (address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            if (address.Contains(' ') || !Uri.TryCreate(address, UriKind.Absolute, out var web)
                || (web.Scheme != Uri.UriSchemeHttp && web.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(web.Host))
            {
                reason = $"'{shown}' is not a valid web address";
                return null;
            }
            return new VideoSource(web.AbsoluteUri, true, shown);
        }

        string path;
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var file) || !file.IsFile || !string.IsNullOrEmpty(file.Host) && file.Host != "localhost")
            {
                reason = $"'{shown}' is not a local file link";
                return null;
            }
            path = file.LocalPath;
        }
        else
        {
            // A scheme we do not play ("rtmp:", "ftp:"...) or a decoder protocol name; a drive letter is a path.
            int colon = address.IndexOf(':');
            if (colon > 1 && !address[..colon].Contains('/') && !address[..colon].Contains('\\'))
            {
                reason = $"'{shown}' is neither a file nor an http or https link";
                return null;
            }
            path = address;
        }

        try
        {
            path = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(baseFolder, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = $"'{shown}' is not a valid path";
            return null;
        }
        switch (RegularFile.Kind(path))
        {
            case RegularFile.FileKind.Regular: break;
            case RegularFile.FileKind.Absent:
                reason = $"the video file '{shown}' does not exist";
                return null;
            default:
                reason = $"'{shown}' is not a regular file";
                return null;
        }
        // "file:" keeps a name like "-x" or "a:b" from being read as an option or a protocol.
        return new VideoSource("file:" + path, false, shown);
    }
}
