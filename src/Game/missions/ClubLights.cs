using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>The dance floor's colours: tiles and lamps run through the hues, each tile a little behind the last.</summary>
public class ClubLights : Behaviour
{
    public List<Material> tiles = new();
    public List<Light> lights = new();
    /// <summary>Turns of the colour wheel a second.</summary>
    public float speed = 0.18f;

    protected override void OnFrame()
    {
        float t = (float)Time.GameTime * speed;
        for (int i = 0; i < tiles.Count; i++) tiles[i].Color = Hue(t + i * 0.137f);
        for (int i = 0; i < lights.Count; i++) lights[i].Color = Hue(t + i * 0.25f + 0.5f);
    }

    static Color Hue(float h)
    {
        h -= MathF.Floor(h);
        float r = Band(h), g = Band(h - 1f / 3f), b = Band(h - 2f / 3f);
        return new Color(0.15f + 0.85f * r, 0.1f + 0.8f * g, 0.2f + 0.8f * b);
    }

    static float Band(float x)
    {
        x -= MathF.Floor(x);
        return MathF.Max(0f, 1f - MathF.Abs(x * 3f - 0.5f) * 1.2f);
    }
}
