using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

/// <summary>
/// The round radar on the HUD: each tracked object's marker sits at its direction from where the player faces
/// (ahead is up) and at its distance, <see cref="RadarRadius"/> metres reaching the rim.
/// </summary>
public class Radar : Behaviour
{
    public float RadarRadius = 50f;
    public Transform? Player;
    public readonly List<RadarableObject> _radarableObjects = new();
    public float _radarImageHalfHeight;

    protected override void OnFirstFrame()
    {
        if (SceneObject.Tag != "Radar") Log.Error("Radar: the radar object has to be tagged \"Radar\".");
        if (GetComponent<UiImage>() != null) _radarImageHalfHeight = HalfHeight(GetComponent<UiRect>());
        else Log.Error("Radar: Radar has to have Image Component.");
    }

    /// <summary>Half the height of a rectangle, from its layout once it has one, else from its size.</summary>
    public static float HalfHeight(UiRect? rect)
    {
        if (rect == null) return 0f;
        return (rect.Height > 0f ? rect.Height : rect.Size.Y) * 0.5f;
    }

    public void AddRadarableObject(RadarableObject radarableObject) => _radarableObjects.Add(radarableObject);

    public void RemoveRadarableObject(RadarableObject radarableObject) => _radarableObjects.Remove(radarableObject);

    protected override void OnFrame() => UpdateRadarableObjectsPositions();

    public void UpdateRadarableObjectsPositions()
    {
        if (Player == null) return;
        var centre = Player.Position;
        float yaw = Player.EulerAngles.Y;
        for (int i = 0; i < _radarableObjects.Count; i++)
        {
            var o = _radarableObjects[i];
            var d = o.Transform.Position - centre;
            float dist = d.Length();
            float r = _radarImageHalfHeight - o.ImageHalfHeight;
            if (dist <= RadarRadius) r = dist * r / RadarRadius;
            float a = (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI - 270f - yaw) * MathF.PI / 180f;
            o.SetRectLocalPosition(new Vector3(-r * MathF.Cos(a), r * MathF.Sin(a), d.Z));
        }
    }
}
