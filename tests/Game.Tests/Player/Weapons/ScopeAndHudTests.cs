/*
 * Checks how a gun moves between hand and scope pose, how hit markers turn towards a shooter, and
 * where the camera sits while scoping. The gun tests use a Rig, a small engine in which the scope
 * settings are wired by hand, and call the PlayerWeapon directly. The marker and camera tests use
 * a WeaponWorld with a whole hero, the latter driven by mouse clicks. Timed effects such as
 * recoil, the trigger block and marker life advance only when the host steps.
 */
using System.Numerics;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests.Player.Weapons;

public class ScopeAndHudTests
{
    /// <summary>A gun in a hand with a custom-hands scope: a camera-side parent, the pose there and a pair of hands.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameEngine Engine = new();
        public readonly HeadlessHost Host;
        public readonly PlayerWeapon Gun;
        public readonly SceneObject Hand, ScopeParent, Hands, Pose;

        public Rig()
        {
            Host = new HeadlessHost(Engine);
            Engine.Spawn(new SceneObject("Input") { Tag = "Input" }).AddComponent(new DesktopInputController());
            Hand = Engine.CreateObject("Hand");
            Hand.Transform.Position = new Vector3(3, 1, 0);
            ScopeParent = Engine.CreateObject("CameraHands");
            ScopeParent.Transform.Position = new Vector3(0, 1.6f, -0.3f);
            Pose = Engine.CreateObject("Pose", ScopeParent.Transform);
            Pose.Transform.LocalPosition = new Vector3(0.1f, -0.1f, 0.4f);
            Pose.Transform.LocalEulerAngles = new Vector3(2, 0, 0);
            Hands = Engine.CreateObject("Hands", ScopeParent.Transform);
            // Starts switched off, so that a test can see ScopeActive turn the hands on and
            // ScopeDisactivate turn them off again.
            Hands.SetActive(false);
            var g = new SceneObject("Gun");
            g.Transform.SetParent(Hand.Transform, false);
            // This offset in the hand is what ScopeDisactivate has to restore; it differs from the
            // pose offset, so a gun left in the wrong place is noticed.
            g.Transform.LocalPosition = new Vector3(0.02f, 0, 0.05f);
            Gun = g.AddComponent(new PlayerWeapon());
            Gun.ScopeSettings.IsScopeAvailable = true;
            Gun.ScopeSettings.UseCustomHands = true;
            Gun.ScopeSettings.WeaponParent = ScopeParent.Transform;
            Gun.ScopeSettings.WeaponLocalPositionRotation = Pose.Transform;
            Gun.ScopeSettings.Hands = Hands;
            // The scope settings are complete before the first frame runs with the gun in the
            // scene.
            Host.Step(2);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Custom_hands_take_the_gun_while_scoping_and_give_it_back_where_it_was()
    {
        using var r = new Rig();
        r.Gun.ScopeActive();
        Assert.Same(r.ScopeParent.Transform, r.Gun.Transform.Parent);
        Assert.True(Vector3.Distance(r.Pose.Transform.LocalPosition, r.Gun.Transform.LocalPosition) < 1e-5f);
        Assert.True(r.Hands.ActiveSelf);
        Assert.True(r.Gun.IsScopePose);

        r.Gun.ScopeDisactivate();
        Assert.Same(r.Hand.Transform, r.Gun.Transform.Parent);
        // Compared within a small distance, since float rounding may creep in as the gun changes
        // parents.
        Assert.True(Vector3.Distance(new Vector3(0.02f, 0, 0.05f), r.Gun.Transform.LocalPosition) < 1e-5f);
        Assert.False(r.Hands.ActiveSelf);
        Assert.False(r.Gun.IsScopePose);
    }

    [Fact]
    public void A_scoped_shot_kicks_the_gun_up_and_it_settles_back_on_the_scope_pose()
    {
        using var r = new Rig();
        r.Gun.ScopeActive();
        r.Gun.Fire(new Vector3(0, 1.6f, 50f));
        // 2 + (-3), and the first step back runs at once.
        float kicked = Transform.Wrap360(r.Gun.Transform.LocalEulerAngles.X + 180f) - 180f;
        Assert.InRange(kicked, -1.01f, -0.5f);
        // Two seconds of frames let the recoil run out, and the pitch has to end on the pose's 2
        // degrees, not on 0.
        r.Host.Step(120);
        Assert.InRange(r.Gun.Transform.LocalEulerAngles.X, 1.99f, 2.01f);
        Assert.Equal(29, r.Gun.BulletsInMag);
    }

    [Fact]
    public void A_trigger_pull_that_cannot_shoot_clicks_and_blocks_for_a_moment()
    {
        using var r = new Rig();
        r.Gun.BulletsInMag = 0;
        r.Gun.Fire(Vector3.Zero);
        Assert.False(r.Gun.CanShoot);
        // Refilling the mag rules out lack of rounds as the cause, so CanShoot still being false
        // at 0.3 s comes from the failed pull. The block has to end by 0.5 s, and the five rounds
        // left show that no shot was made up for later.
        r.Gun.BulletsInMag = 5;
        r.Host.StepSeconds(0.3f);
        Assert.False(r.Gun.CanShoot);
        r.Host.StepSeconds(0.2f);
        Assert.True(r.Gun.CanShoot);
        Assert.Equal(5, r.Gun.BulletsInMag);
    }

    public static TheoryData<float, float, float> Shooters => new()
    {
        // shooter offset in the hero's frame -> marker turn about the screen axis
        { 0f, 10f, 0f },     // ahead
        { 10f, 0f, -90f },   // right
        { -10f, 0f, 90f },   // left
        { 0f, -10f, -180f }, // behind
    };

    [Theory]
    [MemberData(nameof(Shooters))]
    public void Hit_markers_point_at_the_shooter_and_go_after_a_second(float x, float z, float turn)
    {
        using var w = new WeaponWorld(gun: 1);
        var markers = w.Player.SceneObject.GetComponent<PlayerHitMarker>()!;
        var shooter = w.Engine.CreateObject("Shooter");
        // The offset is turned into world space through the hero's transform, so the expected
        // angle holds whichever way he faces.
        shooter.Transform.Position = w.Player.Transform.TransformPoint(new Vector3(x, 0, z));
        markers.CreateHitMarkerObject(shooter.Transform);
        var parent = markers.hitImgParent!;
        // Expired markers stay under the parent as inactive children, so only active ones count as
        // shown.
        int Shown()
        {
            int n = 0;
            for (int i = 0; i < parent.ChildCount; i++) if (parent.GetChild(i).SceneObject.ActiveSelf) n++;
            return n;
        }
        Assert.Equal(1, Shown());
        float z0 = Transform.Wrap360(parent.GetChild(0).LocalEulerAngles.Z);
        // Takes the shortest way round, so equal directions written differently match: z0 270 and
        // turn -90 give 540, which wraps to 180, and minus 180 leaves 0.
        float delta = MathF.Abs(Transform.Wrap360(z0 - turn + 180f) - 180f);
        Assert.True(delta < 0.5f, $"turned {z0}, wanted {turn}");
        w.Seconds(1.1f);
        Assert.Equal(0, Shown());
        // The next hit takes the same marker back out of the pool.
        markers.CreateHitMarkerObject(shooter.Transform);
        Assert.Equal(1, Shown());
        // Still one child after the second hit, so the marker was reused and not created anew.
        Assert.Equal(1, parent.ChildCount);
    }

    [Fact]
    public void The_hit_marker_set_up_is_checked()
    {
        var log = new Logger();
        var notUi = new SceneObject("NotUi");
        // Both the parent and what the template builds are plain scene objects, not UI elements.
        // Validate answers by clearing the two fields and logging, and it needs no engine for
        // that.
        var m = new PlayerHitMarker { hitImgParent = notUi.Transform, hitImgTemplate = new ObjectTemplate("Bare", () => new SceneObject("Bare")) };
        m.Validate(log);
        Assert.Null(m.hitImgParent);
        Assert.Null(m.hitImgTemplate);
        Assert.True(log.Contains("PlayerHitMarker: DamageImgParent has to be a UI element."));
    }

    [Theory]
    [InlineData(1)] // AUG
    [InlineData(2)] // M4A1
    [InlineData(3)] // VAL
    public void Looking_through_a_scope_the_hero_is_behind_the_camera(int gun)
    {
        using var w = new WeaponWorld(gun: gun);
        // One click switches scoping on and the next one switches it off; the half second after
        // each lets the camera arrive.
        w.Click(MouseButton.Right);
        w.Seconds(0.5f);
        Assert.True(w.Player.IsScoping);
        var cam = w.Engine.GetSystem<RenderWorld>()!.MainCamera!.Transform;
        foreach (var bone in new[] { "Head", "Neck", "Spine" })
        {
            var b = w.Player.Transform.FindDeep(bone)!;
            // The projection on the view direction is negative for a point behind the camera,
            // whatever its offset to the side or in height.
            float ahead = Vector3.Dot(b.Position - cam.Position, cam.Forward);
            Assert.True(ahead < 0f, $"the {bone} is {ahead:0.00} m in front of the scoped camera");
        }
        w.Click(MouseButton.Right);
        w.Seconds(0.5f);
        // Out of the scope the head is over a metre ahead of the camera again, so the checks above
        // do not pass merely because it is always behind.
        Assert.True(Vector3.Dot(w.Player.Transform.FindDeep("Head")!.Position - cam.Position, cam.Forward) > 1f);
    }
}
