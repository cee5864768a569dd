using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Game.Player.Weapons;

/// <summary>A marker around the crosshair pointing at whoever just hit the hero.</summary>
public class PlayerHitMarker : Behaviour
{
    public Transform? hitImgParent;
    public ObjectTemplate? hitImgTemplate;

    /// <summary>Set-up check for content: the parent must be a UI element and the template must carry a UI image.</summary>
    public void Validate(Logger log)
    {
        if (hitImgParent != null && hitImgParent.SceneObject.GetComponent<UiRect>() == null)
        {
            log.Error("PlayerHitMarker: DamageImgParent has to be a UI element.");
            hitImgParent = null;
        }
        if (hitImgTemplate != null && hitImgTemplate.Build().GetComponentInChildren<UiImage>(true) == null)
        {
            log.Error("PlayerHitMarker: the hit marker template has to carry a UI image.");
            hitImgTemplate = null;
        }
    }

    public void CreateHitMarkerObject(Transform hitTransform)
    {
        var hero = FindWithTag("Player");
        if (hero == null || hitImgTemplate == null || hitImgParent == null) return;
        var p = hero.Transform.InverseTransformPoint(hitTransform.Position);
        float angle = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
        // From the pool: under fire the hero is hit several times a second.
        var pool = Engine!.Pool();
        var marker = pool.Take(hitImgTemplate, hitImgParent.Position, Quaternion.Identity, hitImgParent);
        marker.Transform.LocalEulerAngles = new Vector3(0, 0, -angle);
        pool.Return(marker, 1f);
    }
}
