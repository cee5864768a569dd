/*
 * Furnishes the district's club lot in one pass: the house mesh, a hidden question panel on the
 * HUD, a trigger zone at the door and two groups of soldiers. AddTo takes its positions from the
 * lot and door of the "Club" landmark, and AddGang builds each group. The panel is built before
 * the zone because the zone's ClubCollider is handed the panel's root object. Without the landmark
 * nothing is added; without the soldier template only the gangs are missing.
 */
using System.Numerics;
using Korvane.Content.City;
using Korvane.Content.Enemies;
using Korvane.Content.Gameplay;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Content.Club;

/// <summary>
/// The club's side of the city: the club house on its lot with the door zone and the go-to-club pop-up, and
/// two gang areas on the street in front of it.
/// </summary>
public static class ClubContent
{
    /// <summary>
    /// White leaves the colouring to the mesh's vertex colours. The emission applies to the whole
    /// house, walls and door as well as the sign, because they share this material.
    /// </summary>
    static readonly Material ClubMaterial = new("Club house", Color.White) { Emission = 0.3f };

    public static void AddTo(Scene scene, CityMap map, GameplayRigParts rig)
    {
        var club = map.Layout.FindLandmark("Club");
        if (club == null)
        {
            scene.Engine.Log.Warning("ClubContent: this district has no club lot; the club is left out.");
            return;
        }
        var lot = club.Lot;
        var door = club.Door;
        float h = 7f;
        var c = lot.Center;
        // The house stands back from the sidewalk so the door zone lies on it. One vertex-coloured mesh and one
        // material: the district stays a handful of batches.
        float front = lot.MinZ + 2.5f;
        var b = new MeshBuilder();
        // Vertices are in world coordinates, as ClubHouse stays at the origin. A centre height of
        // h / 2 stands the walls on y = 0, and the width leaves 1 m free at each side of the lot.
        b.WithColor(new Color(0.16f, 0.1f, 0.2f)).AddBox(new Vector3(lot.Width - 2f, h, lot.MaxZ - front), new Vector3(c.X, h / 2f, (front + lot.MaxZ) / 2f));
        // The door is 0.12 thick and centred 0.05 before the wall, so it sticks out 0.11 and sinks
        // in 0.01. That keeps its face off the wall's plane, where the two would flicker.
        b.WithColor(new Color(0.05f, 0.05f, 0.07f)).AddBox(new Vector3(2.2f, 2.6f, 0.12f), new Vector3(door.X, 1.3f, front - 0.05f));
        b.WithColor(new Color(1f, 0.2f, 0.75f)).AddBox(new Vector3(6f, 0.15f, 0.1f), new Vector3(door.X, 3.1f, front - 0.1f));
        b.Append(TextMesh.Build("CLUB", 1.2f, 0.08f), Matrix4x4.CreateTranslation(door.X, 4.4f, front - 0.15f), new Color(1f, 0.3f, 0.8f));
        var house = new SceneObject("ClubHouse") { IsStatic = true };
        house.AddComponent(new MeshRenderer(b.Build("Club house"), ClubMaterial));
        // Repeats the size and centre of the wall box above, so change both together. The door,
        // light strip and letters have no collision.
        house.AddComponent(new BoxCollider(new Vector3(lot.Width - 2f, h, lot.MaxZ - front), new Vector3(c.X, h / 2f, (front + lot.MaxZ) / 2f)));
        scene.Add(house);

        // The pop-up.
        // A modal question: the city dims behind it (a briefing may be up at the same time).
        var holder = Ui.Image(rig.Hud, "GotoClubPopup", Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.65f));
        holder.GetComponent<UiRect>()!.Fill();
        var panel = Ui.Image(holder.SceneObject, "ClubQuestion", Vector2.Zero, new Vector2(520, 300), new Color(0.07f, 0.09f, 0.13f, 1f));
        var title = Ui.Text(panel.SceneObject, "Title", "THE CLUB", new Vector2(0, 105), new Vector2(480, 50), 36, new Color(1f, 0.4f, 0.85f));
        title.Bold = true;
        Ui.Text(panel.SceneObject, "Info", "Go in for 1000 coins?", new Vector2(0, 45), new Vector2(480, 40), 26, Color.White);
        var balance = Ui.Text(panel.SceneObject, "Balance", "", new Vector2(0, 5), new Vector2(480, 30), 20, new Color(1f, 0.85f, 0.3f));
        // Created before the buttons, whose Clicked handlers are its methods; its remaining fields
        // are filled in further down, once their objects exist. The balance text is shared with
        // ClubBalanceDisplay.
        var popup = holder.SceneObject.AddComponent(new GotoClubPopup { InGameCoinsText = balance });
        panel.SceneObject.AddComponent(new club_qel());
        holder.SceneObject.AddComponent(new FreePointerWhileShown());
        holder.SceneObject.AddComponent(new ClubBalanceDisplay { text = balance });
        Ui.Button(panel.SceneObject, "Yes", "Yes", new Vector2(-110, -90), new Vector2(180, 56), ScreenKit.Green).Clicked += popup.YesClick;
        Ui.Button(panel.SceneObject, "No", "No", new Vector2(110, -90), new Vector2(180, 56), ScreenKit.Red).Clicked += popup.NoClick;
        var poor = Ui.Image(panel.SceneObject, "NotEnoughCoins", new Vector2(0, -30), new Vector2(420, 60), ScreenKit.Red);
        Ui.Text(poor.SceneObject, "Text", "Not enough coins!", Vector2.Zero, new Vector2(420, 60), 28, Color.White).Bold = true;
        poor.SceneObject.SetActive(false);
        popup.notEnoughCoinsImage = poor.SceneObject;
        // The cover hangs on the HUD rather than on the popup's holder, so hiding the popup does
        // not hide the fade or its loading bar.
        popup.FadeImage = ScreenKit.AddFadeCover(rig.Hud, out var bar, out var percent);
        popup.loadingBar = bar;
        popup.loadingText = percent;
        // Hidden only after everything is wired. The reference given to ClubCollider below is the
        // way from the door zone to this panel.
        holder.SceneObject.SetActive(false);

        var zone = new SceneObject("ClubDoorZone");
        // With a depth of 2.2 the zone runs from front - 2.5, which is lot.MinZ, to front - 0.3,
        // just short of the wall. Moving front moves the zone with it.
        zone.Transform.Position = new Vector3(door.X, 1f, front - 1.4f);
        zone.AddComponent(new BoxCollider(new Vector3(3f, 2f, 2.2f)) { IsTrigger = true });
        zone.AddComponent(new ClubCollider { gotoClub = holder.SceneObject });
        scene.Add(zone);

        // Gangs on the club's forecourt either side of the door, off the sidewalk where cars park.
        var soldier = scene.Engine.Resources.Load(SoldierRagdoll.Path);
        // House, popup and door zone are already in place here, so a missing template costs only
        // the gangs.
        if (soldier == null) return;
        AddGang(scene, soldier, "Gang_Vipers", new Vector3(lot.MinX + 4f, door.Y, lot.MinZ + 1.2f));
        AddGang(scene, soldier, "Gang_Jackals", new Vector3(lot.MaxX - 4f, door.Y, lot.MinZ + 1.2f));
    }

    /// <summary>
    /// Builds three soldiers and their trigger area under one parent placed at the given point, so
    /// the group's members are positioned relative to it.
    /// </summary>
    static void AddGang(Scene scene, ObjectTemplate soldier, string areaName, Vector3 at)
    {
        var group = new SceneObject("GangGroup");
        group.Transform.Position = at;
        for (int i = 0; i < 3; i++)
        {
            var s = soldier.Build();
            s.Name = $"{areaName} member {i + 1}";
            // Spaces the members 120 degrees apart on a circle of radius 1.2: offsets of about
            // (1.2, 0), (-0.6, 1.04) and (-0.6, -1.04) in x and z.
            float a = i * MathF.Tau / 3f;
            var offset = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 1.2f;
            s.Transform.SetParent(group.Transform, false);
            s.Transform.LocalPosition = offset;
            // Turns each soldier towards the middle of the group. The offset is never zero, so
            // there is always a direction to look in.
            s.Transform.LocalRotation = Transform.LookRotation(-offset);
        }
        var area = new SceneObject(areaName, group);
        area.Transform.LocalPosition = new Vector3(0, 1f, 0);
        // Reaches 6 m to each side of the group. With groups 4 m in from the lot's sides, the two
        // areas overlap on a lot narrower than 20 m.
        area.AddComponent(new BoxCollider(new Vector3(12f, 3f, 8f)) { IsTrigger = true });
        area.AddComponent(new GangsCollider());
        group.AddComponent(new GangController());
        // Added once, when the hierarchy is complete; soldiers and area come in as children and
        // are not added separately.
        scene.Add(group);
    }
}
