using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Characters;

/// <summary>
/// The humanoid rig of a character (bones as scene objects under its root) and its wardrobe: every clothing piece
/// is a set of mesh renderers on the bones it covers, and each slot can be swapped on its own. Works before and
/// after the character is spawned.
/// </summary>
public sealed class CharacterBody : Component
{
    readonly Dictionary<string, Transform> _bones = new(StringComparer.Ordinal);
    readonly Dictionary<OutfitSlot, List<SceneObject>> _pieces = new();
    readonly Dictionary<OutfitSlot, Material> _ownMaterials = new();
    static readonly OutfitSlot[] Slots = Enum.GetValues<OutfitSlot>();
    static readonly Dictionary<Color, Material> Materials = new();
    static readonly Color FaceDark = new(0.1f, 0.07f, 0.06f);

    public CharacterBuild Build { get; private set; }
    public CharacterOutfit Outfit { get; private set; } = new();
    public BodyProportions Proportions => BodyProportions.Of(Build);
    /// <summary>What the right hand holds, or null.</summary>
    public SceneObject? HeldItem { get; private set; }

    public Transform Bone(string name) => _bones[name];
    public bool TryGetBone(string name, out Transform bone) => _bones.TryGetValue(name, out bone!);
    public Transform Hips => _bones[HumanBones.Hips];
    public Transform Spine => _bones[HumanBones.Spine];
    public Transform Chest => _bones[HumanBones.Chest];
    public Transform Head => _bones[HumanBones.Head];
    public Transform RightHand => _bones[HumanBones.HandR];
    public Transform LeftHand => _bones[HumanBones.HandL];
    /// <summary>The point of the right hand a gun is held by: its +Z runs along the fingers, +Y out of the back of the hand.</summary>
    public Transform Grip => _bones[HumanBones.GripR];

    /// <summary>Builds the bones under <paramref name="root"/> and dresses them.</summary>
    public static CharacterBody Create(SceneObject root, CharacterBuild build, CharacterOutfit outfit)
    {
        var body = root.AddComponent(new CharacterBody());
        body.Build = build;
        var p = BodyProportions.Of(build);
        foreach (var name in HumanBones.All)
        {
            var parent = BodyProportions.ParentOf(name);
            var o = new SceneObject(name, parent == null ? root : body._bones[parent].SceneObject);
            o.Transform.LocalPosition = p.Offset(name);
            body._bones[name] = o.Transform;
        }
        var grip = new SceneObject(HumanBones.GripR, body._bones[HumanBones.HandR].SceneObject);
        grip.Transform.LocalPosition = new Vector3(0f, -p.HandLength * 0.45f, 0.012f);
        grip.Transform.LocalRotation = Transform.FromEuler(90f, 0f, 0f);
        body._bones[HumanBones.GripR] = grip.Transform;
        body.Wear(outfit);
        return body;
    }

    /// <summary>Dresses the character in a whole outfit (every slot is rebuilt).</summary>
    public void Wear(CharacterOutfit outfit)
    {
        Outfit = outfit;
        foreach (var slot in Slots) Rebuild(slot);
    }

    public void SetShirt(ShirtStyle style, Color color) => Change(Outfit with { Shirt = style, ShirtColor = color }, OutfitSlot.Shirt, OutfitSlot.Skin);
    public void SetPants(PantsStyle style, Color color) => Change(Outfit with { Pants = style, PantsColor = color }, OutfitSlot.Pants, OutfitSlot.Skin);
    public void SetShoes(Color color) => Change(Outfit with { ShoesColor = color }, OutfitSlot.Shoes);
    public void SetShoes(ShoeStyle style, Color color) => Change(Outfit with { Shoes = style, ShoesColor = color }, OutfitSlot.Shoes, OutfitSlot.Skin);
    public void SetAccessory(Accessory accessory, Color color) => Change(Outfit with { Accessory = accessory, AccessoryColor = color }, OutfitSlot.Accessory);
    public void SetHair(HairStyle style, Color color) => Change(Outfit with { Hair = style, HairColor = color }, OutfitSlot.Hair);
    public void SetSkin(Color color) => Change(Outfit with { Skin = color }, OutfitSlot.Skin);

    void Change(CharacterOutfit next, params OutfitSlot[] slots)
    {
        Outfit = next;
        foreach (var s in slots) Rebuild(s);
    }

    /// <summary>Gives a slot a material of its own instead of the shared one of its colour (a screen that swaps the
    /// texture of the character's shirt or pants material).</summary>
    public void UseMaterial(OutfitSlot slot, Material material)
    {
        _ownMaterials[slot] = material;
        Rebuild(slot);
    }

    /// <summary>The renderers a slot put on the body.</summary>
    public void GetRenderers(OutfitSlot slot, List<MeshRenderer> into)
    {
        if (!_pieces.TryGetValue(slot, out var list)) return;
        foreach (var o in list)
        {
            var r = o.GetComponent<MeshRenderer>();
            if (r != null) into.Add(r);
        }
    }

    /// <summary>Puts an item in the right hand: it becomes a child of the grip with no offset.</summary>
    public void HoldInRightHand(SceneObject item)
    {
        if (HeldItem != null && HeldItem != item && HeldItem.Parent == Grip.SceneObject) HeldItem.Transform.SetParent(null, true);
        HeldItem = item;
        item.Transform.SetParent(Grip, false);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalRotation = Quaternion.Identity;
    }

    void Rebuild(OutfitSlot slot)
    {
        if (!_pieces.TryGetValue(slot, out var list)) _pieces[slot] = list = new List<SceneObject>();
        foreach (var old in list)
        {
            if (old.Engine != null) old.Engine.Destroy(old);
            else old.Transform.SetParent(null, false);
        }
        list.Clear();
        var pieces = new List<BodyMeshes.Piece>();
        BodyMeshes.PiecesFor(slot, Build, Outfit, pieces);
        var mat = _ownMaterials.TryGetValue(slot, out var own) ? own : MaterialFor(ColorOf(slot));
        foreach (var piece in pieces)
        {
            var o = new SceneObject($"{slot} {piece.Mesh.Name}", _bones[piece.Bone].SceneObject);
            o.AddComponent(new MeshRenderer(piece.Mesh, mat));
            list.Add(o);
        }
    }

    Color ColorOf(OutfitSlot slot) => slot switch
    {
        OutfitSlot.Skin => Outfit.Skin,
        OutfitSlot.Face => FaceDark,
        OutfitSlot.Hair => Outfit.HairColor,
        OutfitSlot.Shirt => Outfit.ShirtColor,
        OutfitSlot.Pants => Outfit.PantsColor,
        OutfitSlot.Shoes => Outfit.ShoesColor,
        _ => Outfit.AccessoryColor,
    };

    /// <summary>One shared material per colour, so characters dressed alike draw alike.</summary>
    static Material MaterialFor(Color c)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(c, out var m)) Materials[c] = m = new Material($"Character {c.R8:X2}{c.G8:X2}{c.B8:X2}", c);
            return m;
        }
    }
}
