/*
 * Checks how a renderer holds its list of materials, and whether a sphere counts as reaching into
 * a camera's view. The list tests start from a renderer with one material and swap whole lists in
 * and out, watching which instance each position hands back. The view test builds its own camera
 * and asks the frustum planes directly.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Tests.Rendering;

public class MaterialListTests
{
    private static Renderer MakeRenderer(Runtime runtime, Material first)
    {
        var renderer = runtime.CreateObject("tv").AddComponent<Renderer>();
        renderer.SharedMaterial = first;
        renderer.SubMeshes.Add(new SubMesh(MeshShape.Box, new Vector3(2f, 1f, 0.1f), new Vector3(0f, 0f, -0.1f)));
        return renderer;
    }

    [Fact]
    public void The_material_list_is_handed_out_as_a_copy_and_taken_back_whole()
    {
        var runtime = new Runtime();
        var casing = new Material("casing");
        var renderer = MakeRenderer(runtime, casing);
        Assert.Equal([casing], renderer.SharedMaterials);
        Assert.Null(renderer.MaterialAt(1));

        // Array.Resize puts a new, longer array in the local variable, so the renderer still has
        // one material at this point.
        var list = renderer.SharedMaterials;
        Array.Resize(ref list, 2);
        var screen = new Material("screen");
        list[1] = screen;

        // Changing the copy changes nothing until it is given back.
        Assert.Equal(1, renderer.MaterialCount);
        renderer.SharedMaterials = list;
        // Written after the list was given back: the setter has to copy the array, or this would
        // replace the screen material.
        list[1] = new Material("other");
        Assert.Equal([casing, screen], renderer.SharedMaterials);
        Assert.Same(screen, renderer.MaterialAt(1));
        Assert.Null(renderer.MaterialAt(2));
        Assert.Null(renderer.MaterialAt(-1));
    }

    [Fact]
    public void A_renderers_own_copy_of_its_first_material_lasts_while_the_first_position_stays_the_same()
    {
        var runtime = new Runtime();
        var casing = new Material("casing") { Color = Color.White };
        var renderer = MakeRenderer(runtime, casing);
        // Reading Material gives the renderer its own copy of the casing, and the black goes into
        // that copy.
        renderer.Material.Color = Color.Black;

        // The first position still names the same casing, so the black copy survives. A different
        // first material, as below, discards it.
        renderer.SharedMaterials = [casing, new Material("screen")];
        Assert.Equal(Color.Black, renderer.MaterialAt(0)!.Color);
        Assert.Equal(Color.White, casing.Color);

        var replacement = new Material("new casing") { Color = Color.Clear };
        renderer.SharedMaterials = [replacement, new Material("screen")];
        Assert.Same(replacement, renderer.MaterialAt(0));
    }

    [Fact]
    public void An_empty_list_leaves_the_renderer_without_materials_to_draw()
    {
        var runtime = new Runtime();
        var renderer = MakeRenderer(runtime, new Material("casing"));
        // An empty list still counts as one position, but that position holds null and the
        // renderer is not drawn.
        renderer.SharedMaterials = [];
        Assert.Equal(1, renderer.MaterialCount);
        Assert.Null(renderer.MaterialAt(0));
        Assert.False(renderer.IsDrawn);
    }

    /// <summary>
    /// At depth 10 the half width is about 10.26, so x = 30 lies some 13.8 outside the right plane:
    /// radius 1 misses and 30 reaches. At z = -5 the near plane is 5.3 away, which 5.5 just covers.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]
    [InlineData(30f, 0f, 10f, 1f, false)]
    [InlineData(30f, 0f, 10f, 30f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)]
    [InlineData(0f, 0f, -5f, 5.5f, true)]
    [InlineData(0f, 0f, 150f, 1f, false)]
    public void A_sphere_reaches_into_the_view_unless_it_lies_wholly_beyond_one_side(float x, float y, float z, float radius, bool inside)
    {
        var runtime = new Runtime();
        runtime.Display.Resize(1280, 720);
        var obj = runtime.CreateObject("Main Camera");
        var camera = new Camera { FieldOfView = 60f, NearClipPlane = 0.3f, FarClipPlane = 100f };
        obj.AddComponent(camera);
        Assert.Equal(inside, camera.CalculateFrustumPlanes().ReachesInto(new Vector3(x, y, z), radius));
    }
}
