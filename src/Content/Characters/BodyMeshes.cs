/*
 * Turns a character's build and outfit into low-poly meshes, each paired with the name of the bone
 * it hangs on. PiecesFor is the entry point: for one slot it picks the parts, and for each part
 * calls Get with a cache key and a builder such as Thigh or Cap. On a miss the builder adds
 * tapered and plain boxes to a fresh MeshBuilder, and the finished mesh is kept in the static
 * Cache for later characters. CharacterBody.Rebuild calls PiecesFor and hangs a renderer on the
 * bone for each piece. Sizes come from BodyProportions plus fixed offsets.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Characters;

/// <summary>Which part of a character's look a mesh belongs to; each can be swapped on its own.</summary>
public enum OutfitSlot { Skin, Face, Hair, Shirt, Pants, Shoes, Accessory }

/// <summary>
/// The low-poly meshes of the body and clothes, in bone space (limbs hang along -Y from their joint, +Z is the
/// front). Tapered boxes, flat-shaded. Built once per build and style and shared by every character.
/// </summary>
public static class BodyMeshes
{
    /// <summary>One mesh on one bone.</summary>
    public readonly record struct Piece(string Bone, Mesh Mesh);

    /// <summary>
    /// Keys read build:slot:part, plus whatever else changes the shape. Read and write it only
    /// while holding Gate. A cached mesh hangs on many bodies at once, so altering one would change
    /// them all.
    /// </summary>
    static readonly Dictionary<string, Mesh> Cache = new();
    static readonly object Gate = new();

    const float Cloth = 0.012f; // how far clothes stand off the skin

    /// <summary>A box tapering from a bottom rectangle (half sizes x, z) at y0 to a top one at y1, each shifted along Z.</summary>
    public static void Frustum(MeshBuilder b, float y0, float y1, Vector2 bottomHalf, Vector2 topHalf, float z0 = 0f, float z1 = 0f, float x = 0f)
    {
        // Picks one corner from three signs: sy chooses the bottom or top rectangle, sx and sz the
        // corner in it. In both rectangles the Vector2's Y holds the half size along Z. y0 has to
        // stay below y1, or the faces turn inside out.
        Vector3 P(float sx, float sy, float sz) => sy < 0
            ? new Vector3(x + sx * bottomHalf.X, y0, z0 + sz * bottomHalf.Y)
            : new Vector3(x + sx * topHalf.X, y1, z1 + sz * topHalf.Y);
        // Corners listed anticlockwise from outside; each face is emitted reversed (clockwise is the front).
        Q(P(-1, -1, 1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, 1));
        Q(P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, -1));
        Q(P(1, -1, 1), P(1, 1, 1), P(1, 1, -1), P(1, -1, -1));
        Q(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1));
        // The top and bottom caps are emitted too, so each box is closed and limbs can overlap at
        // a joint without showing a hole.
        Q(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1));
        Q(P(-1, -1, 1), P(1, -1, 1), P(1, -1, -1), P(-1, -1, -1));
        void Q(Vector3 a, Vector3 bb, Vector3 c, Vector3 d) => b.FlatQuad(d, c, bb, a);
    }

    /// <summary>
    /// Takes the centre first and the full size second, while AddBox wants them the other way
    /// round. Frustum works in half sizes, so halve a Box size before comparing the two.
    /// </summary>
    static void Box(MeshBuilder b, Vector3 center, Vector3 size) => b.AddBox(size, center);

    /// <summary>
    /// Returns the mesh stored under key, or builds and stores it. On a hit the build delegate is
    /// never run, so two shapes under one key would both show whichever was built first: anything
    /// that changes the geometry must be in the key. The lock is held through the build, so two
    /// threads can't build the same mesh twice, and a builder that throws leaves nothing in the
    /// cache.
    /// </summary>
    static Mesh Get(string key, Action<MeshBuilder> build)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            var b = new MeshBuilder();
            build(b);
            m = b.Build(key);
            Cache[key] = m;
            return m;
        }
    }

    static Vector2 V(float x, float z) => new(x, z);

    /// <summary>Every mesh a slot puts on the body for an outfit.</summary>
    public static void PiecesFor(OutfitSlot slot, CharacterBuild build, CharacterOutfit o, List<Piece> into)
    {
        // Pieces are appended to the list without clearing it, so the caller supplies an empty one
        // if it wants this slot alone.
        var p = BodyProportions.Of(build);
        // Build and slot are in every key, so the parts below need to add only what else varies,
        // such as the style or the padding.
        string k = $"{build}:{slot}:";
        float th = p.LimbThickness;
        bool female = build == CharacterBuild.Female;
        float hs = female ? 0.93f : 1f; // head size
        switch (slot)
        {
            case OutfitSlot.Skin:
                into.Add(new(HumanBones.Head, Get(k + "head", b => Head(b, hs))));
                into.Add(new(HumanBones.Neck, Get(k + "neck", b => Frustum(b, -0.03f, 0.1f, V(0.045f * hs, 0.045f * hs), V(0.042f * hs, 0.042f * hs)))));
                // Left and right use the same key and mesh because these limb shapes are symmetric
                // across X; only the bone differs.
                foreach (var side in Sides)
                {
                    into.Add(new(side.hand, Get(k + "hand", b => Hand(b, p))));
                    // Bare skin depends on the shirt, pants and shoes, which is why CharacterBody
                    // rebuilds the Skin slot when one of those styles changes. A tank or vest
                    // bares the whole arm. A T-shirt also gets the full upper arm, because its
                    // sleeve covers only part of it. Other shirts get no arm skin, as the sleeves
                    // replace it.
                    bool bareUpper = o.Shirt is ShirtStyle.Tank or ShirtStyle.Vest;
                    bool bareFore = o.Shirt is ShirtStyle.TShirt or ShirtStyle.Tank or ShirtStyle.Vest;
                    if (bareUpper || o.Shirt == ShirtStyle.TShirt) into.Add(new(side.upper, Get(k + "upperarm", b => UpperArm(b, p, 0f, 1f))));
                    if (bareFore) into.Add(new(side.fore, Get(k + "forearm", b => Forearm(b, p, 0f, 1f))));
                    if (o.Shoes == ShoeStyle.Sandals) into.Add(new(side.foot, Get(k + "foot", b => Foot(b, female ? 0.9f : 1f))));
                    // Shorts stop partway down the thigh and a skirt has no legs of its own, so
                    // both need the full bare leg.
                    if (o.Pants is PantsStyle.Shorts or PantsStyle.Skirt)
                    {
                        into.Add(new(side.thigh, Get(k + "thigh", b => Thigh(b, p, 0f, 1f))));
                        into.Add(new(side.shin, Get(k + "shin", b => Shin(b, p, 0f, 1f))));
                    }
                }
                break;
            case OutfitSlot.Face:
                into.Add(new(HumanBones.Head, Get(k + "face", b => Face(b, hs, female))));
                break;
            case OutfitSlot.Hair: // brows live here too, so even a bald head has a hair piece
                into.Add(new(HumanBones.Head, Get(k + "hair:" + o.Hair, b => Hair(b, hs, o.Hair))));
                break;
            case OutfitSlot.Shirt:
            {
                // Outer layers stand further off and hang lower.
                bool outer = o.Shirt is ShirtStyle.Jacket or ShirtStyle.Hoodie or ShirtStyle.Vest;
                // 0.012 for a plain shirt, 0.022 for an outer layer. Chest and Spine must get the
                // same value, since their edges meet at the same rectangle.
                float pad = Cloth + (outer ? 0.01f : 0f);
                into.Add(new(HumanBones.Chest, Get(k + "chest:" + o.Shirt, b => Chest(b, p, pad, female, o.Shirt))));
                into.Add(new(HumanBones.Spine, Get(k + "spine:" + o.Shirt, b => Spine(b, p, pad, outer, o.Shirt))));
                foreach (var side in Sides)
                {
                    // Leaves only the loop, not the switch. The shirt is the same for both arms,
                    // so stopping at the first side skips both sleeves.
                    if (o.Shirt is ShirtStyle.Tank or ShirtStyle.Vest) break;
                    float sleeve = o.Shirt == ShirtStyle.TShirt ? 0.45f : 1f;
                    // Sleeves use Cloth rather than pad, so a jacket and a hoodie share one sleeve
                    // mesh. If the padding here came to vary, it would have to join the key, and
                    // the cuff's key too.
                    into.Add(new(side.upper, Get(k + "sleeve:" + sleeve, b => UpperArm(b, p, Cloth, sleeve))));
                    // 0.92 ends the cuff short of the wrist. With a forearm of 0.25 it stops at
                    // 0.02 - 0.26 * 0.92 = -0.219, while bare skin would run to -0.24.
                    if (o.Shirt != ShirtStyle.TShirt) into.Add(new(side.fore, Get(k + "cuff", b => Forearm(b, p, Cloth, 0.92f))));
                }
                break;
            }
            case OutfitSlot.Pants:
                if (o.Pants == PantsStyle.Skirt)
                {
                    // One rigid mesh on the hips, so it doesn't bend with the thighs.
                    into.Add(new(HumanBones.Hips, Get(k + "skirt", b => Skirt(b, p))));
                    break;
                }
                into.Add(new(HumanBones.Hips, Get(k + "pelvis", b => Pelvis(b, p, Cloth))));
                foreach (var side in Sides)
                {
                    float leg = o.Pants == PantsStyle.Shorts ? 0.55f : 1f;
                    float pad = o.Pants is PantsStyle.Track or PantsStyle.Cargo ? Cloth + 0.008f : Cloth; // looser cuts
                    // Leg and pad are both in the key, so track and cargo pants share one leg mesh
                    // at pad 0.02 while shorts get their own.
                    into.Add(new(side.thigh, Get(k + "leg:" + leg + ":" + pad, b => Thigh(b, p, pad, leg))));
                    if (o.Pants != PantsStyle.Shorts) into.Add(new(side.shin, Get(k + "trouser:" + pad, b => Shin(b, p, pad, 1f))));
                    // The pocket sits on the outer side of the leg, so left and right are
                    // different meshes and the bone name goes into the key.
                    if (o.Pants == PantsStyle.Cargo) into.Add(new(side.thigh, Get(k + "pocket:" + side.thigh, b => CargoPocket(b, p, side.thigh == HumanBones.ThighL))));
                    if (o.Pants == PantsStyle.Track) into.Add(new(side.shin, Get(k + "trackcuff", b => TrackCuff(b, p))));
                }
                break;
            case OutfitSlot.Shoes:
            {
                // The same factor as the bare foot in the Skin slot, so sandals fit it.
                float sz = female ? 0.9f : 1f;
                foreach (var side in Sides) into.Add(new(side.foot, Get(k + "shoe:" + o.Shoes, b => Shoe(b, sz, o.Shoes))));
                if (o.Shoes == ShoeStyle.Boots)
                    foreach (var side in Sides) into.Add(new(side.shin, Get(k + "bootshaft", b => BootShaft(b, p))));
                break;
            }
            case OutfitSlot.Accessory:
                // There is no default case: any other accessory value adds nothing, and the slot
                // ends up empty.
                switch (o.Accessory)
                {
                    case Accessory.Cap: into.Add(new(HumanBones.Head, Get(k + "cap", b => Cap(b, hs)))); break;
                    case Accessory.Helmet: into.Add(new(HumanBones.Head, Get(k + "helmet", b => Helmet(b, hs)))); break;
                    case Accessory.Glasses: into.Add(new(HumanBones.Head, Get(k + "glasses", b => Glasses(b, hs)))); break;
                    case Accessory.Bag: into.Add(new(HumanBones.Chest, Get(k + "bag", b => Bag(b, p)))); break;
                    case Accessory.Hat: into.Add(new(HumanBones.Head, Get(k + "hat", b => Hat(b, hs)))); break;
                    case Accessory.Bandana: into.Add(new(HumanBones.Head, Get(k + "bandana", b => Bandana(b, hs)))); break;
                    case Accessory.Chain: into.Add(new(HumanBones.Chest, Get(k + "chain", b => Chain(b, p)))); break;
                }
                break;
        }
    }

    static readonly (string upper, string fore, string hand, string thigh, string shin, string foot)[] Sides =
    {
        (HumanBones.UpperArmL, HumanBones.ForearmL, HumanBones.HandL, HumanBones.ThighL, HumanBones.ShinL, HumanBones.FootL),
        (HumanBones.UpperArmR, HumanBones.ForearmR, HumanBones.HandR, HumanBones.ThighR, HumanBones.ShinR, HumanBones.FootR),
    };

    // ---- body parts ----

    static void Head(MeshBuilder b, float s)
    {
        // The front slopes: it lies at z 0.092 at the jaw and 0.104 at the brow (times s).
        // Features placed on the face have to follow that slope.
        Frustum(b, 0f, 0.2f * s, V(0.066f * s, 0.08f * s), V(0.088f * s, 0.1f * s), 0.012f * s, 0.004f * s);   // jaw to brow
        // Starts with the rectangle and shift that the jaw piece ends with; change one and the
        // other must follow, or a ledge appears.
        Frustum(b, 0.2f * s, 0.235f * s, V(0.088f * s, 0.1f * s), V(0.07f * s, 0.082f * s), 0.004f * s, 0f);    // crown
        Box(b, new Vector3(0, 0.1f * s, 0.1f * s), new Vector3(0.026f, 0.045f, 0.03f) * s);                    // nose
        Box(b, new Vector3(-0.09f * s, 0.11f * s, 0f), new Vector3(0.018f, 0.045f, 0.03f) * s);                 // ears
        Box(b, new Vector3(0.09f * s, 0.11f * s, 0f), new Vector3(0.018f, 0.045f, 0.03f) * s);
    }

    static void Face(MeshBuilder b, float s, bool female)
    {
        // At eye height the head's front is near z 0.1 * s, so an eye 0.012 deep is half sunk and
        // shows about 0.006. The lower box sits 0.006 further back because the front recedes
        // toward the jaw.
        float z = 0.1f * s;
        var eye = new Vector3(0.024f, female ? 0.02f : 0.016f, 0.012f) * s;
        Box(b, new Vector3(-0.036f * s, 0.128f * s, z), eye);
        Box(b, new Vector3(0.036f * s, 0.128f * s, z), eye);
        Box(b, new Vector3(0, 0.055f * s, z - 0.006f * s), new Vector3(female ? 0.04f : 0.046f, female ? 0.014f : 0.01f, 0.012f) * s);
    }

    static void Hair(MeshBuilder b, float s, HairStyle style)
    {
        // Brows are part of the hair so they share its colour.
        Box(b, new Vector3(-0.037f * s, 0.152f * s, 0.101f * s), new Vector3(0.036f, 0.011f, 0.012f) * s);
        Box(b, new Vector3(0.037f * s, 0.152f * s, 0.101f * s), new Vector3(0.036f, 0.011f, 0.012f) * s);
        switch (style)
        {
            case HairStyle.Bald:
                break;
            case HairStyle.Buzz:
                Frustum(b, 0.185f * s, 0.247f * s, V(0.094f * s, 0.11f * s), V(0.076f * s, 0.092f * s), 0.002f * s, 0f);
                break;
            case HairStyle.Short:
                Frustum(b, 0.175f * s, 0.262f * s, V(0.097f * s, 0.114f * s), V(0.082f * s, 0.098f * s), 0.002f * s, -0.004f * s);
                // Rises to 0.18, a little above the top piece's lower edge at 0.175, so no scalp
                // shows between them. The other long styles overlap in the same way.
                Frustum(b, 0.06f * s, 0.18f * s, V(0.094f * s, 0.03f * s), V(0.096f * s, 0.035f * s), -0.078f * s, -0.08f * s); // back
                Box(b, new Vector3(0.02f * s, 0.235f * s, 0.09f * s), new Vector3(0.14f, 0.04f, 0.04f) * s);                    // quiff
                break;
            case HairStyle.Long:
                Frustum(b, 0.175f * s, 0.26f * s, V(0.099f * s, 0.116f * s), V(0.082f * s, 0.098f * s), 0.004f * s, 0f);
                Frustum(b, -0.14f * s, 0.19f * s, V(0.1f * s, 0.028f * s), V(0.098f * s, 0.04f * s), -0.09f * s, -0.075f * s); // back, to the shoulders
                // These panels reach about x 0.11, past the ears at 0.099, and so hide them from
                // the side.
                Frustum(b, -0.06f * s, 0.19f * s, V(0.014f * s, 0.05f * s), V(0.012f * s, 0.06f * s), 0.0f, 0.02f * s, -0.097f * s); // sides
                Frustum(b, -0.06f * s, 0.19f * s, V(0.014f * s, 0.05f * s), V(0.012f * s, 0.06f * s), 0.0f, 0.02f * s, 0.097f * s);
                Box(b, new Vector3(0, 0.205f * s, 0.095f * s), new Vector3(0.17f, 0.04f, 0.03f) * s);                            // fringe
                break;
            case HairStyle.Ponytail:
                Frustum(b, 0.175f * s, 0.26f * s, V(0.097f * s, 0.114f * s), V(0.082f * s, 0.098f * s), 0.002f * s, -0.004f * s);
                Frustum(b, 0.07f * s, 0.19f * s, V(0.094f * s, 0.03f * s), V(0.096f * s, 0.035f * s), -0.08f * s, -0.082f * s);
                // The tail's front at the top lies near z -0.1, inside the back hair that reaches
                // about -0.116, so it looks attached.
                Frustum(b, -0.1f * s, 0.17f * s, V(0.022f * s, 0.022f * s), V(0.032f * s, 0.032f * s), -0.14f * s, -0.13f * s); // tail
                Box(b, new Vector3(0, 0.205f * s, 0.092f * s), new Vector3(0.16f, 0.035f, 0.03f) * s);
                break;
        }
    }

    static void Hand(MeshBuilder b, BodyProportions p)
    {
        // The hand is thin along X and broad along Z, with the thumb toward the front. Nothing is
        // offset in X, which is what lets one mesh serve both hands.
        float l = p.HandLength, t = p.LimbThickness;
        Frustum(b, -l * 0.55f, 0.01f, V(0.017f * t, 0.043f * t), V(0.02f * t, 0.036f * t), 0.004f, 0f);      // palm
        Frustum(b, -l, -l * 0.55f, V(0.012f * t, 0.034f * t), V(0.016f * t, 0.042f * t), 0.008f, 0.004f);    // fingers
        Box(b, new Vector3(0f, -l * 0.35f, 0.045f * t), new Vector3(0.022f, 0.055f, 0.02f) * t);             // thumb
    }

    static void UpperArm(MeshBuilder b, BodyProportions p, float pad, float length)
    {
        float l = p.UpperArmLength, t = p.LimbThickness;
        // The limb starts 0.035 above the joint to fill the shoulder, and length is the share of
        // it covered. At 1 the end is exactly -l; at 0.45 with l = 0.3 it is 0.035 - 0.335 * 0.45
        // = -0.116.
        float y0 = 0.035f - (l + 0.035f) * length;
        var top = V(0.056f * t + pad, 0.058f * t + pad);
        var full = V(0.042f * t + pad, 0.045f * t + pad);
        // Interpolating the lower rectangle by the same share keeps a short sleeve on the full
        // arm's taper, so it stands off the skin evenly down to its hem.
        Frustum(b, y0, 0.035f, Vector2.Lerp(top, full, length), top);
    }

    static void Forearm(MeshBuilder b, BodyProportions p, float pad, float length)
    {
        float l = p.ForearmLength, t = p.LimbThickness;
        var top = V(0.044f * t + pad, 0.046f * t + pad);
        var end = V(0.03f * t + pad, 0.034f * t + pad);
        Frustum(b, 0.02f - (l + 0.01f) * length, 0.02f, Vector2.Lerp(top, end, length), top);
    }

    static void Thigh(MeshBuilder b, BodyProportions p, float pad, float length)
    {
        // Legs take only half of the thickness change: a LimbThickness of 0.8 gives 0.9 here. The
        // other leg pieces use the same blend and must match it to fit.
        float l = p.ThighLength, t = p.LimbThickness * 0.5f + 0.5f;
        var top = V(0.088f * t + pad, 0.092f * t + pad);
        var knee = V(0.056f * t + pad, 0.06f * t + pad);
        // At full length this ends 0.02 below -l, and the shin starts 0.03 above its own joint, so
        // the two overlap and cover the knee as it bends.
        Frustum(b, 0.05f - (l + 0.07f) * length, 0.05f, Vector2.Lerp(top, knee, length), top, 0.004f, 0.006f);
    }

    static void Shin(MeshBuilder b, BodyProportions p, float pad, float length)
    {
        float l = p.ShinLength, t = p.LimbThickness * 0.5f + 0.5f;
        // The ankle size isn't interpolated by length as in the other limbs; callers pass 1.
        Frustum(b, 0.03f - (l + 0.01f) * length, 0.03f, V(0.038f * t + pad, 0.042f * t + pad), V(0.054f * t + pad, 0.058f * t + pad), -0.004f, 0.004f);
    }

    static void Shoe(MeshBuilder b, float s, ShoeStyle style)
    {
        // s scales width and length but not heights, so the lowest point stays 0.073 to 0.075
        // below the foot joint in each style and for both builds.
        switch (style)
        {
            case ShoeStyle.Sandals:
                // A flat sole and two straps over the bare foot.
                Box(b, new Vector3(0, -0.068f, 0.055f * s), new Vector3(0.1f * s, 0.012f, 0.25f * s));
                Box(b, new Vector3(0, -0.05f, 0.1f * s), new Vector3(0.108f * s, 0.014f, 0.03f));
                Box(b, new Vector3(0, -0.035f, 0.0f), new Vector3(0.104f * s, 0.014f, 0.03f));
                break;
            case ShoeStyle.Shoes:
                // Low and slim with a heel block.
                Frustum(b, -0.064f, 0.0f, V(0.046f * s, 0.122f * s), V(0.04f * s, 0.07f * s), 0.06f * s, 0.025f * s);
                Box(b, new Vector3(0, -0.066f, 0.07f * s), new Vector3(0.094f * s, 0.01f, 0.2f * s));
                Box(b, new Vector3(0, -0.06f, -0.045f * s), new Vector3(0.08f * s, 0.03f, 0.05f * s));
                break;
            // Boots and trainers share this shape; boots get their shaft as a separate piece on
            // the shin, so the ankle can bend.
            default:
                Frustum(b, -0.072f, 0.02f, V(0.052f * s, 0.125f * s), V(0.046f * s, 0.085f * s), 0.055f * s, 0.03f * s);
                Box(b, new Vector3(0, -0.066f, 0.055f * s), new Vector3(0.108f * s, 0.014f, 0.26f * s)); // sole
                if (style == ShoeStyle.Trainers) Box(b, new Vector3(0, -0.012f, 0.11f * s), new Vector3(0.07f * s, 0.012f, 0.09f * s)); // tongue and laces
                break;
        }
    }

    static void Foot(MeshBuilder b, float s) =>
        Frustum(b, -0.064f, 0.015f, V(0.044f * s, 0.118f * s), V(0.038f * s, 0.07f * s), 0.055f * s, 0.025f * s);

    static void BootShaft(MeshBuilder b, BodyProportions p)
    {
        // Two cloth thicknesses (0.024) clear even the loosest trousers at 0.02, so one shaft fits
        // over all pants.
        float l = p.ShinLength, t = p.LimbThickness * 0.5f + 0.5f;
        // The lower half of the shin, around the trousers.
        Frustum(b, 0.02f - l, 0.02f - l * 0.45f, V(0.05f * t + Cloth * 2f, 0.054f * t + Cloth * 2f), V(0.056f * t + Cloth * 2f, 0.06f * t + Cloth * 2f));
    }

    static void CargoPocket(MeshBuilder b, BodyProportions p, bool left)
    {
        float l = p.ThighLength, t = p.LimbThickness * 0.5f + 0.5f;
        // With t = 1 the centre is at 0.099 and the pocket spans 0.084 to 0.114. Its inner side
        // sinks into the trouser leg, so no gap shows. The left leg is at -X.
        float x = (left ? -1f : 1f) * (0.075f * t + Cloth + 0.012f);
        Box(b, new Vector3(x, -l * 0.55f, 0.005f), new Vector3(0.03f, 0.12f, 0.08f));
    }

    static void TrackCuff(MeshBuilder b, BodyProportions p)
    {
        float l = p.ShinLength, t = p.LimbThickness * 0.5f + 0.5f;
        // Both rectangles are equal, giving a straight band 0.045 high that stands 0.024 off
        // against the trousers' 0.02.
        Frustum(b, 0.02f - l - 0.005f, 0.02f - l + 0.04f, V(0.046f * t + Cloth + 0.012f, 0.05f * t + Cloth + 0.012f), V(0.046f * t + Cloth + 0.012f, 0.05f * t + Cloth + 0.012f));
    }

    static void Skirt(MeshBuilder b, BodyProportions p)
    {
        // The waist rectangle equals that of Pelvis at pad Cloth, so shirts meet a skirt and
        // trousers alike.
        float d = p.TorsoHalfDepth;
        // From the waist flaring out to above the knee.
        Frustum(b, -0.34f, 0.11f, V(p.PelvisHalfWidth + 0.07f, d + 0.06f), V(p.WaistHalfWidth + 0.01f + Cloth, d * 0.9f + Cloth));
    }

    static void Pelvis(MeshBuilder b, BodyProportions p, float pad)
    {
        float d = p.TorsoHalfDepth;
        Frustum(b, -0.11f, 0.11f, V(p.PelvisHalfWidth + pad, d * 0.95f + pad), V(p.WaistHalfWidth + 0.01f + pad, d * 0.9f + pad));
    }

    static void Spine(MeshBuilder b, BodyProportions p, float pad, bool outer, ShirtStyle style)
    {
        float d = p.TorsoHalfDepth;
        // The top rectangle is the one Chest begins with, and it rises 0.07 past SpineLength, so
        // the waist stays closed when the torso bends. Outer layers reach down to -0.12 to hang
        // over the pants.
        Frustum(b, outer ? -0.12f : -0.04f, p.SpineLength + 0.07f, V(p.WaistHalfWidth + 0.008f + pad, d * 0.92f + pad),
            V(p.WaistHalfWidth * 1.1f + pad, d * 0.98f + pad));
        if (style == ShirtStyle.Hoodie) Box(b, new Vector3(0, 0.0f, d + pad + 0.01f), new Vector3(p.WaistHalfWidth * 1.3f, 0.09f, 0.02f)); // front pocket
    }

    static void Chest(MeshBuilder b, BodyProportions p, float pad, bool female, ShirtStyle style)
    {
        float d = p.TorsoHalfDepth, w = p.ChestHalfWidth;
        // The height where the chest is widest and its two tapers meet. NeckLength must exceed
        // 0.045, or the lower one would turn inside out.
        float mid = p.NeckLength - 0.045f;
        Frustum(b, 0f, mid, V(p.WaistHalfWidth * 1.1f + pad, d * 0.98f + pad), V(w + pad, d + pad), 0f, 0.005f);
        Frustum(b, mid, p.NeckLength + 0.03f, V(w + pad, d + pad), V(w * 0.62f + pad, d * 0.8f + pad), 0.005f, -0.005f);
        if (female) Frustum(b, mid * 0.45f, mid * 0.95f, V(w * 0.75f + pad, 0.03f), V(w * 0.7f + pad, 0.02f), d + pad, d + pad * 0.5f + 0.005f);
        if (style == ShirtStyle.Jacket)
        {
            // Collar and an open front in a darker fold.
            Frustum(b, p.NeckLength + 0.01f, p.NeckLength + 0.075f, V(0.065f, 0.06f), V(0.06f, 0.055f), -0.005f, -0.01f);
            // Reaches 0.009 past d + pad, while the chest front bulges to 0.005 at mid, so the
            // strip stays visible all the way up.
            Box(b, new Vector3(0, mid * 0.5f, d + pad + 0.004f), new Vector3(0.03f, mid * 1.1f, 0.01f));
        }
        if (style == ShirtStyle.Hoodie)
        {
            // The hood lies folded over the upper back, a cord at the neck.
            Frustum(b, mid * 0.7f, p.NeckLength + 0.06f, V(w * 0.62f, 0.04f), V(w * 0.5f, 0.05f), -d - pad - 0.025f, -d * 0.7f - pad - 0.02f);
            Box(b, new Vector3(-0.03f, mid * 0.9f, d + pad + 0.006f), new Vector3(0.012f, 0.07f, 0.012f));
            Box(b, new Vector3(0.03f, mid * 0.9f, d + pad + 0.006f), new Vector3(0.012f, 0.07f, 0.012f));
        }
        if (style == ShirtStyle.Vest)
        {
            // A deep V at the front and raised armholes.
            Box(b, new Vector3(-0.045f, mid * 0.55f, d + pad + 0.006f), new Vector3(0.02f, mid * 1.1f, 0.012f));
            Box(b, new Vector3(0.045f, mid * 0.55f, d + pad + 0.006f), new Vector3(0.02f, mid * 1.1f, 0.012f));
            Box(b, new Vector3(-w * 0.62f, p.NeckLength, 0), new Vector3(0.07f, 0.035f, d * 2f + pad * 2f));
            Box(b, new Vector3(w * 0.62f, p.NeckLength, 0), new Vector3(0.07f, 0.035f, d * 2f + pad * 2f));
        }
        if (style == ShirtStyle.Tank)
        {
            // Straps over the shoulders.
            Box(b, new Vector3(-w * 0.55f, p.NeckLength + 0.02f, 0), new Vector3(0.04f, 0.03f, d * 2f + pad));
            Box(b, new Vector3(w * 0.55f, p.NeckLength + 0.02f, 0), new Vector3(0.04f, 0.03f, d * 2f + pad));
        }
    }

    // ---- accessories ----

    static void Cap(MeshBuilder b, float s)
    {
        Frustum(b, 0.19f * s, 0.275f * s, V(0.1f * s, 0.112f * s), V(0.082f * s, 0.092f * s), -0.004f * s, -0.008f * s);
        // The brim begins at z 0.09, behind the cap's front at 0.108, so the two join.
        Frustum(b, 0.19f * s, 0.205f * s, V(0.082f * s, 0.06f * s), V(0.08f * s, 0.058f * s), 0.15f * s, 0.148f * s); // brim
    }

    static void Hat(MeshBuilder b, float s)
    {
        Frustum(b, 0.2f * s, 0.31f * s, V(0.094f * s, 0.104f * s), V(0.08f * s, 0.09f * s), -0.004f * s, -0.006f * s); // crown
        // The brim's top at 0.205 lies above the crown's base at 0.2, which hides the seam.
        Frustum(b, 0.19f * s, 0.205f * s, V(0.19f * s, 0.2f * s), V(0.18f * s, 0.19f * s), -0.004f * s, -0.004f * s);  // wide brim
    }

    static void Bandana(MeshBuilder b, float s)
    {
        Frustum(b, 0.165f * s, 0.215f * s, V(0.095f * s, 0.112f * s), V(0.094f * s, 0.11f * s), 0.004f * s, 0.003f * s); // band
        Box(b, new Vector3(0, 0.18f * s, -0.12f * s), new Vector3(0.05f, 0.04f, 0.03f) * s);                             // knot
        Frustum(b, 0.06f * s, 0.18f * s, V(0.02f * s, 0.008f * s), V(0.025f * s, 0.01f * s), -0.125f * s, -0.12f * s, 0.02f * s); // tails
    }

    static void Chain(MeshBuilder b, BodyProportions p)
    {
        float d = p.TorsoHalfDepth, y = p.NeckLength;
        // Links down both sides of the collar to a pendant.
        for (int i = 0; i < 5; i++)
        {
            // f runs from 0 to 1 over five links. The first pair is at x 0.066 and y + 0.02; the
            // last is at x 0.006 and y - 0.09, where the two links overlap and the pendant's top
            // edge begins. z grows with f to follow the chest forward.
            float f = i / 4f;
            float x = 0.06f * (1f - f) + 0.006f;
            float yy = y + 0.02f - f * 0.11f, z = d * (0.75f + 0.35f * f) + Cloth + 0.025f;
            Box(b, new Vector3(-x, yy, z), new Vector3(0.024f, 0.022f, 0.016f));
            Box(b, new Vector3(x, yy, z), new Vector3(0.024f, 0.022f, 0.016f));
        }
        Box(b, new Vector3(0, y - 0.12f, d * 1.1f + Cloth + 0.03f), new Vector3(0.05f, 0.06f, 0.016f));
    }

    static void Helmet(MeshBuilder b, float s)
    {
        Frustum(b, 0.155f * s, 0.29f * s, V(0.112f * s, 0.124f * s), V(0.088f * s, 0.098f * s), -0.006f * s, -0.01f * s);
        Frustum(b, 0.145f * s, 0.165f * s, V(0.118f * s, 0.13f * s), V(0.116f * s, 0.128f * s), -0.006f * s, -0.006f * s); // rim
    }

    static void Glasses(MeshBuilder b, float s)
    {
        // The lenses start at z 0.107, just ahead of the eyes, which end at 0.106 (times s).
        float z = 0.112f * s;
        Box(b, new Vector3(-0.037f * s, 0.128f * s, z), new Vector3(0.05f, 0.03f, 0.01f) * s);
        Box(b, new Vector3(0.037f * s, 0.128f * s, z), new Vector3(0.05f, 0.03f, 0.01f) * s);
        Box(b, new Vector3(0, 0.134f * s, z), new Vector3(0.03f, 0.008f, 0.01f) * s);
        // The side arms run from z -0.01 to 0.11, from the ears to the lenses.
        Box(b, new Vector3(-0.092f * s, 0.13f * s, 0.05f * s), new Vector3(0.008f, 0.008f, 0.12f) * s);
        Box(b, new Vector3(0.092f * s, 0.13f * s, 0.05f * s), new Vector3(0.008f, 0.008f, 0.12f) * s);
    }

    static void Bag(MeshBuilder b, BodyProportions p)
    {
        float d = p.TorsoHalfDepth;
        Frustum(b, -0.02f, 0.27f, V(0.13f, 0.055f), V(0.12f, 0.05f), -d - 0.07f, -d - 0.065f);                 // pack
        // Sunk 0.01 into the pack's back, which lies at -d - 0.125.
        Box(b, new Vector3(0, 0.06f, -d - 0.13f), new Vector3(0.18f, 0.1f, 0.03f));                           // pocket
        foreach (float x in new[] { -0.085f, 0.085f })
        {
            Box(b, new Vector3(x, 0.1f, d + 0.018f), new Vector3(0.035f, 0.26f, 0.012f));                     // straps
            // Spans d + 0.02 to front and back, enough to run into the front strap at d + 0.018.
            Box(b, new Vector3(x, p.NeckLength + 0.02f, 0), new Vector3(0.035f, 0.012f, d * 2f + 0.04f));
        }
    }
}
