using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ragblade.Desktop.Window;

/// <summary>
/// Lit solid shapes gathered into one mesh per frame, each vertex carrying its shape's colour, and
/// drawn in one call: a software rasteriser pays a fixed price for every call, and a fight with
/// six enemies, their limbs and a burst of blood makes hundreds of them.
/// </summary>
internal sealed unsafe class ShapeBatch : IDisposable
{
    /// <summary>As many vertices as 16-bit indices reach.</summary>
    public const int VertexCapacity = ushort.MaxValue;

    public const int IndexCapacity = VertexCapacity * 6;

    private readonly Dictionary<uint, Shape> _shapes = [];
    private Mesh _mesh;
    private int _vertices;
    private int _indices;

    public ShapeBatch()
    {
        _mesh = new Mesh { VertexCount = VertexCapacity, TriangleCount = IndexCapacity / 3 };
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _mesh.Normals = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(VertexCapacity * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(VertexCapacity * 4));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(IndexCapacity * sizeof(ushort)));
        Raylib.UploadMesh(ref _mesh, true);
    }

    public bool IsEmpty => _indices == 0;

    /// <summary>
    /// Adds a unit mesh placed by <paramref name="world"/> in <paramref name="color"/>; a full
    /// batch is handed to <paramref name="draw"/> first.
    /// </summary>
    public void Add(Mesh source, Matrix4x4 world, RlColor color, Action<ShapeBatch> draw)
    {
        var shape = ShapeOf(source);
        if (_vertices + shape.Positions.Length > VertexCapacity || _indices + shape.Indices.Length > IndexCapacity)
        {
            draw(this);
        }

        // Normals go through the inverse transpose, as the shader's normal matrix takes them.
        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = _vertices;
        var positions = _mesh.Vertices + (first * 3);
        var normals = _mesh.Normals + (first * 3);
        var colors = _mesh.Colors + (first * 4);
        for (var i = 0; i < shape.Positions.Length; i++)
        {
            var p = Vector3.Transform(shape.Positions[i], world);
            var n = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
            positions[i * 3] = p.X;
            positions[(i * 3) + 1] = p.Y;
            positions[(i * 3) + 2] = p.Z;
            normals[i * 3] = n.X;
            normals[(i * 3) + 1] = n.Y;
            normals[(i * 3) + 2] = n.Z;
            colors[i * 4] = color.R;
            colors[(i * 4) + 1] = color.G;
            colors[(i * 4) + 2] = color.B;
            colors[(i * 4) + 3] = color.A;
        }

        var indices = _mesh.Indices + _indices;
        for (var i = 0; i < shape.Indices.Length; i++)
        {
            indices[i] = (ushort)(first + shape.Indices[i]);
        }

        _vertices += shape.Positions.Length;
        _indices += shape.Indices.Length;
    }

    /// <summary>Draws what was added, lit, with <paramref name="material"/> in white, and starts over.</summary>
    public void Draw(Raylib_cs.Material material)
    {
        if (_indices == 0)
        {
            return;
        }

        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[6], _mesh.Indices, _indices * sizeof(ushort), 0);
        var drawn = _mesh;
        drawn.VertexCount = _vertices;
        drawn.TriangleCount = _indices / 3;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity.ToRaylib());
        _vertices = 0;
        _indices = 0;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);

    /// <summary>A mesh's corners and triangles, read back once; a mesh without indices gets them, shared corners merged.</summary>
    private Shape ShapeOf(Mesh mesh)
    {
        if (_shapes.TryGetValue(mesh.VaoId, out var shape))
        {
            return shape;
        }

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        var seen = new Dictionary<(Vector3, Vector3), int>();
        var count = mesh.Indices is null ? mesh.VertexCount : mesh.TriangleCount * 3;
        for (var i = 0; i < count; i++)
        {
            var v = mesh.Indices is null ? i : mesh.Indices[i];
            var p = new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]);
            var n = new Vector3(mesh.Normals[v * 3], mesh.Normals[(v * 3) + 1], mesh.Normals[(v * 3) + 2]);
            if (!seen.TryGetValue((p, n), out var index))
            {
                index = positions.Count;
                seen[(p, n)] = index;
                positions.Add(p);
                normals.Add(n);
            }

            indices.Add(index);
        }

        shape = new Shape([.. positions], [.. normals], [.. indices]);
        _shapes[mesh.VaoId] = shape;
        return shape;
    }

    private sealed record Shape(Vector3[] Positions, Vector3[] Normals, int[] Indices);
}
