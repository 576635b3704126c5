using System.Numerics;
using Courtspin.Engine;

namespace Courtspin.Desktop.Rendering;

/// <summary>
/// Matrices between the engine and GL. The engine works with System.Numerics row vectors
/// (p' = p · M, translation in the fourth row) in a right-handed world (+Y up, an object's forward
/// is its local +Z and its right its local −X). GL and raylib use column vectors (p' = M · p), so
/// every matrix handed to raylib is the transpose of ours. The view is the engine camera's own
/// (<see cref="Engine.Camera.ViewMatrix"/>: looking down −Z with the camera's right on screen right);
/// only the projection differs, mapping depth to GL's [−1, 1] instead of [0, 1].
/// </summary>
public static class CameraMath
{
    /// <summary>World → view space (row-vector form), as the engine camera computes it.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(MathEx.Forward, rotation);
        var up = Vector3.Transform(MathEx.Up, rotation);
        return Matrix4x4.CreateLookAt(position, position + forward, up);
    }

    /// <summary>GL perspective projection (clip z in [−w, w]) in row-vector form; fov is vertical, in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathEx.DEG2RAD / 2);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1,
            M43 = 2 * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Our row-vector matrix as raylib's column-vector matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
