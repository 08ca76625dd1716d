/*
 * Hands out shared GPU meshes, each with the scale that fits it to a requested size. The
 * constructor makes the fixed shapes, while capsules are built on first request and cached by
 * proportion, since stretching one mesh to every length would distort its round ends. BuildCapsule
 * turns a profile of rows into rings of vertices and joins them, AddDisc closes flat ends, and
 * Upload copies the result to native memory and the GPU. Callers borrow the meshes, which stay
 * valid until Dispose, and raylib's window must be open throughout.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Raylib_cs;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Unit meshes uploaded once: a box, sphere, cylinder and plane of size 1 centred on the origin,
/// and capsules of diameter 1 for each length-to-width ratio in steps of 0.1.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private const int Slices = 16;
    /// <summary>
    /// Keep this even: the capsule's halves meet at Rings / 2, which must land exactly on the
    /// equator.
    /// </summary>
    private const int Rings = 10;

    /// <summary>
    /// Keyed by ten times the length-to-width ratio, so 18 holds the capsule 1.8 widths long.
    /// </summary>
    private readonly Dictionary<int, Mesh> _capsules = [];

    public MeshLibrary()
    {
        Box = Raylib.GenMeshCube(1f, 1f, 1f);
        Sphere = Raylib.GenMeshSphere(0.5f, Rings, Slices);
        Cylinder = BuildCapsule(0f, 1f);
        Plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    public Mesh Box { get; }

    public Mesh Sphere { get; }

    public Mesh Cylinder { get; }

    public Mesh Plane { get; }

    /// <summary>The mesh for a shape and the scale that stretches it to <paramref name="size"/>.</summary>
    public (Mesh Mesh, Vector3 Scale) For(MeshShape shape, Vector3 size) => shape switch
    {
        MeshShape.Sphere => (Sphere, new Vector3(size.X)),
        MeshShape.Cylinder => (Cylinder, size),
        MeshShape.Plane => (Plane, new Vector3(size.X, 1f, size.Z)),
        MeshShape.Capsule => CapsuleFor(size),
        _ => (Box, size),
    };

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Plane);
        foreach (var mesh in _capsules.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
    }

    private (Mesh, Vector3) CapsuleFor(Vector3 size)
    {
        // Keeps the division below finite when the width is zero.
        var width = MathF.Max(size.X, 1e-4f);
        // A capsule can't be shorter than its two caps, so a height below the width gives a
        // sphere.
        var ratio = MathF.Max(1f, size.Y / width);
        // Size (0.5, 0.92, 0.5) has ratio 1.84, hence key 18 and a mesh 1.8 long, drawn 0.9 tall.
        var key = (int)MathF.Round(ratio * 10f);
        if (!_capsules.TryGetValue(key, out var mesh))
        {
            mesh = BuildCapsule(0.5f, key / 10f);
            _capsules[key] = mesh;
        }

        // Y is scaled by the width, not the height, because the mesh already contains the length;
        // this keeps the caps round.
        return (mesh, new Vector3(width, width, size.Z == size.X ? width : size.Z));
    }

    /// <summary>
    /// A tube along y of diameter 1 and total length <paramref name="length"/>, closed with
    /// hemispheres of <paramref name="capRadius"/> (0 gives flat caps: a cylinder).
    /// </summary>
    private static Mesh BuildCapsule(float capRadius, float length)
    {
        // Height of the cap centres above and below the origin: length 1.8 with radius 0.5 gives
        // 0.4, and the poles land at 0.9.
        var half = (length * 0.5f) - capRadius;
        var rows = new List<(float Y, float Radius, float NormalY)>();
        if (capRadius > 0f)
        {
            for (var i = 0; i <= Rings / 2; i++)
            {
                var a = -MathF.PI / 2f + (i * MathF.PI / Rings);
                rows.Add((-half + (MathF.Sin(a) * capRadius), MathF.Cos(a) * capRadius, MathF.Sin(a)));
            }

            // The equator is repeated at the upper centre; the band between the two equator rows
            // forms the straight side.
            for (var i = Rings / 2; i <= Rings; i++)
            {
                var a = -MathF.PI / 2f + (i * MathF.PI / Rings);
                rows.Add((half + (MathF.Sin(a) * capRadius), MathF.Cos(a) * capRadius, MathF.Sin(a)));
            }
        }
        else
        {
            rows.Add((-0.5f * length, 0.5f, 0f));
            rows.Add((0.5f * length, 0.5f, 0f));
        }

        var vertices = new List<(Vector3 Position, Vector3 Normal)>();
        var indices = new List<ushort>();
        for (var r = 0; r < rows.Count; r++)
        {
            // The last column repeats the first position, so the faces can use a + 1 without
            // wrapping round.
            for (var s = 0; s <= Slices; s++)
            {
                var a = s * MathF.Tau / Slices;
                var (y, radius, ny) = rows[r];
                var flat = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var normal = Vector3.Normalize((flat * MathF.Sqrt(MathF.Max(0f, 1f - (ny * ny)))) + new Vector3(0f, ny, 0f));
                vertices.Add((new Vector3(flat.X * radius, y, flat.Z * radius), normal));
            }
        }

        var stride = Slices + 1;
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            for (var s = 0; s < Slices; s++)
            {
                var a = (ushort)((r * stride) + s);
                var b = (ushort)(a + stride);
                // Counter-clockwise seen from outside, as the library's own meshes are wound.
                indices.AddRange([a, b, (ushort)(a + 1), b, (ushort)(b + 1), (ushort)(a + 1)]);
            }
        }

        // The discs bring their own rim vertices, because sharing the side's would blend the
        // normals and lose the hard edge.
        if (capRadius <= 0f)
        {
            AddDisc(vertices, indices, -0.5f * length, -1f);
            AddDisc(vertices, indices, 0.5f * length, 1f);
        }

        return Upload(vertices, indices);
    }

    private static void AddDisc(List<(Vector3, Vector3)> vertices, List<ushort> indices, float y, float facing)
    {
        // Taken before adding, so it is the centre's index; rim vertex s then sits at center + 1 +
        // s.
        var center = (ushort)vertices.Count;
        vertices.Add((new Vector3(0f, y, 0f), new Vector3(0f, facing, 0f)));
        for (var s = 0; s <= Slices; s++)
        {
            var a = s * MathF.Tau / Slices;
            vertices.Add((new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), new Vector3(0f, facing, 0f)));
        }

        for (var s = 0; s < Slices; s++)
        {
            // The order flips with the facing to keep both discs counter-clockwise from outside.
            var (first, second) = facing > 0f ? (center + 2 + s, center + 1 + s) : (center + 1 + s, center + 2 + s);
            indices.AddRange([center, (ushort)first, (ushort)second]);
        }
    }

    private static Mesh Upload(List<(Vector3 Position, Vector3 Normal)> vertices, List<ushort> indices)
    {
        var mesh = new Mesh { VertexCount = vertices.Count, TriangleCount = indices.Count / 3 };
        // Raylib's own allocator is needed here because UnloadMesh frees these arrays with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (var i = 0; i < vertices.Count; i++)
        {
            var (p, n) = vertices[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[(i * 3) + 1] = n.Y;
            mesh.Normals[(i * 3) + 2] = n.Z;
            mesh.TexCoords[i * 2] = 0f;
            mesh.TexCoords[(i * 2) + 1] = 0f;
        }

        for (var i = 0; i < indices.Count; i++)
        {
            mesh.Indices[i] = indices[i];
        }

        // Writes the GPU buffer ids into the struct, so copies must be taken only afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
