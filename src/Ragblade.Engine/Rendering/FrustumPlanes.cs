using System.Numerics;

namespace Ragblade.Engine.Rendering;

/// <summary>View-volume planes and the plane-ray test that goes with them.</summary>
public static class FrustumPlanes
{
    /// <summary>Left, right, bottom, top, near, far of a view-projection matrix; normals inward, unit length.</summary>
    public static Plane[] FromMatrix(Matrix4x4 m)
    {
        var planes = new Plane[6];
        FromMatrix(m, planes);
        return planes;
    }

    /// <summary>The same six planes written into <paramref name="planes"/> (at least six long).</summary>
    public static void FromMatrix(Matrix4x4 m, Span<Plane> planes)
    {
        // Clip-space tests -w <= x <= w (and so on) become plane equations on the matrix columns.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(c4 + c1);
        planes[1] = Normalized(c4 - c1);
        planes[2] = Normalized(c4 + c2);
        planes[3] = Normalized(c4 - c2);
        planes[4] = Normalized(c4 + c3);
        planes[5] = Normalized(c4 - c3);
    }

    /// <summary>Whether a sphere reaches into the volume of <paramref name="planes"/> (inward normals): false only when it lies wholly outside one plane.</summary>
    public static bool ReachesInto(this Plane[] planes, Vector3 center, float radius)
    {
        foreach (var plane in planes)
        {
            if (Vector3.Dot(plane.Normal, center) + plane.D < -radius)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Where a ray meets a plane: true with the distance along the ray when the meeting point is
    /// ahead of the origin. A ray parallel to the plane never meets it (distance 0).
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float distance)
    {
        var along = Vector3.Dot(ray.Direction, plane.Normal);
        var toPlane = -Vector3.Dot(ray.Origin, plane.Normal) - plane.D;
        if (MathF.Abs(along) < 1e-6f)
        {
            distance = 0f;
            return false;
        }

        distance = toPlane / along;
        return distance > 0f;
    }

    /// <summary>Signed distance of a point: positive on the side the normal points to.</summary>
    public static float DistanceTo(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    private static Plane Normalized(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        return new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length);
    }
}
