/*
 * Checks the arrows that mark enemies outside the picture and the camera that follows the fighter.
 * The placement tests call the static functions of Pointer directly, with a camera whose depth to
 * the x-y plane is 10. The icon test runs PointerController over whole frames and raises the
 * static defeat event by hand, and the follow test does the same with CameraFollow and the
 * player-creation event. Small builders at the end make inactive fighters and levels, so no real
 * level has to be loaded. In Assert.Equal a whole number as third argument means decimal places,
 * while a float there is an absolute tolerance.
 */
using System.Numerics;
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Game.Tests.ui;

public class PointerTests
{
    /// <summary>A camera 10 units in front of the x-y plane, looking at the origin.</summary>
    private static Camera CameraOn(Runtime rt)
    {
        // The tag matters because the icon test throws the returned camera away and never hands
        // one to the controller.
        var obj = rt.CreateObject("camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Planes 0 to 3 turn the arrow left, right, down and up. The rows for 4 and -1 fix what an
    /// index outside those four gives: the arrow stays upright, as for plane 3.
    /// </summary>
    [Theory]
    [InlineData(0, -1f, 0f)]
    [InlineData(1, 1f, 0f)]
    [InlineData(2, 0f, -1f)]
    [InlineData(3, 0f, 1f)]
    [InlineData(4, 0f, 1f)]
    [InlineData(-1, 0f, 1f)]
    public void The_arrow_drawn_pointing_up_turns_towards_its_edge(int plane, float x, float y)
    {
        // The icon's artwork points along +Y, so turning that axis shows where the arrow ends up;
        // five decimals absorb the rounding of the quaternion.
        var pointing = Vector3.Transform(Vector3.UnitY, Pointer.GetIconRotation(plane));
        Assert.Equal(x, pointing.X, 5);
        Assert.Equal(y, pointing.Y, 5);
        Assert.Equal(0f, pointing.Z, 5);
    }

    [Fact]
    public void An_enemy_in_the_picture_is_marked_at_itself_and_hidden()
    {
        var rt = new Runtime();
        var camera = CameraOn(rt);
        // For a visible enemy the marked point is its own projection, compared without tolerance;
        // the fighter's position at (-2, 0, 0) must not shift it.
        var placement = Pointer.Place(camera, new Vector3(-2f, 0f, 0f), new Vector3(3f, 1f, 0f));
        Assert.False(placement.OffScreen);
        Assert.Equal(camera.WorldToScreenPoint(new Vector3(3f, 1f, 0f)), placement.ScreenPoint);
        rt.Shutdown();
    }

    /// <summary>
    /// The sight line starts at the origin, the centre of the picture. With slope 1, as in (30,
    /// 30), it meets the top first, and with slope 1/3, as in (30, 10), the right edge. These two
    /// rows therefore need a default display wider than it is high, but no more than three times as
    /// wide.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f, Pointer.RightPlane)]
    [InlineData(-40f, 1f, Pointer.LeftPlane)]
    [InlineData(0f, 30f, Pointer.TopPlane)]
    [InlineData(2f, -30f, Pointer.BottomPlane)]
    [InlineData(30f, 30f, Pointer.TopPlane)]
    [InlineData(30f, 10f, Pointer.RightPlane)]
    public void An_enemy_beyond_an_edge_is_marked_where_the_sight_line_leaves_the_picture(float x, float y, int plane)
    {
        var rt = new Runtime();
        var camera = CameraOn(rt);
        var placement = Pointer.Place(camera, Vector3.Zero, new Vector3(x, y, 0f));
        Assert.True(placement.OffScreen);
        Assert.Equal(plane, placement.PlaneIndex);

        // The marked point lies on that edge of the screen, 10 units deep.
        var screen = placement.ScreenPoint;
        // A side edge fixes only X and a horizontal edge only Y, so just that coordinate is
        // compared, to within one pixel.
        var (edge, along) = plane switch
        {
            Pointer.LeftPlane => (0f, screen.X),
            Pointer.RightPlane => (rt.Display.Width, screen.X),
            Pointer.BottomPlane => (0f, screen.Y),
            _ => (rt.Display.Height, screen.Y),
        };
        Assert.Equal(edge, along, 1f);
        Assert.Equal(10f, screen.Z, 3f);
        rt.Shutdown();
    }

    /// <summary>
    /// An arrow appears only once the centre is further past the edge than the body reaches: 0.1
    /// past with reach 0.25 still shows part of the body, 0.4 past does not.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, true)]
    [InlineData(0.1f, 0.25f, false)]
    [InlineData(-0.1f, 0.25f, false)]
    [InlineData(0.4f, 0.25f, true)]
    public void A_body_still_partly_in_the_picture_gets_no_arrow(float pastEdge, float reach, bool marked)
    {
        var rt = new Runtime();
        rt.Display.Resize(405, 720);
        var camera = CameraOn(rt);
        // The Z of 10 is the depth from the camera to the x-y plane, so this gives the world X of
        // the right edge where the enemy stands.
        var edge = camera.ScreenToWorldPoint(new Vector3(rt.Display.Width, rt.Display.Height / 2f, 10f));
        var placement = Pointer.Place(camera, Vector3.Zero, new Vector3(edge.X + pastEdge, 0f, 0f), reach);
        Assert.Equal(marked, placement.OffScreen);
        // The plane is reported in every row, also when no arrow is due, so callers must look at
        // OffScreen and not at the plane.
        Assert.Equal(Pointer.RightPlane, placement.PlaneIndex);
        rt.Shutdown();
    }

    [Fact]
    public void On_a_corner_tie_the_earlier_plane_wins()
    {
        var rt = new Runtime();
        // On a square picture the diagonals run exactly through the corners, so two planes are
        // reached at once. Left or right wins over top or bottom in all four corners.
        rt.Display.Resize(720, 720);
        var camera = CameraOn(rt);
        Assert.Equal(Pointer.RightPlane, Pointer.Place(camera, Vector3.Zero, new Vector3(50f, 50f, 0f)).PlaneIndex);
        Assert.Equal(Pointer.LeftPlane, Pointer.Place(camera, Vector3.Zero, new Vector3(-50f, -50f, 0f)).PlaneIndex);
        Assert.Equal(Pointer.RightPlane, Pointer.Place(camera, Vector3.Zero, new Vector3(50f, -50f, 0f)).PlaneIndex);
        Assert.Equal(Pointer.LeftPlane, Pointer.Place(camera, Vector3.Zero, new Vector3(-50f, 50f, 0f)).PlaneIndex);
        rt.Shutdown();
    }

    [Fact]
    public void Icons_are_rebuilt_per_level_placed_each_frame_and_removed_with_their_enemy()
    {
        var rt = new Runtime();
        CameraOn(rt);
        var controller = rt.CreateObject("pointers").AddComponent<PointerController>();
        controller.pointerTemplate = new Template("icon", r =>
        {
            var icon = r.CreateObject("icon");
            icon.AddComponent<ScreenRect>();
            return icon;
        });

        var (firstLevel, firstEnemies) = LevelWith(rt, new Vector3(1f, 0f, 0f), new Vector3(60f, 0f, 0f));
        controller.RecreatePointers(firstLevel, firstEnemies);
        // The copy keeps hold of the icons after the controller has dropped them, so their
        // destruction can be checked later.
        var firstIcons = controller.Pointers.Values.ToArray();
        rt.Frame(1f / 60f);
        Assert.Equal([false, true], firstIcons.Select(i => i!.ActiveSelf));
        Assert.Equal(1f, Pointing(firstIcons[1]!).X, 4);
        Assert.Equal(rt.Display.Width, firstIcons[1]!.Transform.LocalPosition.X, 1f);

        // A defeated enemy loses its icon at once, and it does not come back.
        GameManager.OnEnemyDefeat?.Invoke(firstEnemies[1]);
        rt.Frame(1f / 60f);
        Assert.True(firstIcons[1]!.IsDestroyed);
        Assert.False(firstEnemies[1].GetComponentInChildren<Pointer>()!._isReady);
        Assert.Single(controller.Pointers);
        // A second defeat of the same enemy, or one of an object that never had an icon, must
        // leave the remaining icon alone.
        GameManager.OnEnemyDefeat?.Invoke(firstEnemies[1]);
        GameManager.OnEnemyDefeat?.Invoke(rt.CreateObject("stranger"));
        Assert.Single(controller.Pointers);

        // The next regular level replaces every icon of the last one.
        var (secondLevel, secondEnemies) = LevelWith(rt, new Vector3(-70f, 0f, 0f));
        controller.RecreatePointers(secondLevel, secondEnemies);
        rt.Frame(1f / 60f);
        Assert.True(firstIcons[0]!.IsDestroyed);
        var icon = Assert.Single(controller.Pointers.Values)!;
        Assert.Equal(-1f, Pointing(icon).X, 4);
        Assert.Same(controller.Transform, icon.Transform.Parent);
        rt.Shutdown();
        // The event is static and outlives the runtime, so a handler left behind would react to
        // events raised by later tests.
        Assert.Null(GameManager.OnEnemyDefeat);
    }

    [Fact]
    public void The_camera_keeps_its_offset_from_the_current_fighter_and_waits_when_it_is_gone()
    {
        var rt = new Runtime();
        var follow = CameraOn(rt).SceneObject.AddComponent<CameraFollow>();
        follow.distance = new Vector3(1f, 2f, -12f);
        rt.Frame(1f / 60f);
        var rotation = follow.Transform.Rotation;

        var first = FighterAt(rt, new Vector3(-4f, 1f, 0f));
        Player.OnPlayerCreating?.Invoke(first);
        first.FollowedBody().Transform.Position = new Vector3(-3f, 2f, 0f);
        rt.Frame(1f / 60f);
        // Body (-3, 2, 0) plus offset (1, 2, -12) gives (-2, 4, -12). The root still stands at
        // (-4, 1, 0), so this also proves that the body is followed and not the root.
        Assert.Equal(new Vector3(-2f, 4f, -12f), follow.Transform.Position);

        rt.Destroy(first.SceneObject);
        rt.Frame(1f / 60f);
        Assert.Equal(new Vector3(-2f, 4f, -12f), follow.Transform.Position);

        var second = FighterAt(rt, new Vector3(5f, 0f, 0f));
        Player.OnPlayerCreating?.Invoke(second);
        rt.Frame(1f / 60f);
        Assert.Equal(second.FollowedBody().Transform.Position + follow.distance, follow.Transform.Position);
        Assert.Equal(rotation, follow.Transform.Rotation);
        rt.Shutdown();
    }

    private static Vector3 Pointing(SceneObject icon) => Vector3.Transform(Vector3.UnitY, icon.Transform.Rotation);

    /// <summary>A fighter that never starts (its object is off), with its pelvis "body".</summary>
    private static Player FighterAt(Runtime rt, Vector3 position)
    {
        var root = rt.CreateObject("Fighter");
        // Switched off before the component is added, so Player is never put on an active object.
        root.SetActive(false);
        root.Transform.Position = position;
        var body = rt.CreateObject("body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return root.AddComponent<Player>();
    }

    /// <summary>
    /// Each enemy carries its Pointer on a child object, and the fighter stands at the origin, so
    /// an enemy's X alone decides on which side it leaves the picture.
    /// </summary>
    private static (Level Level, List<SceneObject> Enemies) LevelWith(Runtime rt, params Vector3[] enemyPositions)
    {
        var level = rt.CreateObject("level").AddComponent<Level>();
        level.player = FighterAt(rt, Vector3.Zero);
        var enemies = new List<SceneObject>();
        foreach (var position in enemyPositions)
        {
            var enemy = rt.CreateObject("enemy");
            enemy.Transform.Position = position;
            rt.CreateObject("pointer", enemy.Transform).AddComponent<Pointer>();
            enemies.Add(enemy);
        }

        return (level, enemies);
    }
}
