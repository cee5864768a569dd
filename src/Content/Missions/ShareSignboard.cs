using System.Numerics;
using Korvane.Content.City;
using Korvane.Content.Gameplay;
using Korvane.Engine;

namespace Korvane.Content.Missions;

/// <summary>
/// The invite signboard in the park ahead of the hero's start: a scrolling striped board on two posts with
/// "INVITE FRIENDS" over it and two buttons under it (share, video for 100 coins) that face the player.
/// </summary>
public static class ShareSignboard
{
    public const string Name = "Target_Point_ForShare";
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    /// <summary>How far the title's and the buttons' letters are still a few pixels tall (at 1280×720).</summary>
    const float TitleReadable = 70f, LabelReadable = 30f;

    public static SceneObject AddTo(Scene scene, CityMap map, GameplayRigParts rig)
    {
        var start = map.Layout.HeroStart;
        var at = start.Position + new Vector3(5.5f, 0f, 9f);
        var root = new SceneObject("ShareSignboard");
        root.Transform.Position = at;
        root.Transform.Rotation = Transform.FromEuler(0f, start.Yaw + 32f, 0f);

        var posts = new MeshBuilder();
        posts.WithColor(new Color(0.25f, 0.25f, 0.28f));
        posts.AddBox(new Vector3(0.2f, 4.6f, 0.2f), new Vector3(-2.2f, 2.3f, 0f));
        posts.AddBox(new Vector3(0.2f, 4.6f, 0.2f), new Vector3(2.2f, 2.3f, 0f));
        var bare = posts.Build("Signboard posts far");
        posts.Append(TextMesh.Build("INVITE FRIENDS", 0.45f, 0.06f), Matrix4x4.CreateTranslation(0f, 5.8f, -0.1f), Gold);
        var frame = new SceneObject("Posts");
        // Lettering is thousands of triangles and a blur from across the park: far off, the posts go without it.
        frame.AddComponent(new MeshRenderer(posts.Build("Signboard posts"), new Material("Signboard posts", Color.White) { Emission = 0.2f })
        {
            FarMesh = bare, FarDistance = TitleReadable,
        });
        frame.AddComponent(new BoxCollider(new Vector3(4.8f, 4.6f, 0.3f), new Vector3(0f, 2.3f, 0f)));
        frame.Transform.SetParent(root.Transform, false);

        // The board's own material: its offset scrolls, so it is shared with nothing.
        var board = new SceneObject(Name);
        board.AddComponent(new MeshRenderer(MeshBuilder.Box(new Vector3(4.4f, 2.2f, 0.12f)).Build("Signboard"),
            new Material("Signboard", Color.White) { Texture = Stripes(), TextureScale = new Vector2(0.35f, 0.35f), Emission = 0.35f }));
        board.Transform.LocalPosition = new Vector3(0f, 4.3f, 0f);
        board.Transform.SetParent(root.Transform, false);

        var buttons = new SceneObject("ButtonsContainer");
        buttons.Transform.LocalPosition = new Vector3(0f, 2.4f, -0.3f);
        buttons.Transform.SetParent(root.Transform, false);
        var share = Button(buttons, "ShareButton", "SHARE", new Vector3(-1.1f, 0f, 0f), new Color(0.2f, 0.45f, 0.85f));
        var video = Button(buttons, "WatchVideoButton", "WATCH VIDEO", new Vector3(1.1f, 0f, 0f), new Color(0.22f, 0.68f, 0.32f));

        var sign = board.AddComponent(new Target_Point_ForShare
        {
            tPSCamera = rig.Camera, ButtonsContainer = buttons.Transform, ShareButton = share.SceneObject, WatchVideoButton = video.SceneObject,
        });
        share.m_OnMouseClicked = sign.ClickedShare;
        video.m_OnMouseClicked = sign.ClickedWatchVideo;
        scene.Add(root);
        return root;
    }

    static OnMouseButtonClick_qel Button(SceneObject parent, string name, string label, Vector3 at, Color color)
    {
        var b = new MeshBuilder();
        b.WithColor(color).AddBox(new Vector3(1.9f, 0.55f, 0.12f), Vector3.Zero);
        var plain = b.Build(name + " far");
        b.Append(TextMesh.Build(label, 0.16f, 0.03f), Matrix4x4.CreateTranslation(0f, 0f, -0.08f), Color.White);
        var o = new SceneObject(name);
        o.AddComponent(new MeshRenderer(b.Build(name), new Material(name, Color.White) { Emission = 0.4f }) { FarMesh = plain, FarDistance = LabelReadable });
        o.AddComponent(new BoxCollider(new Vector3(1.9f, 0.55f, 0.12f), Vector3.Zero));
        o.Transform.LocalPosition = at;
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<OnMouseButtonClick_qel>();
    }

    /// <summary>Gold and violet diagonal stripes with a light edge: the picture that drifts across the board.</summary>
    static Texture Stripes()
    {
        const int n = 64;
        var t = new Texture("Signboard/Stripes", n, n);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            int band = (x + y) / 11 % 3;
            var c = band == 0 ? new Color(1f, 0.78f, 0.2f) : band == 1 ? new Color(0.45f, 0.2f, 0.7f) : new Color(0.95f, 0.95f, 1f);
            t.SetPixel(x, y, c);
        }
        return t;
    }
}
