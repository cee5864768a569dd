using Korvane.Engine;

namespace Korvane.Game.Monetization;

/// <summary>
/// The desktop's share action: whatever the game shares (the share page, the invite) goes to the clipboard with
/// a toast, through <see cref="qeltools.Share2020"/>. Lives on the run-long store object.
/// </summary>
public class ClipboardShare : Behaviour
{
    protected override void OnCreated() => AdManager.ShareRequested += qeltools.Share2020;
    protected override void OnDestroyed() => AdManager.ShareRequested -= qeltools.Share2020;
}
