using Raylib_cs;
using Streetline.Platform.Maths;
using NMatrix = System.Numerics.Matrix4x4;

namespace Streetline.Platform.Raylib.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (x right, y up, z forward; triangles clockwise seen from
/// their front) meets OpenGL. Geometry, lights and the camera stay in engine coordinates all the way to the
/// shaders; only the projection differs from OpenGL's usual one: it looks along +z instead of -z (see
/// <see cref="Rendering.Camera.Perspective"/>). The picture is the same as a right-handed renderer of the mirrored
/// world would give, but front faces appear clockwise on screen, so the 3D pass culls the counter-clockwise ones.
/// </summary>
internal static class LeftHandedSpace
{
    private const int CullFaceFront = 0;
    private const int CullFaceBack = 1;

    /// <summary>Our matrix as Raylib's: Raylib's M&lt;r&gt;&lt;c&gt; (1-based) is our m&lt;r-1&gt;&lt;c-1&gt;, both for column vectors.</summary>
    public static NMatrix ToRaylib(in Matrix4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    /// <summary>Starts drawing in world space with the given view and projection (engine matrices).</summary>
    public static void Begin(in Matrix4 view, in Matrix4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBackForClockwise);
    }

    /// <summary>Back to Raylib's 2D drawing, whose shapes are counter-clockwise.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    // OpenGL calls counter-clockwise faces front; ours are clockwise, so "front" to OpenGL is our back.
    private const int CullFaceBackForClockwise = CullFaceFront;
}
