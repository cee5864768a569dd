using System.Numerics;
using Korvane.Content.Characters;
using Korvane.Engine;

namespace Korvane.Content.Weapons;

/// <summary>Arms the hero of the gameplay rig: guns in their slots, the grenade, and the weapon HUD.</summary>
public static class HeroArsenal
{
    /// <summary>Slots 0 to 4 follow the gun shop's indices (key 1 is the AK...). The hero carries the guns the player
    /// owns and the one chosen in the shop; the other slots stay free for guns found in the street.</summary>
    public static void Arm(Scene scene, SceneObject hero, PlayerBehaviour player, SceneObject hud, bool touch = false)
    {
        var body = hero.GetComponent<CharacterBody>()!;
        // Sway and bob move the guns while scoping; the guns sit in the hand below them.
        var aim = new SceneObject("WeaponAim", body.Grip.SceneObject);
        aim.AddComponent(new HeldGunAim { hero = player });
        var sway = new SceneObject("WeaponSway", aim);
        sway.AddComponent(new WeaponSway());
        var bob = new SceneObject("WeaponBob", sway);
        bob.AddComponent(new HeadBob());

        var ws = player.weaponSettings;
        ws.maxWeaponCount = GunCatalog.Count;
        ws.AllWeapons = new PlayerWeapon?[GunCatalog.Count];
        int chosen = GunSelections.Gunindex;
        for (int i = 0; i < GunCatalog.Count; i++)
        {
            if (i != chosen && !Owns(i)) continue;
            var gun = GunCatalog.Build(i, WeaponTemplates.Bullet);
            gun.Transform.SetParent(bob.Transform, false);
            gun.SetActive(false); // shown by the change clip once drawn
            var w = gun.GetComponent<PlayerWeapon>()!;
            w.Validate(scene.Engine.Log);
            gun.GetComponent<WeaponPickUp>()!.parentBone = bob.Transform;
            ws.AllWeapons[i] = w;
        }

        var hand = body.Bone(HumanBones.HandR);
        var hold = new SceneObject("GrenadeHold", hand.SceneObject);
        hold.Transform.LocalPosition = new Vector3(0, -0.09f, 0.03f);
        ws.GrenadeTemplate = WeaponTemplates.Grenade;
        WeaponTemplates.Grenade.Build().GetComponent<PlayerGrenade>()!.Validate(scene.Engine.Log);
        ws.GrenadePosition = hold.Transform;
        ws.GrenadeArmParent = hand;

        BuildHud(scene, hero, hud, ws, touch || (scene.Engine.Services.Get<LaunchSettings>()?.Touch ?? false));
        BuildScope(hud, player);
    }

    /// <summary>A dark frame round a square window with a thin reticle: the view through the scope.</summary>
    static void BuildScope(SceneObject hud, PlayerBehaviour player)
    {
        var frame = Ui.Element(hud, "Scope", Vector2.Zero, Vector2.Zero);
        frame.Fill();
        var dark = new Color(0.02f, 0.02f, 0.03f, 0.96f);
        const float half = 230f;
        void Img(string name, Vector2 at, Vector2 size, Color c) => Ui.Image(frame.SceneObject, name, at, size, c).PointerTarget = false;
        Img("Top", new Vector2(0, half + 400), new Vector2(3000, 800), dark);
        Img("Bottom", new Vector2(0, -half - 400), new Vector2(3000, 800), dark);
        Img("Left", new Vector2(-half - 800, 0), new Vector2(1600, 2 * half), dark);
        Img("Right", new Vector2(half + 800, 0), new Vector2(1600, 2 * half), dark);
        // Corners of the window, to round it a little.
        foreach (var (x, y) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
            for (int k = 0; k < 3; k++)
            {
                float s = 70f - k * 22f;
                Img("Corner", new Vector2(x * (half - s / 2f), y * (half - (k * 22f + 11f))), new Vector2(s, 22f), dark);
            }
        var line = new Color(0.05f, 0.05f, 0.05f, 0.9f);
        Img("H", Vector2.Zero, new Vector2(2 * half, 2), line);
        Img("V", Vector2.Zero, new Vector2(2, 2 * half), line);
        Img("HThick", new Vector2(-half * 0.7f, 0), new Vector2(half * 0.6f, 6), line);
        Img("HThick", new Vector2(half * 0.7f, 0), new Vector2(half * 0.6f, 6), line);
        Img("VThick", new Vector2(0, -half * 0.7f), new Vector2(6, half * 0.6f), line);
        Img("Dot", Vector2.Zero, new Vector2(5, 5), new Color(0.9f, 0.1f, 0.1f, 0.95f));
        hud.AddComponent(new ScopeOverlay { hero = player, overlay = frame.SceneObject });
        frame.SceneObject.SetActive(false);
    }

    /// <summary>Whether the player owns a gun; without a preference store only the chosen gun is carried.</summary>
    static bool Owns(int gunIndex) => Preferences.TryCurrent != null && GunProgress.IsOwned(gunIndex);

    static readonly Color White = new(1f, 1f, 1f, 0.9f);
    static readonly Color Red = new(1f, 0.2f, 0.15f, 0.95f);
    static readonly Color Orange = new(1f, 0.62f, 0.15f);

    static void BuildHud(Scene scene, SceneObject hero, SceneObject hud, PlayerWeaponSettings ws, bool touch)
    {
        // Bottom right on the desktop; the touch buttons fill that corner, so there the rounds sit bottom centre, a little left, clear of them on a 4:3 window too.
        var ammo = touch
            ? Ui.Text(hud, "BulletCount", "0/0", new Vector2(-60, 40), new Vector2(180, 50), 36, Color.White, TextAnchor.MiddleCenter, new Vector2(0.5f, 0))
            : Ui.Text(hud, "BulletCount", "0/0", new Vector2(-130, 50), new Vector2(220, 50), 36, Color.White, TextAnchor.MiddleRight, new Vector2(1, 0));
        ammo.Bold = true;
        ammo.Shadow = true;
        ws.BulletCountText = ammo.SceneObject;

        var cross = Ui.Element(hud, "Crosshair", Vector2.Zero, new Vector2(60, 60));
        var crosshair = cross.SceneObject.AddComponent(new PlayerCrosshair
        {
            peacefuCrosshair = Cross(cross.SceneObject, "Peaceful", White, PeacefulGap, PeacefulBar, PeacefulThickness),
            enemyCrosshair = Cross(cross.SceneObject, "Enemy", Red, EnemyGap, EnemyBar, EnemyThickness),
        });
        crosshair.enemyCrosshair!.SceneObject.SetActive(false);

        var hint = Ui.Text(hud, "ReloadHint", "RELOAD  [R]", new Vector2(0, -60), new Vector2(300, 36), 24, Orange);
        hint.Bold = true;
        hint.Shadow = true;
        hint.SceneObject.SetActive(false);
        cross.SceneObject.AddComponent(new ShowReloadUI { _reloadUI = hint.SceneObject });

        var noScope = Ui.Text(hud, "NoScopeHint", "No scope", new Vector2(0, -100), new Vector2(400, 32), 22, Color.White);
        noScope.Shadow = true;
        noScope.PointerTarget = false;
        cross.SceneObject.AddComponent(new NoScopeHint { hero = hero.GetComponent<PlayerBehaviour>(), text = noScope });

        var markers = Ui.Element(hud, "HitMarkers", Vector2.Zero, Vector2.Zero);
        // On the hero himself: an enemy bullet looks for the marker on what it hit.
        var hit = hero.AddComponent(new PlayerHitMarker { hitImgParent = markers.Transform, hitImgTemplate = HitMarker });
        hit.Validate(scene.Engine.Log);

        if (touch) return;
        var keys = Ui.Text(hud, "WeaponHints", "LMB fire · RMB scope · R reload · 1-5 weapons · K drop · G hold and release: grenade",
                           new Vector2(0, 48), new Vector2(1000, 26), 15, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleCenter, new Vector2(0.5f, 0));
        keys.Shadow = true;
        keys.PointerTarget = false;
        keys.SceneObject.AddComponent(new KeyHintText
        {
            text = keys, template = "{Fire} fire · {Scope} scope · {Reload} reload · {Gun1}-{Gun5} weapons · {DropGun} drop · {Grenade} hold and release: grenade",
        });
    }

    /// <summary>The peaceful form: four bars round a small gap, for aiming.</summary>
    public const float PeacefulGap = 9f, PeacefulBar = 16f, PeacefulThickness = 4f;
    /// <summary>The enemy form: thinner bars round a gap wide enough to leave a soldier 25 m away in sight
    /// (he stands about 40 pixels tall at 720 lines and a 60-degree view, and is aimed at by his chest).</summary>
    public const float EnemyGap = 32f, EnemyBar = 10f, EnemyThickness = 2f;
    /// <summary>The dark rim round every bar, in pixels each side: it reads over the sky and over white walls.</summary>
    public const float Rim = 1.5f;

    /// <summary>Four bars round the screen centre, each on a dark rim.</summary>
    static UiImage Cross(SceneObject parent, string name, Color color, float gap, float bar, float thickness)
    {
        float extent = 2f * (gap + bar + Rim);
        var root = Ui.Image(parent, name, Vector2.Zero, new Vector2(extent, extent), new Color(0, 0, 0, 0));
        root.PointerTarget = false;
        var outline = new Color(0, 0, 0, 0.8f);
        void Bar(Vector2 at, Vector2 size)
        {
            Ui.Image(root.SceneObject, "Rim", at, size + new Vector2(2 * Rim, 2 * Rim), outline).PointerTarget = false;
            Ui.Image(root.SceneObject, "Bar", at, size, color).PointerTarget = false;
        }
        float mid = gap + bar / 2f;
        Bar(new Vector2(0, mid), new Vector2(thickness, bar));
        Bar(new Vector2(0, -mid), new Vector2(thickness, bar));
        Bar(new Vector2(mid, 0), new Vector2(bar, thickness));
        Bar(new Vector2(-mid, 0), new Vector2(bar, thickness));
        return root;
    }

    /// <summary>A red arc above the centre; turned about the screen centre it points at the shooter.</summary>
    static readonly ObjectTemplate HitMarker = new("Weapons/HitMarker", () =>
    {
        var o = new SceneObject("HitMarker");
        o.AddComponent(new UiRect { Anchor = new Vector2(0.5f, 0.5f), Size = Vector2.Zero });
        var bar = new SceneObject("Arc", o);
        bar.AddComponent(new UiRect { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(70, 9), AnchoredPosition = new Vector2(0, 110) });
        bar.AddComponent(new UiImage { Color = new Color(0.9f, 0.05f, 0.05f, 0.85f), PointerTarget = false });
        return o;
    });
}
