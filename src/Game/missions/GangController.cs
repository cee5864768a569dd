using Korvane.Engine;

namespace Korvane.Game.Missions;

/// <summary>A group of gang members: they leave the group, stand still, and can be shot.</summary>
public class GangController : Behaviour
{
    public List<SceneObject> obj = new();

    protected override void OnFirstFrame()
    {
        AddChilds();
        RemoveParent();
    }

    /// <summary>Every child of the group but the last (the group's area), in child order.</summary>
    public void AddChilds()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count - 1; i++) obj.Add(children[i].SceneObject);
    }

    public void RemoveParent()
    {
        foreach (var m in obj) m.Transform.SetParent(null, true);
        foreach (var m in obj)
        {
            var brain = m.GetComponent<EnemyBehaviour>();
            if (brain != null) brain.Enabled = false;
            var mover = m.GetComponent<CapsuleMover>();
            if (mover != null) mover.DetectCollisions = true;
            var zone = m.GetComponent<EnemyDamagable>();
            if (zone != null) zone.Enabled = true;
        }
    }
}
