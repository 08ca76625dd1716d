/*
 * Checks the ways a renderer can differ from a material it shares, and which limbs a body draws. A
 * property block overrides single values while the material stays shared, whereas writing through
 * Material gives the renderer a copy of its own. The Resolve methods report the value that results
 * from these layers.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;

namespace Ragblade.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void Property_blocks_give_renderers_of_one_material_their_own_fill_without_copying_it()
    {
        var runtime = new Runtime();
        var shared = new Material("bar") { Shader = ShaderKind.FillBar };
        shared.SetFloat(Material.Fill, 1f);
        var first = runtime.CreateObject("a").AddComponent<Renderer>();
        var second = runtime.CreateObject("b").AddComponent<Renderer>();
        first.SharedMaterial = shared;
        second.SharedMaterial = shared;

        var block = new MaterialPropertyBlock();
        first.GetPropertyBlock(block);
        block.SetFloat(Material.Fill, 0.25f);
        first.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach the renderer, so the set has to
        // copy the values: 0.25 stays, not 0.9.
        block.SetFloat(Material.Fill, 0.9f);

        Assert.Equal(0.25f, first.ResolveFloat(Material.Fill));
        Assert.Equal(1f, second.ResolveFloat(Material.Fill));
        Assert.Same(shared, first.EffectiveMaterial);
        Assert.Equal(1f, shared.GetFloat(Material.Fill));

        var readBack = new MaterialPropertyBlock();
        first.GetPropertyBlock(readBack);
        Assert.Equal(0.25f, readBack.GetFloat(Material.Fill));
    }

    [Fact]
    public void Writing_a_renderers_material_copies_it_once_and_leaves_the_shared_one_alone()
    {
        var runtime = new Runtime();
        var shared = new Material("skin") { Color = new Color(1f, 0f, 0f) };
        var renderer = runtime.CreateObject("body").AddComponent<SkinnedBodyRenderer>();
        renderer.SharedMaterial = shared;

        // Material is read twice here, and both reads must return the same copy; a fresh copy per
        // read would lose the new alpha.
        renderer.Material.Color = renderer.Material.Color.WithAlpha(0.4f);

        Assert.NotSame(shared, renderer.EffectiveMaterial);
        Assert.Same(renderer.Material, renderer.EffectiveMaterial);
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(new Color(1f, 0f, 0f, 0.4f), renderer.ResolveColor(Material.BaseColor));
    }

    [Fact]
    public void A_body_draws_the_limbs_of_live_active_bones_where_the_bones_are()
    {
        var runtime = new Runtime();
        var root = runtime.CreateObject("ragdoll");
        var body = root.AddComponent<SkinnedBodyRenderer>();
        var arm = runtime.CreateObject("arm", root.Transform);
        var leg = runtime.CreateObject("leg", root.Transform);
        arm.Transform.Position = new Vector3(1f, 2f, 0f);
        body.AddLimb(new Limb(arm.Transform, MeshShape.Capsule, new Vector3(0.2f, 0.8f, 0.2f)) { Center = new Vector3(0f, -0.4f, 0f) });
        body.AddLimb(leg.Transform, MeshShape.Capsule, new Vector3(0.2f, 0.9f, 0.2f));

        // The leg stays in the body's list but its bone is inactive, so one limb remains. The
        // arm's centre offset puts it at y = 2 - 0.4 = 1.6.
        leg.SetActive(false);

        var limb = Assert.Single(body.DrawnLimbs());
        Assert.Equal(new Vector3(1f, 1.6f, 0f), limb.MeshToWorld.Translation);
    }
}
