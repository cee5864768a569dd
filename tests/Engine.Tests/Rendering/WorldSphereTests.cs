/*
 * Pins the world-space geometry that renderers and transforms derive from their parents. The first
 * test changes one input of the bounding sphere at a time and reads it again after each, so a
 * stale cached value shows up at once. The others compare two ways of placing a transform and
 * check which mesh is picked by distance.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Rendering;

public class WorldSphereTests
{
    [Fact]
    public void The_sphere_follows_a_moved_parent_a_rescale_a_changed_mesh_and_a_swapped_one()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var mesh = MeshBuilder.Box(Vector3.One).Build("box");
        var r = child.AddComponent(new MeshRenderer(mesh, new Material("m", Color.White)));

        var (c0, r0) = r.WorldSphere;
        Assert.Equal(new Vector3(1, 0, 0), c0);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Assert.Equal(new Vector3(1, 5, 0), r.WorldSphere.center);

        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal(r0 * 2f, r.WorldSphere.radius, 4);

        // Vertices moved in place and the bounds taken again: the cached sphere must not survive.
        for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i] *= 3f;
        mesh.RecalculateBounds();
        // The two factors multiply: 2 from the parent's scale and 3 from the moved vertices make
        // 6.
        Assert.Equal(r0 * 6f, r.WorldSphere.radius, 4);

        r.Mesh = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f)).Build("small");
        // A box of half the size under a parent scaled by 2 comes back to the first radius, so the
        // swapped mesh is measured and the scale still applies.
        Assert.Equal(r0, r.WorldSphere.radius, 4);
    }

    [Fact]
    public void Position_and_rotation_at_once_under_a_turned_parent_equal_setting_them_one_by_one()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(3, 1, -2);
        parent.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.SetParent(parent, false);
        b.SetParent(parent, false);
        // Both values are in world space, so each child has to undo the parent's turn and offset
        // to reach them.
        var p = new Vector3(-4, 2, 9);
        var q = Quaternion.CreateFromYawPitchRoll(-1.1f, 0.3f, 0.4f);
        int before = a.Version;
        a.SetPositionAndRotation(p, q);
        b.Rotation = q;
        b.Position = p;
        Assert.True(a.Version > before);
        Assert.True(Vector3.Distance(b.Position, a.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(b.Rotation, a.Rotation)) > 0.99999f);
    }

    [Theory]
    // eye distance from the sphere's centre (radius √3/2 ≈ 0.87), far distance: which mesh is drawn
    [InlineData(10f, 35f, false)]
    [InlineData(35.5f, 35f, false)] // the centre is past the limit, but not the whole sphere
    [InlineData(36f, 35f, true)]
    [InlineData(500f, float.PositiveInfinity, false)]
    public void A_far_stand_in_is_drawn_once_the_whole_sphere_is_past_its_distance(float eye, float farDistance, bool far)
    {
        var o = new SceneObject("car wheel");
        o.Transform.Position = new Vector3(3, 0, 0);
        var near = MeshBuilder.Box(Vector3.One).Build("near");
        var stand = MeshBuilder.Box(Vector3.One).Build("far");
        var r = o.AddComponent(new MeshRenderer(near, new Material("m", Color.White)) { FarMesh = stand, FarDistance = farDistance });
        Assert.Same(far ? stand : near, r.MeshSeenFrom(new Vector3(3, 0, eye)));
        r.FarMesh = null;
        Assert.Same(near, r.MeshSeenFrom(new Vector3(3, 0, eye)));
    }
}
