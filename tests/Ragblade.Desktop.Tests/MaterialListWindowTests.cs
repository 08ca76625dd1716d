/*
 * Draws one renderer made of two boxes in a real window, saves a screenshot and tells from pixel
 * colours which material painted which box. The test body goes through WindowTest.Run, so the
 * window and the drawing library get a process of their own. The camera that frames the scene also
 * turns world points into the pixels to sample afterwards.
 */
using System.Numerics;
using Ragblade.Desktop.Window;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;

namespace Ragblade.Desktop.Tests;

public sealed class MaterialListWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ragblade-materials-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_renderers_second_material_paints_its_second_piece_and_the_first_keeps_the_rest()
    {
        WindowTest.Run(() =>
        {
            var runtime = new Runtime(seed: 1);
            var cameraObject = runtime.CreateObject("Main Camera");
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 40f;

            // A dark casing with a screen set into its front: two pieces, two materials, one renderer.
            var tv = runtime.CreateObject("tv").AddComponent<Renderer>();
            tv.Size = new Vector3(4f, 2.4f, 0.3f);
            // The casing's front face is at z = -0.15, half its depth of 0.3. The screen reaches
            // from -0.195 to -0.145, so it stands out in front while its back stays sunk in the
            // casing.
            tv.SubMeshes.Add(new SubMesh(MeshShape.Box, new Vector3(3f, 1.6f, 0.05f), new Vector3(0f, 0f, -0.17f)));
            var screen = new Material("screen") { Shader = ShaderKind.Unlit, Color = new Color(1f, 0.1f, 0.1f) };
            tv.SharedMaterials = [new Material("casing") { Shader = ShaderKind.Unlit, Color = new Color(0.1f, 0.1f, 0.9f) }, screen];

            var shot = Path.Combine(_folder, "tv.png");
            using (var window = new GameWindow(runtime, 640, 360, fullscreen: false, "ragblade-materials-test"))
            {
                for (var i = 0; i < 3; i++)
                {
                    window.Frame(runtime.Frame);
                }

                window.SaveScreenshot(shot);
            }

            using var image = new ShotReader(shot);
            var middle = camera.WorldToScreenPoint(new Vector3(0f, 0f, -0.2f));
            // 1.8 lies between the half widths 1.5 (screen) and 2 (casing), and 1.05 between the
            // half heights 0.8 and 1.2, so this point hits the bare rim.
            var rim = camera.WorldToScreenPoint(new Vector3(1.8f, 1.05f, -0.2f));
            var (inScreen, onRim) = (image.At(middle.X, middle.Y), image.At(rim.X, rim.Y));
            Assert.True(inScreen.R > 0.9f && inScreen.B < 0.2f, $"screen at {middle}: {inScreen}");
            Assert.True(onRim.B > 0.8f && onRim.R < 0.2f, $"casing at {rim}: {onRim}");
        });
    }
}
