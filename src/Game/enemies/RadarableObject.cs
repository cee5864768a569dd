/*
 * Ties a scene object to the radar while it lives. On the first frame, or on an explicit call, it
 * finds the object tagged "Radar", creates a marker under it and registers with its Radar, which
 * then writes the marker's position each frame. Teardown, by call or on destruction, unregisters
 * first and then destroys the marker.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Enemies;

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
        // _radar doubles as the already-initialised flag, so the first-frame call after an
        // explicit one adds no second marker or list entry.
        if (_radar != null) return;
        _radar = radarObject.GetComponent<Radar>();
        if (_radar == null || RadarableImageTemplate == null) return;
        _radarableImgObject = Instantiate(RadarableImageTemplate, radarObject.Transform.Position, Quaternion.Identity, radarObject.Transform);
        _radarableImgObject.Transform.LocalScale = Vector3.One;
        _createdMarkerRect = _radarableImgObject.GetComponent<UiRect>();
        // Measured before registering because the radar subtracts it from its own half height to
        // keep the marker inside the rim: with 100 and 10, the farthest marker sits 90 from the
        // centre.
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
