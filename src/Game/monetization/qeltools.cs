using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// Sharing on the desktop: there is no system share sheet, so the share text (with its link) goes to the
/// clipboard and a toast says so; a social site's share page opens through the platform's address rules.
/// </summary>
public static class qeltools
{
    public const string CopiedToast = "Invite copied to the clipboard: paste it to your friends!";
    public const string NotCopiedToast = "Could not copy the invite.";

    public static void Share2020(string message, string tittle)
    {
        var engine = EngineContext.Current;
        if (engine == null) return;
        // The title heads the text, as a share sheet would show it.
        string text = string.IsNullOrEmpty(tittle) ? message : tittle + "\n" + message;
        bool ok = Clipboard.Of(engine).SetText(text);
        if (!ok) engine.Log.Error("qeltools: the clipboard refused the share text.");
        AdManager.ShowToast(ok ? CopiedToast : NotCopiedToast);
    }

    /// <summary>Opens <paramref name="site"/>'s share page with the message; only the sites the game knows.</summary>
    public static bool OpenSharePage(string site, string message)
    {
        var engine = EngineContext.Current;
        if (engine == null) return false;
        if (!GameAddresses.SharePages.TryGetValue(site, out var page))
        {
            engine.Log.Error("qeltools: no share page for '" + LogText.Quote(site, 40) + "'.");
            return false;
        }
        return Platform.Of(engine).OpenAddress(page + Uri.EscapeDataString(message));
    }
}
