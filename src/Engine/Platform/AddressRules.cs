using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Which addresses the game may hand to the system: http and https pages, and the store's "market" links,
/// which become the store's web page. Everything else (file:, javascript:, intent:, custom schemes) is refused,
/// as is any address with blanks or control characters, so nothing the game was given can start a program.
/// </summary>
public static class AddressRules
{
    public const int MaxLength = 4096;

    /// <summary>The address to open, or null with the reason it is refused.</summary>
    public static Uri? Prepare(string? address, string storeWebPage, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(address)) { reason = "the address is empty"; return null; }
        if (address.Length > MaxLength) { reason = "the address is too long"; return null; }
        foreach (char c in address)
            if (c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "the address contains blanks or control characters";
                return null;
            }

        int colon = address.IndexOf(':');
        string scheme = colon > 0 ? address[..colon].ToLowerInvariant() : "";
        switch (scheme)
        {
            case "http":
            case "https":
                return Web(address, out reason);
            case "market":
                return Market(address[(colon + 1)..], storeWebPage, out reason);
            default:
                reason = "only http, https and market addresses are opened";
                return null;
        }
    }

    static Uri? Web(string address, out string reason)
    {
        reason = "";
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host))
        {
            reason = "it is not a valid web address";
            return null;
        }
        return uri;
    }

    /// <summary>"market://details?id=X" → the store web page + "details?id=X".</summary>
    static Uri? Market(string rest, string storeWebPage, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(storeWebPage))
        {
            reason = "no store web page is set";
            return null;
        }
        if (!Uri.TryCreate(storeWebPage, UriKind.Absolute, out var store) || store.Scheme != Uri.UriSchemeHttps)
        {
            reason = "the store web page setting is not an https address";
            return null;
        }
        rest = rest.TrimStart('/');
        if (rest.Length == 0 || rest.StartsWith('?'))
        {
            reason = "the market link names no page";
            return null;
        }
        string basePage = store.AbsoluteUri.EndsWith('/') ? store.AbsoluteUri : store.AbsoluteUri + "/";
        if (!Uri.TryCreate(basePage + rest, UriKind.Absolute, out var uri) ||
            uri.Scheme != Uri.UriSchemeHttps || uri.Host != store.Host ||
            !uri.AbsolutePath.StartsWith(new Uri(basePage).AbsolutePath, StringComparison.Ordinal))
        {
            reason = "the market link does not lead to a store page";
            return null;
        }
        return uri;
    }

    /// <summary>A short, single-line form of an address for log lines.</summary>
    public static string Printable(string? address)
    {
        if (address == null) return "(null)";
        var sb = new StringBuilder(Math.Min(address.Length, 120));
        foreach (char c in address)
        {
            if (sb.Length >= 120) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? '?' : c); // the line separators end a log line too
        }
        return sb.ToString();
    }
}
