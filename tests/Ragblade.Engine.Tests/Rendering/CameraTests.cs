/*
 * Checks the camera's mapping between world points and screen pixels, and the frustum planes
 * derived from the same view. The tests place a camera through MakeCamera, work out where the view
 * edges lie by trigonometry, and compare that with what the camera reports. Screen points carry
 * the pixel in X and Y, with Y growing upwards, and the depth in front of the camera in Z. Tests
 * that do not resize the display rely on it starting at 1280 by 720.
 */
using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The setUp callback runs before the camera joins its object, so its settings are already in
    /// place when the component is attached. It can override the 60 degree view and the clip planes
    /// set just above.
    /// </summary>
    private static Camera MakeCamera(Runtime runtime, Vector3 position, Quaternion rotation, Action<Camera>? setUp = null)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.SetPositionAndRotation(position, rotation);
        var camera = new Camera { FieldOfView = 60f, NearClipPlane = 0.3f, FarClipPlane = 100f };
        setUp?.Invoke(camera);
        obj.AddComponent(camera);
        return camera;
    }

    /// <summary>
    /// Half the visible height at a depth, using 30 degrees as half of the 60 degree field of view.
    /// At depth 10 this gives about 5.77.
    /// </summary>
    private static float HalfHeightAt(float depth) => depth * MathF.Tan(30f * MathF.PI / 180f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void Points_at_the_view_edges_land_on_the_screen_edges_with_their_depth(int width, int height)
    {
        var runtime = new Runtime();
        runtime.Display.Resize(width, height);
        var camera = MakeCamera(runtime, new Vector3(2f, 1f, -10f), Quaternion.Identity);
        var h = HalfHeightAt(10f);
        // The field of view is vertical, so the width follows from the aspect: about 10.26 for
        // 1280 by 720 and 3.25 for 720 by 1280.
        var w = h * width / height;

        // The camera stands at z = -10, so points at z = 0 have depth 10. The top edge maps to the
        // full pixel height and the bottom edge to 0.
        var cases = new (Vector3 World, Vector2 Pixel)[]
        {
            (new Vector3(2f, 1f, 0f), new Vector2(width / 2f, height / 2f)),
            (new Vector3(2f + w, 1f, 0f), new Vector2(width, height / 2f)),
            (new Vector3(2f - w, 1f + h, 0f), new Vector2(0f, height)),
            (new Vector3(2f, 1f - h, 0f), new Vector2(width / 2f, 0f)),
        };
        foreach (var (world, pixel) in cases)
        {
            var screen = camera.WorldToScreenPoint(world);
            Assert.Equal(pixel.X, screen.X, 0.01f);
            Assert.Equal(pixel.Y, screen.Y, 0.01f);
            Assert.Equal(10f, screen.Z, 0.0001f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_portrait_picture_can_keep_the_landscape_width_of_the_view(bool orthographic)
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, Vector3.Zero, Quaternion.Identity, c =>
        {
            c.Orthographic = orthographic;
            c.KeepWidthBelowAspect = 16f / 9f;
        });
        // Takes the world point on the right edge of the landscape picture before the display is
        // resized; the later check needs that original position.
        var edge = new Vector3(camera.ScreenToWorldPoint(new Vector3(1280f, 360f, 10f)).X, 0f, 10f);

        // Portrait: the same world point still sits on the right edge; landscape and wider are untouched.
        runtime.Display.Resize(720, 1280);
        Assert.Equal(720f, camera.WorldToScreenPoint(edge).X, 0.05f);
        // Keeping the width in portrait needs a taller view: tan 30° × (16/9) / (9/16) is about
        // 1.82, a full angle near 123 degrees. The orthographic case widens its size instead of
        // its angle, so it is let through.
        Assert.True(camera.EffectiveFieldOfView > camera.FieldOfView || orthographic);

        // 1920 by 800 is an aspect of 2.4, above 16/9, so both values stay as configured; 5 is the
        // size a camera has when none is set.
        runtime.Display.Resize(1920, 800);
        Assert.Equal(60f, camera.EffectiveFieldOfView);
        Assert.Equal(5f, camera.EffectiveOrthographicSize);
    }

    [Fact]
    public void A_turned_camera_maps_a_pixel_back_to_the_same_world_point()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(1f, 4f, -3f), EulerAngles.ToQuaternion(20f, 35f, 5f));
        foreach (var world in new[] { new Vector3(3f, 2f, 6f), new Vector3(-2f, 5f, 9f), new Vector3(8f, 1f, 4f) })
        {
            var screen = camera.WorldToScreenPoint(world);
            var back = camera.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

            // The ray gets no depth, so the world point is projected onto it. The dot product is a
            // distance along the ray only if the direction has unit length.
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
        }
    }

    [Fact]
    public void An_orthographic_camera_maps_its_size_to_the_screen_height_whatever_the_depth()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0f, 0f, -10f), Quaternion.Identity, c =>
        {
            c.Orthographic = true;
            c.OrthographicSize = 4f;
        });

        // The size is half the visible height, so y = 4 meets the top edge at both depths.
        // Subtracting 10 turns a depth into a world z for the camera at z = -10.
        foreach (var depth in new[] { 2f, 30f })
        {
            var top = camera.WorldToScreenPoint(new Vector3(0f, 4f, depth - 10f));
            Assert.Equal(720f, top.Y, 0.01f);
            Assert.Equal(depth, top.Z, 0.001f);
        }

        var right = camera.WorldToScreenPoint(new Vector3(4f * 1280f / 720f, 0f, 0f));
        Assert.Equal(1280f, right.X, 0.05f);
    }

    [Fact]
    public void Frustum_planes_come_left_right_bottom_top_near_far_with_normals_pointing_in()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0f, 2f, -10f), Quaternion.Identity);
        var planes = camera.CalculateFrustumPlanes();

        Assert.Equal(6, planes.Length);
        var inside = new Vector3(0f, 2f, 0f);
        Assert.All(planes, p => Assert.True(p.DistanceTo(inside) > 0f));
        Assert.All(planes, p => Assert.Equal(1f, p.Normal.Length(), 0.0001f));

        var h = HalfHeightAt(10f);
        var w = h * 16f / 9f;
        // Each point lies outside exactly one plane, in plane order. The last two sit on the view
        // axis: z = -9.8 is 0.2 ahead, nearer than the 0.3 near plane, and z = 95 is 105 ahead,
        // past the far plane at 100.
        var beyond = new[]
        {
            new Vector3(-w - 1f, 2f, 0f),
            new Vector3(w + 1f, 2f, 0f),
            new Vector3(0f, 2f - h - 1f, 0f),
            new Vector3(0f, 2f + h + 1f, 0f),
            new Vector3(0f, 2f, -9.8f),
            new Vector3(0f, 2f, 95f),
        };
        for (var i = 0; i < 6; i++)
        {
            for (var j = 0; j < 6; j++)
            {
                Assert.Equal(i == j, planes[j].DistanceTo(beyond[i]) < 0f);
            }
        }

        Assert.True(planes[0].Normal.X > 0f && planes[1].Normal.X < 0f);
        Assert.True(planes[2].Normal.Y > 0f && planes[3].Normal.Y < 0f);
        Assert.True(planes[4].Normal.Z > 0f && planes[5].Normal.Z < 0f);
        // With a normal along +Z, -D is the plane's world z: -10 + 0.3 = -9.7.
        Assert.Equal(-9.7f, -planes[4].D, 0.001f);
    }

    [Fact]
    public void A_sight_line_leaving_the_picture_meets_the_side_plane_where_the_screen_edge_is()
    {
        var runtime = new Runtime();
        var camera = MakeCamera(runtime, new Vector3(0f, 0f, -10f), Quaternion.Identity);
        var planes = camera.CalculateFrustumPlanes();
        var sight = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(planes[1].Raycast(sight, out var toRight));
        var exit = sight.GetPoint(toRight);
        Assert.Equal(1280f, camera.WorldToScreenPoint(exit).X, 0.05f);

        // The left plane lies behind this ray, so there is no hit. The cross product then gives a
        // direction lying in the bottom plane, and a parallel ray must report no hit and a
        // distance of 0.
        Assert.False(planes[0].Raycast(sight, out _));
        var alongBottom = Vector3.Cross(planes[2].Normal, Vector3.UnitX);
        Assert.False(planes[2].Raycast(new Ray(Vector3.Zero, alongBottom), out var parallel));
        Assert.Equal(0f, parallel);
    }
}
