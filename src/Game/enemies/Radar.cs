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

/// <summary>Something the radar tracks: it puts its marker on the radar and keeps it registered.</summary>
public class RadarableObject : Behaviour
{
    public ObjectTemplate? RadarableImageTemplate;
    public Radar? _radar;
    public SceneObject? _radarableImgObject;
    public UiRect? _createdMarkerRect;

    public float ImageHalfHeight { get; protected set; }

    protected override void OnFirstFrame()
    {
        var radarObject = FindWithTag("Radar");
        if (radarObject == null)
        {
            Log.Error("RadarableObject: has not found Radar in the Scene.");
            return;
        }
        InitializeRadarableObject(radarObject);
    }

    public void InitializeRadarableObject()
    {
        var radarObject = FindWithTag("Radar");
        if (radarObject != null) InitializeRadarableObject(radarObject);
    }

    void InitializeRadarableObject(SceneObject radarObject)
    {
        if (_radar != null) return;
        _radar = radarObject.GetComponent<Radar>();
        if (_radar == null || RadarableImageTemplate == null) return;
        _radarableImgObject = Instantiate(RadarableImageTemplate, radarObject.Transform.Position, Quaternion.Identity, radarObject.Transform);
        _radarableImgObject.Transform.LocalScale = Vector3.One;
        _createdMarkerRect = _radarableImgObject.GetComponent<UiRect>();
        ImageHalfHeight = Radar.HalfHeight(_createdMarkerRect);
        _radar.AddRadarableObject(this);
    }

    public void DestroyRadarableObject()
    {
        _radar?.RemoveRadarableObject(this);
        if (_radarableImgObject != null) Destroy(_radarableImgObject);
        _radarableImgObject = null;
        _createdMarkerRect = null;
    }

    /// <summary>Places the marker on the radar (x right, y up from the radar's centre; depth is not drawn).</summary>
    public void SetRectLocalPosition(Vector3 position)
    {
        if (_createdMarkerRect != null) _createdMarkerRect.LocalPosition = new Vector2(position.X, position.Y);
    }

    /// <summary>Where the marker sits on the radar now.</summary>
    public Vector2 MarkerPosition => _createdMarkerRect?.LocalPosition ?? Vector2.Zero;

    protected override void OnDestroyed() => DestroyRadarableObject();
}

/// <summary>A soldier's radar marker: it goes the moment the soldier dies.</summary>
public class EnemyRadarableObject : RadarableObject
{
    EnemyBehaviour? _enemy;

    protected override void OnCreated()
    {
        _enemy = GetComponent<EnemyBehaviour>();
        if (_enemy != null) _enemy.DiedEvent += DestroyRadarableObject;
    }

    protected override void OnDestroyed()
    {
        if (_enemy != null) _enemy.DiedEvent -= DestroyRadarableObject;
        base.OnDestroyed();
    }
}
