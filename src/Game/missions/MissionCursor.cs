using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>
/// On the keyboard and mouse the cursor is locked for mouse look, so a panel that wants a click (the briefing,
/// the save-me ring) frees it and holds the look still while it shows, and locks it again when it goes. The
/// touch controls need none of this.
/// </summary>
public static class MissionCursor
{
    public static void Refresh(Behaviour from)
    {
        if (from.Engine == null) return;
        if (from.FindWithTag("Input")?.GetComponent<InputController>() is not DesktopInputController desktop) return;
        var gm = M_GameManager.mee;
        var game = gm?.gameManager;
        // Stopping and finishing free the cursor themselves; leave those to the game manager.
        if (game != null && (game.IsGameStopped || game.IsGameFinished)) return;
        bool panel = gm != null && (gm.dialogController?.SceneObject.ActiveInHierarchy == true
                                    || gm.preLevelFail?.SceneObject.ActiveInHierarchy == true);
        desktop.IsVariablesUpdating = !panel;
        if (!desktop.IsLockCursor) return;
        if (panel) desktop.UnlockCursor();
        else desktop.LockCursor();
    }
}
