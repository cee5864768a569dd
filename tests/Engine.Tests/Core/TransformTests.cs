/*
 * Checks the geometry of Transform on objects that are not spawned into an engine, so poses must
 * be right as soon as they are set. Expected values follow one convention: forward is +Z, up is
 * +Y, angles are in degrees, and a positive turn about Y swings forward to +X. The tests go from
 * single rotations to parenting and then to turning about own, world and outside axes.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations go through floating-point trigonometry and seldom
    /// give exact values.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // a quarter turn right swings forward to +X
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]   // pitching up by -90 looks straight up
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_rotations_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// Values are wrapped by whole turns: 450 - 360 = 90 and -90 + 360 = 270. The last case sits
    /// just under a full turn and must read as 0, not as 360, at two decimals.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(450f, 90f)]
    [InlineData(-0.5f, 359.5f)]
    [InlineData(359.9999f, 0f)]
    public void Euler_angles_read_back_between_0_and_360(float set, float read)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = new Vector3(0, set, 0);
        Assert.Equal(read, t.EulerAngles.Y, 2);
        t.EulerAngles = new Vector3(20, 30, 40);
        Near(new Vector3(20, 30, 40), t.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Parenting_keeps_or_drops_the_world_pose_and_conversions_invert()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(0, 1, 5);

        child.SetParent(parent, keepWorldPose: true);
        Near(new Vector3(0, 1, 5), child.Position);
        Near(new Vector3(0, 1, 5), parent.TransformPoint(child.LocalPosition));

        var other = new SceneObject("o").Transform;
        other.LocalPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, keepWorldPose: false);
        Near(new Vector3(0, 0, 1), other.LocalPosition);
        // Worked through: (0, 0, 1) scaled by 2 is (0, 0, 2), the quarter turn makes it (2, 0, 0),
        // and the parent's position (10, 0, 0) is added.
        Near(new Vector3(12, 0, 0), other.Position); // parent's forward is +X, scale 2

        var p = new Vector3(3, -4, 7);
        Near(p, parent.InverseTransformPoint(parent.TransformPoint(p)));
        // Directions are rotated but neither scaled nor moved, so the result keeps length 1 under
        // a parent of scale 2.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, parent.InverseTransformDirection(Vector3.UnitX));
        Near(-parent.Right, parent.Left);

        parent.Position += new Vector3(0, 5, 0); // children follow the parent
        Near(new Vector3(0, 6, 5), child.Position);
    }

    [Fact]
    public void Look_at_and_rotate_about_own_and_world_axes()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(11, 0, 1));
        Near(Vector3.UnitX, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(-90, 0, 0)); // own X: look up
        // The space matters here: the same turn about the object's own Y axis would swing forward
        // to +X.
        t.Rotate(Vector3.UnitY, 90, Space.World); // world Y turns the up-facing forward nowhere
        Near(Vector3.UnitY, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(5, 0, 0);
        // Moves the object along a circle around the point and turns it by the same angle: +X goes
        // to -Z for the position, and +Z goes to +X for forward.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -5), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);
    }
}
