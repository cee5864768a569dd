using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Gameplay;

/// <summary>The house ads' objects: the run-long video player and the placements screens show it in.</summary>
public static class HouseAds
{
    /// <summary>The house video's player, on an object of its own that survives scene loads.</summary>
    public static SceneObject SpawnVideoAd(GameEngine engine)
    {
        var o = new SceneObject("KorvaneVideoAd");
        var player = o.AddComponent(new VideoPlayer { isLooping = true });
        o.AddComponent(new Korvane_VideoAd_qel { myvideoPlayer = player });
        return engine.Spawn(o);
    }

    /// <summary>A video placement on a canvas (16:9 picture, clickable, with the small "Ad" marker), and the
    /// starter that puts the house video in it when the screen opens.</summary>
    public static KorvaneVideoAdButton AddVideoPlacement(SceneObject canvas, Vector2 position, Vector2 anchor, float width = 320f, bool highPriority = false)
    {
        var size = new Vector2(width, width * 9f / 16f);
        var frame = Ui.Image(canvas, "KorvaneVideoAdFrame", position, size + new Vector2(8, 8), new Color(0f, 0f, 0f, 0.55f), anchor);
        frame.PointerTarget = false;
        var rect = Ui.Element(frame.SceneObject, "KorvaneVideoAdButton", Vector2.Zero, size);
        var o = rect.SceneObject;
        o.AddComponent(new UiRawImage());
        o.AddComponent(new UiButton());
        var mark = Ui.Image(o, "AdSymbol", new Vector2(-size.X / 2 + 18, size.Y / 2 - 11), new Vector2(32, 18), new Color(1f, 0.8f, 0.2f, 0.95f));
        mark.PointerTarget = false;
        var t = Ui.Text(mark.SceneObject, "Label", "Ad", Vector2.Zero, new Vector2(32, 18), 14, Color.Black, TextAnchor.MiddleCenter);
        t.Bold = true;
        var button = o.AddComponent(new KorvaneVideoAdButton { HighPriority = highPriority, adSymbol = mark.SceneObject });
        canvas.AddComponent(new HouseVideoStarter { ForExit = highPriority });
        return button;
    }
}
