/*
 * Builds the key-binding and display pages that open from the settings page. Add puts two opening
 * buttons on the settings page, builds each page through Page and its own filler method, and ties
 * button, page and Back together with a SettingsSubPage on the parent. Both pages are returned
 * switched off, inside a Parts record, so that the caller can hand them to its own navigation.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>The key bindings and display pages of the settings, and the two buttons on the settings page that open them.</summary>
public static class SettingsSubPages
{
    static readonly Color Track = new(0.2f, 0.22f, 0.26f);
    /// <summary>
    /// Row and Button are colours in this class, not controls.
    /// </summary>
    static readonly Color Row = new(0.16f, 0.19f, 0.25f);
    static readonly Color Button = new(0.2f, 0.45f, 0.85f);
    static readonly Color Warning = new(1f, 0.78f, 0.3f);

    public sealed record Parts(SceneObject KeysPage, SceneObject DisplayPage, KeyBindingsPage Keys, DisplaySettingsPage Display);

    /// <summary>
    /// Puts "Key bindings" and "Display" on <paramref name="settingsPage"/> at <paramref name="buttons"/> (side by side)
    /// and their pages, hidden, on <paramref name="parent"/>, each the size of the settings page.
    /// </summary>
    public static Parts Add(SceneObject parent, SceneObject settingsPage, Vector2 buttons, Vector2 pageSize, Color panel, AudioSource? click)
    {
        // Buttons 200 wide at 105 to either side of the given point leave a gap of 10 between
        // them.
        var keysButton = Ui.Button(settingsPage, "KeyBindingsButton", "Key bindings", buttons + new Vector2(-105, 0), new Vector2(200, 44), Button);
        var displayButton = Ui.Button(settingsPage, "DisplayButton", "Display", buttons + new Vector2(105, 0), new Vector2(200, 44), Button);

        var keysPage = Page(parent, "KeyBindingsPanel", "KEY BINDINGS", pageSize, panel);
        var keys = KeysPage(keysPage, pageSize, click);
        // Bottom right, because Reset takes the bottom left: on a 1000×620 page they are at (350,
        // -265) and (-350, -265).
        var keysBack = Ui.Button(keysPage, "Back", "Back", new Vector2(pageSize.X / 2 - 150, -pageSize.Y / 2 + 45), new Vector2(220, 50), Button);
        // Placed on the parent because the page itself is inactive until it is opened.
        parent.AddComponent(new SettingsSubPage { settingsPage = settingsPage, subPage = keysPage, openButton = keysButton, backButton = keysBack });

        var displayPage = Page(parent, "DisplayPanel", "DISPLAY", pageSize, panel);
        var display = DisplayPage(displayPage, click);
        var displayBack = Ui.Button(displayPage, "Back", "Back", new Vector2(0, -pageSize.Y / 2 + 45), new Vector2(220, 50), Button);
        parent.AddComponent(new SettingsSubPage { settingsPage = settingsPage, subPage = displayPage, openButton = displayButton, backButton = displayBack });

        keysPage.SetActive(false);
        displayPage.SetActive(false);
        return new Parts(keysPage, displayPage, keys, display);
    }

    static SceneObject Page(SceneObject parent, string name, string title, Vector2 size, Color panel)
    {
        var p = Ui.Image(parent, name, Vector2.Zero, size, panel);
        Ui.Text(p.SceneObject, "Title", title, new Vector2(0, size.Y / 2 - 40), new Vector2(size.X, 50), 34, Color.White).Bold = true;
        return p.SceneObject;
    }

    /// <summary>Every action's row in three columns, the warning line, and Reset.</summary>
    static KeyBindingsPage KeysPage(SceneObject page, Vector2 size, AudioSource? click)
    {
        var k = new KeyBindingsPage { click = click };
        const int perColumn = 10;
        // On a 1000×620 page a column is about 313 wide, the first row is at y 215 and the tenth
        // at -145.
        float colW = (size.X - 60) / 3f, top = size.Y / 2 - 95, step = 40f;
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            // Fills a column downwards before starting the next: action 13 goes to column 1, row
            // 3, at (0, 95). Three columns hold 30 actions; a 31st would land at x 627, beyond the
            // page's edge at 500.
            int col = i / perColumn, row = i % perColumn;
            var pos = new Vector2(-colW + col * colW, top - row * step);
            // The cast relies on the actions being numbered from 0 without gaps.
            var b = Ui.Button(page, ((GameAction)i).ToString(), KeyBindings.Label((GameAction)i), pos, new Vector2(colW - 14, 34), Row);
            var label = b.SceneObject.GetComponentInChildren<UiText>()!;
            label.FontSize = 17;
            // A row's index is its action's number, so the order of adding matters.
            k.rows.Add(b);
        }
        // One step below the tenth row, at y -191 on a 620-high page, which is clear of the
        // buttons at the bottom.
        k.warning = Ui.Text(page, "Warning", "", new Vector2(0, top - perColumn * step - 6), new Vector2(size.X - 40, 30), 19, Warning);
        k.warning.PointerTarget = false;
        k.resetButton = Ui.Button(page, "ResetKeys", "Reset to defaults", new Vector2(-size.X / 2 + 150, -size.Y / 2 + 45), new Vector2(240, 50), Track);
        return page.AddComponent(k);
    }

    static DisplaySettingsPage DisplayPage(SceneObject page, AudioSource? click)
    {
        var d = new DisplaySettingsPage { click = click };
        var size = new Vector2(460, 46);
        d.windowMode = Ui.Button(page, "WindowMode", "Window", new Vector2(0, 150), size, Track);
        d.resolution = Ui.Button(page, "Resolution", "Resolution", new Vector2(0, 85), size, Track);
        d.frameRateCap = Ui.Button(page, "FrameRateCap", "Frame-rate cap", new Vector2(0, 20), size, Track);
        d.vsync = Ui.Toggle(page, "VSync", "Vertical sync (vsync)", new Vector2(-130, -45), 30, true, Track, MenuPages.Accent);
        var label = d.vsync.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiRect>();
        // The long label needs more room. Its centre is moved by half its width, 150, plus three
        // quarters of the box's size, 22.5.
        if (label != null) { label.Size = new Vector2(300, 30); label.AnchoredPosition = new Vector2(30 * 0.75f + 150f, 0); }
        foreach (var b in new[] { d.windowMode, d.resolution, d.frameRateCap }) b.SceneObject.GetComponentInChildren<UiText>()!.FontSize = 20;
        // Added last, so the component joins the page with all its controls already set.
        return page.AddComponent(d);
    }
}
