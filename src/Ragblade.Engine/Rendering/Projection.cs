using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>Projection matrices for row vectors in camera space with the depth along +z.</summary>
internal static class Projection
{
    public static Matrix4x4 Create(Camera camera)
    {
        var near = camera.NearClipPlane;
        var far = camera.FarClipPlane;
        var depthScale = (far + near) / (far - near);
        if (camera.Orthographic)
        {
            var halfHeight = camera.OrthographicSize;
            var halfWidth = halfHeight * camera.Aspect;
            return new Matrix4x4(
                1f / halfWidth, 0f, 0f, 0f,
                0f, 1f / halfHeight, 0f, 0f,
                0f, 0f, 2f / (far - near), 0f,
                0f, 0f, -(far + near) / (far - near), 1f);
        }

        var focal = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            focal / camera.Aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, depthScale, 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }
}
