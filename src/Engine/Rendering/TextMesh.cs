/*
 * Turns a string into a block-letter mesh and keeps it on a MeshRenderer of the same object.
 * Setting the text marks the component dirty and calls Rebuild, which does nothing until the
 * component is attached; OnAttached then calls it again, so text set earlier is built at that
 * point. Rebuild finds or adds the renderer, gives it a material and hands it the mesh from the
 * static Build, which looks up each character's dot rows through Glyph. Colour changes go straight
 * to the material and need no new mesh.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Text standing in the world: each letter is built from small blocks of a 5×7 dot font, in a mesh on the
/// object's <see cref="MeshRenderer"/> (added when missing). Letters run along +X, the text's face looks along −Z,
/// centred on the object. Digits, capital letters (small ones are shown as capitals), space and a few signs.
/// </summary>
public sealed class TextMesh : Component
{
    string _text = "";
    Color _color = Color.White;
    Mesh? _mesh;
    /// <summary>
    /// Starts true so the first attach builds a mesh even if the text was never set.
    /// </summary>
    bool _dirty = true;

    /// <summary>Height of one letter in metres.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    /// <summary>Depth of the blocks in metres.</summary>
    public float Depth { get; set; } = 0.05f;

    public string Text
    {
        get => _text;
        set
        {
            // Null becomes the empty string, so Build can read the length freely; equal text
            // returns early and keeps the current mesh.
            value ??= "";
            if (value == _text) return;
            _text = value;
            _dirty = true;
            Rebuild();
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            // Before attachment there is no renderer to colour, so the stored value waits for
            // Rebuild. The material is changed in place, so any other renderer holding the same
            // Material changes colour too.
            var r = Renderer();
            if (r?.Material != null) r.Material.Color = value;
        }
    }

    public Mesh? Mesh => _mesh;

    protected internal override void OnAttached(GameEngine engine) => Rebuild();

    MeshRenderer? Renderer() => IsAttached ? GetComponent<MeshRenderer>() : null;

    void Rebuild()
    {
        if (!IsAttached || !_dirty) return;
        _dirty = false;
        // An existing renderer is reused along with its material, but its colour, shadow setting
        // and mesh are overwritten below.
        var r = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent(new MeshRenderer());
        r.Material ??= new Material("Text", _color) { Emission = 0.6f };
        r.Material.Color = _color;
        r.CastsShadow = false;
        // Character size and depth are read at this moment, so the mesh has the values they hold
        // when the build runs.
        _mesh = Build(_text, CharacterSize, Depth);
        r.Mesh = _mesh;
    }

    /// <summary>The block mesh of a text, centred on the origin.</summary>
    public static Mesh Build(string text, float size, float depth)
    {
        var b = new MeshBuilder();
        float cell = size / 7f;
        // A letter takes five cells plus one empty cell as the gap. The last gap is left out of
        // the width: at size 0.7 a cell is 0.1, so two letters span 2 * 0.6 - 0.1 = 1.1 and start
        // at x = -0.55.
        float advance = cell * 6f;
        float width = text.Length * advance - cell;
        float x0 = -width / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            var rows = Glyph(text[i]);
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                {
                    // Column 0 tests bit 4 and column 4 tests bit 0, so the highest of the five
                    // bits is the leftmost dot.
                    if ((rows[row] & (1 << (4 - col))) == 0) continue;
                    var c = new Vector3(x0 + i * advance + (col + 0.5f) * cell, size / 2f - (row + 0.5f) * cell, 0);
                    // Blocks fill 92% of their cell, which leaves a thin seam between neighbouring
                    // dots.
                    b.AddBox(new Vector3(cell * 0.92f, cell * 0.92f, depth), c);
                }
        }
        // Empty text or only blank glyphs would give no vertices, so one zero-sized box keeps the
        // mesh from being empty.
        if (b.VertexCount == 0) b.AddBox(Vector3.Zero, Vector3.Zero);
        return b.Build("Text:" + text);
    }

    /// <summary>
    /// Shared by all characters without a glyph, so it must not be written to; it needs seven rows
    /// because Build reads that many.
    /// </summary>
    static readonly byte[] Blank = new byte[7];

    static byte[] Glyph(char ch)
    {
        ch = char.ToUpperInvariant(ch);
        return Font.TryGetValue(ch, out var g) ? g : Blank;
    }

    // Rows top to bottom, five bits left to right.
    static readonly Dictionary<char, byte[]> Font = new()
    {
        ['0'] = new byte[] { 0x0E, 0x11, 0x13, 0x15, 0x19, 0x11, 0x0E },
        ['1'] = new byte[] { 0x04, 0x0C, 0x04, 0x04, 0x04, 0x04, 0x0E },
        ['2'] = new byte[] { 0x0E, 0x11, 0x01, 0x02, 0x04, 0x08, 0x1F },
        ['3'] = new byte[] { 0x1F, 0x02, 0x04, 0x02, 0x01, 0x11, 0x0E },
        ['4'] = new byte[] { 0x02, 0x06, 0x0A, 0x12, 0x1F, 0x02, 0x02 },
        ['5'] = new byte[] { 0x1F, 0x10, 0x1E, 0x01, 0x01, 0x11, 0x0E },
        ['6'] = new byte[] { 0x06, 0x08, 0x10, 0x1E, 0x11, 0x11, 0x0E },
        ['7'] = new byte[] { 0x1F, 0x01, 0x02, 0x04, 0x08, 0x08, 0x08 },
        ['8'] = new byte[] { 0x0E, 0x11, 0x11, 0x0E, 0x11, 0x11, 0x0E },
        ['9'] = new byte[] { 0x0E, 0x11, 0x11, 0x0F, 0x01, 0x02, 0x0C },
        ['A'] = new byte[] { 0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11 },
        ['B'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E },
        ['C'] = new byte[] { 0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E },
        ['D'] = new byte[] { 0x1C, 0x12, 0x11, 0x11, 0x11, 0x12, 0x1C },
        ['E'] = new byte[] { 0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F },
        ['F'] = new byte[] { 0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10 },
        ['G'] = new byte[] { 0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F },
        ['H'] = new byte[] { 0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11 },
        ['I'] = new byte[] { 0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E },
        ['J'] = new byte[] { 0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C },
        ['K'] = new byte[] { 0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11 },
        ['L'] = new byte[] { 0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F },
        ['M'] = new byte[] { 0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11 },
        ['N'] = new byte[] { 0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11 },
        ['O'] = new byte[] { 0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E },
        ['P'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10 },
        ['Q'] = new byte[] { 0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D },
        ['R'] = new byte[] { 0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11 },
        ['S'] = new byte[] { 0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E },
        ['T'] = new byte[] { 0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04 },
        ['U'] = new byte[] { 0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E },
        ['V'] = new byte[] { 0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04 },
        ['W'] = new byte[] { 0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A },
        ['X'] = new byte[] { 0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11 },
        ['Y'] = new byte[] { 0x11, 0x11, 0x11, 0x0A, 0x04, 0x04, 0x04 },
        ['Z'] = new byte[] { 0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F },
        ['-'] = new byte[] { 0, 0, 0, 0x1F, 0, 0, 0 },
        ['.'] = new byte[] { 0, 0, 0, 0, 0, 0x0C, 0x0C },
        ['!'] = new byte[] { 0x04, 0x04, 0x04, 0x04, 0x04, 0, 0x04 },
        ['$'] = new byte[] { 0x04, 0x0F, 0x14, 0x0E, 0x05, 0x1E, 0x04 },
    };
}
