/*
 * Makes the widgets and scene pieces that the screens put together, each method building a small
 * tree of objects and returning the object or component its caller needs. Canvas pieces attach
 * themselves to the canvas passed in, while Camera, Sun and a Block without a parent come back
 * loose and must be added to the scene by the caller. Pieces that start hidden are switched off
 * last, after their components and references are set.
 */
using System.Numerics;
using Korvane.Content.Audio;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Scenes;

/// <summary>The pieces every screen shares: toast, message pop-up, instruction strip, loading cover, sounds, colours.</summary>
public static class ScreenKit
{
    /// <summary>
    /// Slightly see-through, with an alpha of 0.9; a panel that must hide what is behind it needs
    /// its own copy with alpha 1, as the menu's settings page makes.
    /// </summary>
    public static readonly Color Panel = new(0.07f, 0.09f, 0.13f, 0.9f);
    public static readonly Color Blue = new(0.2f, 0.45f, 0.85f);
    public static readonly Color Accent = MenuPages.Accent;
    public static readonly Color Green = new(0.22f, 0.68f, 0.32f);
    public static readonly Color Red = new(0.82f, 0.22f, 0.18f);
    public static readonly Color Dark = new(0.05f, 0.06f, 0.09f, 1f);

    /// <summary>The engine's mixer: every screen's music goes through its "MusicVol" level.</summary>
    public static AudioMixer MusicMixer(Scene scene) => GameMixer.Register(scene.Engine);
    /// <summary>
    /// May be null. AddSound accepts that and then leaves the manager's Master as it is.
    /// </summary>
    public static AudioMixerGroup? MusicGroup(Scene scene) => GameMixer.Group(scene.Engine, GameMixer.Music);

    /// <summary>A toast strip near the bottom of the canvas.</summary>
    public static Toast AddToast(SceneObject canvas)
    {
        // Anchored to the bottom centre, and not a pointer target, so it doesn't take clicks from
        // buttons beneath it.
        var back = Ui.Image(canvas, "Toast", new Vector2(0, 120), new Vector2(640, 56), new Color(0, 0, 0, 0.78f), new Vector2(0.5f, 0));
        back.PointerTarget = false;
        var text = Ui.Text(back.SceneObject, "Text", "", Vector2.Zero, new Vector2(620, 56), 22, Color.White);
        return back.SceneObject.AddComponent(new Toast { toastTxt = text });
    }

    /// <summary>
    /// The Popup component sits on a holder that stays active, and only the box inside is hidden.
    /// On the box itself it would be switched off together with what it has to show.
    /// </summary>
    public static Popup AddPopup(SceneObject canvas)
    {
        var holder = Ui.Element(canvas, "PopupHolder", Vector2.Zero, Vector2.Zero);
        holder.Fill();
        var box = Ui.Image(holder.SceneObject, "Popup", Vector2.Zero, new Vector2(520, 300), Panel);
        var title = Ui.Text(box.SceneObject, "Title", "", new Vector2(0, 100), new Vector2(480, 50), 32, Color.White);
        title.Bold = true;
        var info = Ui.Text(box.SceneObject, "Info", "", new Vector2(0, 10), new Vector2(460, 110), 22, Color.White);
        var ok = Ui.Button(box.SceneObject, "OK", "OK", new Vector2(0, -100), new Vector2(200, 56), Accent);
        // Placed on the box, so it is active only while the box is shown.
        box.SceneObject.AddComponent(new FreePointerWhileShown());
        var p = holder.SceneObject.AddComponent(new Popup { popUpObj = box.SceneObject, titleText = title, InfoText = info, OkButton = ok });
        box.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Built like the pop-up: the component is on the active holder, the strip inside starts
    /// hidden. The offset y is measured from the top edge, so a negative value moves the strip
    /// down.
    /// </summary>
    public static InstructionPanel AddInstruction(SceneObject canvas, float y = -70)
    {
        var holder = Ui.Element(canvas, "InstructionHolder", Vector2.Zero, Vector2.Zero);
        holder.Fill();
        var strip = Ui.Image(holder.SceneObject, "Instruction", new Vector2(0, y), new Vector2(760, 54), new Color(0, 0, 0, 0.6f), new Vector2(0.5f, 1));
        strip.PointerTarget = false;
        var text = Ui.Text(strip.SceneObject, "Text", "", Vector2.Zero, new Vector2(740, 54), 24, Color.White);
        text.Bold = true;
        var panel = holder.SceneObject.AddComponent(new InstructionPanel { instructionObj = strip.SceneObject, InstructionText = text });
        strip.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>The full-screen cover shown before a scene change, with the loading bar and percent.</summary>
    public static SceneObject AddFadeCover(SceneObject canvas, out UiSlider bar, out UiText percent)
    {
        var cover = MenuPages.LoadingPanel(canvas, "FadeImage", out bar, out percent);
        cover.AddComponent(new FadeImage());
        // Bar and percent are handed out because the cover starts inactive; the caller keeps them,
        // and the returned cover, to show progress later.
        cover.SetActive(false);
        return cover;
    }

    /// <summary>A coin counter at the top right.</summary>
    public static UiText AddCoins(SceneObject parent, string name = "Coins")
    {
        var back = Ui.Image(parent, name, new Vector2(-130, -40), new Vector2(220, 50), new Color(0, 0, 0, 0.6f), new Vector2(1, 1));
        back.PointerTarget = false;
        var coin = Ui.Image(back.SceneObject, "Coin", new Vector2(-80, 0), new Vector2(30, 30), new Color(1f, 0.8f, 0.2f));
        coin.PointerTarget = false;
        // Left-aligned from x = -60, just right of the coin, which ends at -65, so a growing
        // number extends to the right and doesn't run over it.
        var t = Ui.Text(back.SceneObject, "Balance", "0", new Vector2(20, 0), new Vector2(160, 50), 28, Color.White, TextAnchor.MiddleLeft);
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// The type constraint lets this serve each screen's own sound manager class without a cast.
    /// </summary>
    public static void AddSound<T>(SoundManagerFamily<T> sm, string name, string clip, float volume, bool loop = false,
                                   AudioMixerGroup? output = null) where T : SoundManagerFamily<T>
    {
        sm.sounds.Add(new sound { name = name, clip = SoundBank.Get(clip), volume = volume, pitch = 1f, loop = loop });
        // The output belongs to the manager, not to the single sound: the first one given stays,
        // and later ones are ignored once Master is set.
        if (output != null) sm.Master ??= output;
    }

    /// <summary>A screen camera that clears to a colour.</summary>
    public static SceneObject Camera(string name, Color background)
    {
        var cam = new SceneObject(name) { Tag = "MainCamera" };
        cam.AddComponent(new Camera { IsMain = true, FieldOfView = 50f, Clear = ClearKind.SolidColor, Background = background });
        return cam;
    }

    public static SceneObject Sun(float pitch = 50f, float yaw = -30f, float intensity = 1f)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Transform.FromEuler(pitch, yaw, 0f);
        sun.AddComponent(new Light { Kind = LightKind.Directional, Intensity = intensity });
        return sun;
    }

    /// <summary>A static box with a collider (walls, floors, furniture).</summary>
    public static SceneObject Block(SceneObject? parent, string name, Vector3 center, Vector3 size, Material material, bool collide = true)
    {
        // Both the mesh and the collider are unit boxes sized by the object's scale, so they match
        // for any size. The centre is local to the parent, and without a parent it is the world
        // position. Pass collide: false for thin decoration that shouldn't stop the hero.
        var o = new SceneObject(name, parent) { IsStatic = true };
        o.Transform.LocalPosition = center;
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(Mesh.Box, material));
        if (collide) o.AddComponent(new BoxCollider(Vector3.One));
        return o;
    }
}
