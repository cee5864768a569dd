/*
 * Checks that generated characters have human proportions, wear their clothes and hold their gun
 * properly, and move as their animation graphs demand. Tests of shape measure a freshly built
 * character without an engine. Tests of motion put it into a headless engine stepped at 1/60 of a
 * second, set animation parameters, advance some frames, and then read state names, bone positions
 * or the recorded clip calls. Step counts therefore stand for time: 60 steps are one second. Fades
 * and clips need that time, so shortening a wait can make a correct graph look wrong.
 */
using System.Numerics;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.TestSupport;
using Korvane.TestSupport.Characters;
using Korvane.TestSupport.Scenes;
using Xunit;
using B = Korvane.Content.Characters.HumanBones;

namespace Korvane.Content.Tests.Characters;

public class CharacterTests
{
    /// <summary>Records every operation the hero's clips call.</summary>
    sealed class HeroHooks : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// This type is private and implements no interface, so clips can reach these methods only
        /// by name. Renaming one would break its call, even though nothing in this class would fail
        /// to compile.
        /// </summary>
        public void StartJumping() => Calls.Add(nameof(StartJumping));
        public void FinishedJumping() => Calls.Add(nameof(FinishedJumping));
        public void LandSound() => Calls.Add(nameof(LandSound));
        public void FinishedReloading() => Calls.Add(nameof(FinishedReloading));
        public void StartChangingWeapon() => Calls.Add(nameof(StartChangingWeapon));
        public void UnequipEvent() => Calls.Add(nameof(UnequipEvent));
        public void FinishChangingWeapon() => Calls.Add(nameof(FinishChangingWeapon));
        public void GrenadeStartFlying() => Calls.Add(nameof(GrenadeStartFlying));
        public void GrenadeThrown() => Calls.Add(nameof(GrenadeThrown));
        /// <summary>
        /// Recorded under a short name of its own, which is what Count must be asked for.
        /// </summary>
        public void PlayFootstepSound() => Calls.Add("Step");
        public int Count(string op) => Calls.Count(c => c == op);
    }

    /// <summary>
    /// Adds the recorder before the object enters the engine, so that no clip event of the first
    /// frames is missed. Callers drop the parts of the result they do not need.
    /// </summary>
    static (GameEngine e, HeadlessHost host, SceneObject o, AnimationController a, HeroHooks hooks) Spawn(SceneObject o)
    {
        var e = new GameEngine();
        var host = new HeadlessHost(e, 1f / 60f);
        var hooks = o.AddComponent(new HeroHooks());
        e.Spawn(o);
        return (e, host, o, o.GetComponent<AnimationController>()!, hooks);
    }

    /// <summary>
    /// Transforms each vertex into world space instead of merging the renderers' boxes, so the
    /// result is exact for rotated limbs too. The optional filter limits it to certain renderers.
    /// If nothing matches, it returns a default box at the origin.
    /// </summary>
    static Bounds WorldBounds(SceneObject root, Func<MeshRenderer, bool>? which = null)
    {
        var rs = root.GetComponentsInChildren<MeshRenderer>();
        bool first = true;
        var b = default(Bounds);
        foreach (var r in rs)
        {
            if (r.Mesh == null || (which != null && !which(r))) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                // The first point starts the box with zero size. Starting from the default box
                // would always include the origin and hide a character that floats above the
                // ground.
                if (first) { b = new Bounds(p, Vector3.Zero); first = false; }
                else b.Encapsulate(p);
            }
        }
        return b;
    }

    [Theory]
    [InlineData(CharacterBuild.Male, 1.75f, 1.9f)]
    [InlineData(CharacterBuild.Female, 1.62f, 1.78f)]
    public void A_character_stands_on_its_feet_at_human_size(CharacterBuild build, float minHeight, float maxHeight)
    {
        var o = CharacterFactory.Build("c", build, CharacterOutfit.Hero(build), CharacterGraphs.Hero);
        var body = o.GetComponent<CharacterBody>()!;
        foreach (var bone in B.All) Assert.NotNull(body.Bone(bone));
        var all = WorldBounds(o);
        // The soles must lie at height 0, at most 1 cm below or 2 cm above.
        Assert.InRange(all.Min.Y, -0.01f, 0.02f);
        Assert.InRange(all.Max.Y, minHeight, maxHeight);
        Assert.InRange(all.Size.X, 0.4f, 0.65f); // shoulders, not a box
        // The head sits on top, the hands hang at the hips, the knees half way down.
        Assert.True(body.Head.Position.Y > 1.45f);
        Assert.InRange(body.RightHand.Position.Y, 0.8f, 1.0f);
        Assert.InRange(body.Bone(B.ShinL).Position.Y, 0.42f, 0.55f);
        Assert.True(body.Bone(B.UpperArmL).Position.X < 0 && body.Bone(B.UpperArmR).Position.X > 0); // left is -X
        var male = BodyProportions.Male;
        if (build == CharacterBuild.Female) Assert.True(BodyProportions.Female.ShoulderHalfWidth < male.ShoulderHalfWidth);
    }

    [Fact]
    public void Clothing_pieces_are_their_own_renderers_and_swap_alone()
    {
        var o = CharacterFactory.Build("c", CharacterBuild.Male, new CharacterOutfit { Shirt = ShirtStyle.TShirt, Accessory = Accessory.Cap }, CharacterGraphs.Townsfolk);
        var body = o.GetComponent<CharacterBody>()!;
        // Asks the body afresh on each call, so lists taken before and after a change of clothes
        // can be compared.
        List<MeshRenderer> Of(OutfitSlot s) { var l = new List<MeshRenderer>(); body.GetRenderers(s, l); return l; }
        var pants = Of(OutfitSlot.Pants);
        Assert.Equal(5, pants.Count); // pelvis, thighs, shins
        Assert.Equal(4, Of(OutfitSlot.Shirt).Count); // chest, belly, two short sleeves
        Assert.Single(Of(OutfitSlot.Accessory));
        Assert.Contains(Of(OutfitSlot.Skin), r => r.SceneObject.Parent!.Name == B.ForearmL); // bare forearms under a T-shirt

        body.SetShirt(ShirtStyle.LongSleeve, new Color(0.1f, 0.2f, 0.9f));
        Assert.Equal(6, Of(OutfitSlot.Shirt).Count); // cuffs now reach the wrists
        Assert.All(Of(OutfitSlot.Shirt), r => Assert.Equal(new Color(0.1f, 0.2f, 0.9f), r.Material!.Color));
        // A long sleeve takes the place of the bare forearm, so that skin piece must be gone and
        // not merely covered. The shirt grows from 4 pieces to 6 at the same time.
        Assert.DoesNotContain(Of(OutfitSlot.Skin), r => r.SceneObject.Parent!.Name == B.ForearmL);
        Assert.Equal(pants, Of(OutfitSlot.Pants)); // other slots untouched
        Assert.Equal(ShirtStyle.LongSleeve, body.Outfit.Shirt);

        body.SetAccessory(Accessory.None, Color.Black);
        Assert.Empty(Of(OutfitSlot.Accessory));
        int before = o.GetComponentsInChildren<MeshRenderer>().Count;
        body.Wear(body.Outfit); // wearing the same again leaves no strays
        Assert.Equal(before, o.GetComponentsInChildren<MeshRenderer>().Count);
    }

    [Fact]
    public void Swapping_clothes_on_a_live_character_destroys_the_old_pieces()
    {
        var (e, host, o, _, _) = Spawn(CharacterFactory.Pedestrian(3, CharacterBuild.Female));
        host.Step();
        var body = o.GetComponent<CharacterBody>()!;
        var old = new List<MeshRenderer>();
        body.GetRenderers(OutfitSlot.Pants, old);
        body.SetPants(PantsStyle.Shorts, Color.Red);
        // One frame passes before the check, which gives the engine the chance to finish
        // destroying the old pieces.
        host.Step();
        Assert.All(old, r => Assert.True(r.IsDestroyed));
        var now = new List<MeshRenderer>();
        body.GetRenderers(OutfitSlot.Pants, now);
        Assert.Equal(3, now.Count); // pelvis and two short legs
        // Having an engine shows that the new pieces joined the running scene and do not just hang
        // in the object tree.
        Assert.All(now, r => Assert.NotNull(r.Engine));
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Fact]
    public void The_gun_sits_in_the_right_hand_pointing_forward_and_the_left_hand_holds_it()
    {
        var (e, host, o, a, _) = Spawn(CharacterFactory.Hero());
        host.Step(60);
        var body = o.GetComponent<CharacterBody>()!;
        var gun = body.HeldItem!;
        Assert.Same(body.Grip.SceneObject, gun.Parent);
        // A dot product of two unit vectors above 0.6 means an angle below about 53 degrees. That
        // leaves room for a relaxed hold but rules out a gun that points sideways or backwards.
        Assert.True(Vector3.Dot(gun.Transform.Forward, Vector3.UnitZ) > 0.6f, $"barrel along {gun.Transform.Forward}");
        Assert.True(Vector3.Dot(gun.Transform.Up, Vector3.UnitY) > 0.6f, $"gun up along {gun.Transform.Up}");
        var grip = gun.Transform.Find(GunModels.LeftHandGrip)!;
        Assert.True(Vector3.Distance(body.LeftHand.Position, grip.Position) < 0.03f, $"left hand {body.LeftHand.Position}, grip {grip.Position}");

        a.SetTrigger("Reload"); // the left hand lets go to change the magazine
        // Half a second into the reload, when the hand must be off the grip. Waiting until the
        // clip has ended would find it back there.
        host.Step(30);
        Assert.True(Vector3.Distance(body.LeftHand.Position, grip.Position) > 0.05f);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Theory]
    [InlineData(1f, 0f, false, CharacterClips.HeroWalkSpeed)]
    [InlineData(1f, 0f, true, CharacterClips.HeroRunSpeed)]
    [InlineData(0f, 1f, false, CharacterClips.HeroStrafeSpeed)]
    [InlineData(0f, 0f, false, 0f)]
    public void The_hero_is_moved_by_root_motion_at_its_clip_speeds(float forward, float strafe, bool run, float speed)
    {
        var (_, host, o, a, _) = Spawn(CharacterFactory.Hero(withGun: false));
        a.SetFloat("Forward", forward);
        a.SetFloat("Strafe", strafe);
        a.SetBool("IsRun", run);
        host.Step(60); // fades settle
        var p0 = o.Transform.Position;
        host.Step(120);
        float moved = Vector3.Distance(p0, o.Transform.Position);
        // 120 steps are 2 seconds, so a clip speed of 1.5 would have to give 3.0 units. Both sides
        // are rounded to one decimal, which absorbs small variations within the stride.
        Assert.Equal(speed * 2f, moved, 1);
        if (strafe > 0) Assert.True(o.Transform.Position.X > p0.X); // strafing right goes to +X
    }

    [Fact]
    public void Walking_swings_arms_against_legs_bends_the_swing_knee_and_keeps_feet_on_the_ground()
    {
        var (_, host, o, a, hooks) = Spawn(CharacterFactory.Hero(withGun: false));
        // Without root motion the hero walks on the spot, so the measurements below show the pose
        // alone and not its travel.
        a.ApplyRootMotion = false;
        a.SetFloat("Forward", 1f);
        host.Step(60);
        // Forgets the footsteps of the settling second, so the count at the end covers just the
        // 120 measured frames.
        hooks.Calls.Clear();
        var body = o.GetComponent<CharacterBody>()!;
        var footL = body.Bone(B.FootL);
        var footR = body.Bone(B.FootR);
        float lowest = float.MaxValue, highest = float.MinValue;
        int agree = 0, frames = 0;
        float maxKnee = 0f, minKnee = 180f;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            float legs = footL.Position.Z - footR.Position.Z;          // > 0: left foot ahead
            float arms = body.LeftHand.Position.Z - body.RightHand.Position.Z;
            if (MathF.Abs(legs) > 0.4f) // near the widest stride
            {
                frames++;
                if (MathF.Sign(legs) != MathF.Sign(arms)) agree++;      // the opposite arm leads
            }
            // The lowest point of either foot in this frame. Only meshes hanging directly from a
            // foot bone are included, so a shin cannot influence it.
            float ground = WorldBounds(o, r => r.SceneObject.Parent == footL.SceneObject || r.SceneObject.Parent == footR.SceneObject).Min.Y;
            lowest = MathF.Min(lowest, ground);
            // This is the highest of the per-frame low points. If both feet left the ground at
            // once, it would rise above the 0.03 allowed below.
            highest = MathF.Max(highest, ground);
            // The angle from the unrotated pose is the knee's bend in degrees, whichever axis the
            // bone turns around.
            float knee = Transform.Angle(Quaternion.Identity, body.Bone(B.ShinL).LocalRotation);
            maxKnee = MathF.Max(maxKnee, knee);
            minKnee = MathF.Min(minKnee, knee);
        }
        // Guards the next line: if no frame reached a wide stride, 0 would equal 0 and the arm
        // check would prove nothing.
        Assert.True(frames > 30);
        Assert.Equal(frames, agree);
        Assert.InRange(lowest, -0.04f, 0.02f); // the stance foot stays on the ground...
        Assert.InRange(highest, -0.04f, 0.03f); // ...and one foot always touches it
        Assert.True(maxKnee > 40f && minKnee < 15f, $"knee {minKnee}..{maxKnee}");
        // The expected number is 4. One more or less is allowed because counting starts at an
        // arbitrary point of the stride.
        Assert.InRange(hooks.Count("Step"), 3, 5); // two steps a second for two seconds
    }

    [Fact]
    public void Hero_clips_call_the_hooks_in_order()
    {
        var (e, host, _, a, hooks) = Spawn(CharacterFactory.Hero());
        host.Step(30);

        a.SetTrigger("Reload");
        host.StepSeconds(2f);
        Assert.Equal(new[] { "FinishedReloading" }, hooks.Calls);
        // After the reload, layer 1 has to return to its resting state by itself, or the weapon
        // change that follows would start from the wrong place.
        Assert.Equal("Armed", a.CurrentStateName(1));

        hooks.Calls.Clear();
        a.SetTrigger("ChangeWeapon");
        host.StepSeconds(1.5f);
        Assert.Equal(new[] { "StartChangingWeapon", "UnequipEvent", "FinishChangingWeapon" }, hooks.Calls);

        hooks.Calls.Clear();
        a.SetTrigger("StandGrenade");
        host.StepSeconds(0.6f);
        Assert.Empty(hooks.Calls); // the wind-up holds until the throw
        Assert.Equal("GrenadeWindUp", a.CurrentStateName(1));
        // The throw needs a second trigger. Until it comes the wind-up state holds, so a player
        // can keep aiming for any length of time.
        a.SetTrigger("ThrowGrenade");
        host.StepSeconds(1f);
        Assert.Equal(new[] { "GrenadeStartFlying", "GrenadeThrown" }, hooks.Calls);

        hooks.Calls.Clear();
        a.SetBool("IsGrounded", false);
        // Long enough for the jump clip to end and pass into the falling state, which lasts until
        // the hero is grounded again.
        host.StepSeconds(0.8f);
        Assert.Equal("Fall", a.CurrentStateName());
        a.SetBool("IsGrounded", true);
        host.StepSeconds(1f);
        // The list was not cleared between take-off and landing, so it proves the order across the
        // whole jump.
        Assert.Equal(new[] { "StartJumping", "FinishedJumping", "LandSound" }, hooks.Calls);
        Assert.Equal("Locomotion", a.CurrentStateName());
        Assert.Equal(0, e.Log.WarningCount + e.Log.ErrorCount);
    }

    [Fact]
    public void Death_takes_every_layer_and_nothing_leaves_it()
    {
        var (_, host, o, a, _) = Spawn(CharacterFactory.Hero());
        host.Step(10);
        a.SetTrigger("Died");
        host.Step();
        Assert.Equal("Die", a.CurrentStateName(0));
        Assert.Equal("Dead", a.CurrentStateName(1)); // one trigger, both layers
        // Both inputs are set after death to try to pull the layers away. The two seconds that
        // follow would be enough for such a transition to show.
        a.SetTrigger("Reload");
        a.SetBool("InVehicle", true);
        host.StepSeconds(2f);
        Assert.Equal("Die", a.CurrentStateName(0));
        Assert.Equal("Dead", a.CurrentStateName(1));
        // Standing, the head is above 1.45, so a height under 0.4 shows that the fall was really
        // posed and that the state did not change in name only.
        Assert.True(o.GetComponent<CharacterBody>()!.Head.Position.Y < 0.4f); // lying on the ground
    }

    /// <summary>
    /// The names of the hit triggers and states are shifted by one: IsHit leads to Hit1, IsHit1 to
    /// Hit2 and IsHit2 to Hit3. The fear triggers and states share their numbers.
    /// </summary>
    [Theory]
    [InlineData("isFear1", "Fear1")]
    [InlineData("isFear2", "Fear2")]
    [InlineData("isFear3", "Fear3")]
    [InlineData("IsHit", "Hit1")]
    [InlineData("IsHit1", "Hit2")]
    [InlineData("IsHit2", "Hit3")]
    public void Townsfolk_react_and_walk_on(string trigger, string state)
    {
        var (e, host, _, a, _) = Spawn(CharacterFactory.Pedestrian(5));
        host.Step(10);
        a.SetTrigger(trigger);
        host.Step();
        Assert.Equal(state, a.CurrentStateName());
        host.StepSeconds(3f);
        Assert.Equal("Locomotion", a.CurrentStateName());
        // The test never sets Forward, so 1 is the value the pedestrian walks with by itself, and
        // the reaction must leave it alone.
        Assert.Equal(1f, a.GetFloat("Forward"));
        // Townsfolk die by the trigger Die, whereas the hero's graph uses Died.
        a.SetTrigger("Die");
        host.StepSeconds(2f);
        Assert.Equal("Die", a.CurrentStateName());
        Assert.Equal(0, e.Log.WarningCount + e.Log.ErrorCount);
    }

    [Fact]
    public void A_soldier_lets_go_of_its_gun_while_it_cowers_and_takes_it_again()
    {
        var (_, host, o, a, _) = Spawn(CharacterFactory.Soldier());
        host.Step(30);
        var body = o.GetComponent<CharacterBody>()!;
        // Looked up once and used throughout, which works because the gun stays the held item
        // while the soldier cowers. Only the left hand leaves it.
        var grip = body.HeldItem!.Transform.Find(GunModels.LeftHandGrip)!;
        Assert.True(Vector3.Distance(body.LeftHand.Position, grip.Position) < 0.03f);
        a.SetTrigger("isFear1");
        host.StepSeconds(1f);
        Assert.Equal("Fear1", a.CurrentStateName());
        // Only the start of the name is checked, so any state of layer 1 that begins with Free
        // will do.
        Assert.StartsWith("Free", a.CurrentStateName(1));
        Assert.True(Vector3.Distance(body.LeftHand.Position, grip.Position) > 0.1f);
        host.StepSeconds(3f);
        Assert.Equal("Armed", a.CurrentStateName(1));
        Assert.True(Vector3.Distance(body.LeftHand.Position, grip.Position) < 0.03f);
    }

    [Fact]
    public void Fifty_characters_animate_without_allocating()
    {
        var e = new GameEngine();
        var host = new HeadlessHost(e, 1f / 60f);
        var crowd = CharacterBench.Spawn(e, 50);
        Assert.Equal(50, crowd.Count);
        host.Step(300); // every reaction has played once
        // Allows one allocating step in 300, so a single stray allocation does not fail the test
        // while a regular one does. The steps before it matter, since first-time work may
        // allocate.
        Assert.True(Korvane.TestSupport.Measure.AllocatingCalls(300, () => host.Step()) <= 1);
        Assert.Equal(50, e.GetSystem<AnimationSystem>()!.Count);
        Assert.Equal(0, e.Log.ErrorCount);
    }

    [Fact]
    public void The_placeholder_square_shows_a_hero_walking_a_circle_and_two_others()
    {
        var e = new GameEngine();
        var host = new HeadlessHost(e, 1f / 60f);
        e.Scenes.Register("square", PlaceholderCharacters.AddTo);
        e.LoadScene("square");
        var chars = e.FindComponents<CharacterBody>();
        Assert.Equal(3, chars.Count);
        var hero = e.FindByName("Hero")!;
        // Takes the hero's own height, so the distance measured below is the horizontal one from
        // the middle of the square.
        var centre = new Vector3(0f, hero.Transform.Position.Y, 0f);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60 * 14; i++)
        {
            host.Step();
            var p = hero.Transform.Position;
            Assert.InRange(Vector3.Distance(p, centre), 2.3f, 4.6f);
            // Turns the position into a quarter of the circle, 0 to 3. Atan2 gives -π to π, adding
            // π makes it 0 to 2π, and dividing by a quarter turn gives 0 to 4. At x = 1, z = 1
            // that is 2.5, so quarter 2. The mask folds an exact 4 back to 0.
            seen.Add((int)MathF.Floor((MathF.Atan2(p.Z, p.X) + MathF.PI) / (MathF.PI / 2)) & 3);
        }
        Assert.Equal(4, seen.Count); // it went all the way round
        var walker = e.FindByName("Pedestrian")!;
        Assert.NotEqual(-5f, walker.Transform.Position.X);
        Assert.Equal(0, e.Log.ErrorCount);
    }
}
