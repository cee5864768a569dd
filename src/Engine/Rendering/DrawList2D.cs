using System.Numerics;

namespace Korvane.Engine;

public enum Draw2DKind { Rect, TexturedRect, Triangles, Text, PushClip, PopClip }

/// <summary>
/// One 2D draw command in window pixels (origin top-left, +Y down). Rects rotate by <see cref="Rotation"/> degrees
/// (clockwise on screen) about <see cref="Pivot"/> (0..1 of the rect).
/// </summary>
public struct Draw2D
{
    public Draw2DKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Pivot;
    public float Rotation;
    public Color Color;
    public Texture? Texture;
    /// <summary>Texture rectangle in 0..1 UV space (x, y, width, height).</summary>
    public Vector4 Uv;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public bool Shadow;
    /// <summary>For Triangles: the range of <see cref="DrawList2D.Vertices"/> this command draws.</summary>
    public int FirstVertex;
    public int VertexCount;
}

/// <summary>2D drawing for one frame, drawn by the backend in order after the 3D view. Reused, so no allocations.</summary>
public sealed class DrawList2D
{
    public readonly List<Draw2D> Commands = new(256);
    /// <summary>Triangle corners (pixels) with colours, three per triangle, for Triangles commands.</summary>
    public readonly List<(Vector2 p, Color c)> Vertices = new(256);

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
    }

    public void Rect(Vector2 position, Vector2 size, Color color, float rotation = 0f, Vector2 pivot = default) =>
        Commands.Add(new Draw2D { Kind = Draw2DKind.Rect, Position = position, Size = size, Color = color, Rotation = rotation, Pivot = pivot });

    public void TexturedRect(Texture texture, Vector2 position, Vector2 size, Color tint, Vector4 uv, float rotation = 0f, Vector2 pivot = default) =>
        Commands.Add(new Draw2D
        {
            Kind = Draw2DKind.TexturedRect, Texture = texture, Position = position, Size = size, Color = tint, Uv = uv,
            Rotation = rotation, Pivot = pivot,
        });

    /// <summary>Text with its top-left corner at position; size is the font's pixel height.</summary>
    public void Text(string text, Vector2 position, float size, Color color, bool bold = false, bool shadow = false) =>
        Commands.Add(new Draw2D { Kind = Draw2DKind.Text, Text = text, Position = position, FontSize = size, Color = color, Bold = bold, Shadow = shadow });

    /// <summary>Starts a run of triangles; add corners with <see cref="Vertex"/>, three per triangle, then call <see cref="EndTriangles"/>.</summary>
    public int BeginTriangles() => Vertices.Count;

    public void Vertex(Vector2 p, Color c) => Vertices.Add((p, c));

    public void EndTriangles(int first)
    {
        int count = Vertices.Count - first;
        if (count >= 3)
            Commands.Add(new Draw2D { Kind = Draw2DKind.Triangles, FirstVertex = first, VertexCount = count - count % 3 });
    }

    /// <summary>Limits later commands to a pixel rectangle until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Vector2 position, Vector2 size) =>
        Commands.Add(new Draw2D { Kind = Draw2DKind.PushClip, Position = position, Size = size });

    public void PopClip() => Commands.Add(new Draw2D { Kind = Draw2DKind.PopClip });
}

/// <summary>A camera-facing quad for particles: world centre, size in metres, roll in degrees.</summary>
public struct Billboard
{
    public Vector3 Position;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    public Texture? Texture;
    /// <summary>Added to what is behind (fire, flashes) instead of blended over it (smoke, dust).</summary>
    public bool Additive;
}
