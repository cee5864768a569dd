using System.Numerics;

namespace Korvane.Desktop;

/// <summary>
/// Our world is left-handed with cameras looking along +Z; OpenGL's eye space looks along -Z. Mirroring Z between
/// the engine's view and a GL projection keeps the picture the right way round (+X on the right, +Y up).
/// </summary>
public static class GlMatrices
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>rlgl's RL_CULL_FACE_FRONT. Our front faces wind clockwise on screen, which GL calls back faces.</summary>
    public const int CullGlFront = 0;
    /// <summary>rlgl's RL_CULL_FACE_BACK, raylib's default for its own 2D drawing.</summary>
    public const int CullGlBack = 1;

    /// <summary>World to GL eye space (row vectors, System.Numerics order).</summary>
    public static Matrix4x4 View(Matrix4x4 engineView) => engineView * FlipZ;

    /// <summary>GL perspective (eye looks along -Z, depth -1..1), row-vector order.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        if (aspect <= 0f || float.IsNaN(aspect)) aspect = 16f / 9f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Raylib reads matrices column-vector style: System.Numerics ones go in transposed.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Clip-space position of a world point through the GL matrices (what the vertex shader computes).</summary>
    public static Vector4 ToClip(Vector3 world, Matrix4x4 glView, Matrix4x4 glProjection) =>
        Vector4.Transform(new Vector4(world, 1f), glView * glProjection);
}
