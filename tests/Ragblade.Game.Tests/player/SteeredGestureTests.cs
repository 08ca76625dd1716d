using System.Numerics;
using Ragblade.Engine.Input;

namespace Ragblade.Game.Tests.player;

/// <summary>Keys and a pad make the same drag as the mouse: the fighter only reads a drag's direction.</summary>
public class SteeredGestureTests
{
    public static TheoryData<bool, bool, bool, bool, float, float, float, float> Directions => new()
    {
        // left, right, up, down keys; the stick's axes (y down); the mouse drag (y up)
        { false, true, false, false, 1f, 0f, 1f, 0f },
        { true, false, false, false, -1f, 0f, -1f, 0f },
        { false, false, true, false, 0f, -1f, 0f, 1f },
        { false, false, false, true, 0f, 0.8f, 0f, -1f },
        { false, true, true, false, 0.7f, -0.7f, 1f, 1f },
        { true, false, false, true, -0.5f, 0.5f, -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Keys_a_stick_and_the_mouse_give_the_same_drag_direction(bool left, bool right, bool up, bool down, float stickX, float stickY, float dragX, float dragY)
    {
        var start = new Vector2(300f, 200f);
        var mouse = PlayerControl.DragDirection(new Vector3(start, 0f), new Vector3(start + (new Vector2(dragX, dragY) * 90f), 0f));

        foreach (var steer in new[] { SteeredPointer.FromKeys(left, right, up, down), SteeredPointer.FromStick(stickX, stickY) })
        {
            var drag = Drag(steer);
            Assert.Equal(mouse.X, drag.X, 4);
            Assert.Equal(mouse.Y, drag.Y, 4);
        }
    }

    [Fact]
    public void A_stick_at_rest_or_a_hold_without_a_direction_drags_nowhere()
    {
        Assert.Equal(Vector2.Zero, SteeredPointer.FromStick(0.1f, -0.15f));
        Assert.Equal(Vector2.Zero, SteeredPointer.FromStick(float.NaN, 0f));
        Assert.Equal(Vector2.Zero, SteeredPointer.FromKeys(true, true, false, false));
        Assert.Equal(Vector3.Zero, Drag(Vector2.Zero));
    }

    [Fact]
    public void The_hold_presses_drags_and_releases_once_then_hands_back_to_the_mouse()
    {
        var pointer = new SteeredPointer();
        Assert.Null(pointer.Step(false, Vector2.UnitX, 800, 600));
        Assert.False(pointer.IsActive);

        var press = pointer.Step(true, Vector2.UnitX, 800, 600)!.Value;
        Assert.Equal((true, new Vector2(400f, 300f)), press);
        var drag = pointer.Step(true, Vector2.UnitX, 800, 600)!.Value;
        Assert.Equal((true, new Vector2(400f + (600f * SteeredPointer.ReachShare), 300f)), drag);

        // The release lands where the drag was, so the move it ends keeps its direction.
        Assert.Equal((false, drag.Position), pointer.Step(false, Vector2.Zero, 800, 600));
        Assert.True(pointer.IsActive);
        Assert.Null(pointer.Step(false, Vector2.Zero, 800, 600));
        Assert.False(pointer.IsActive);
    }

    /// <summary>The direction the fighter reads while the steered hold drags, fed through the pointer as the window does.</summary>
    private static Vector3 Drag(Vector2 steer)
    {
        var pointer = new SteeredPointer();
        var input = new PointerInput();
        Vector3 start = default;
        Vector3 direction = default;
        for (var frame = 0; frame < 3; frame++)
        {
            var (down, at) = pointer.Step(true, steer, 1280, 720)!.Value;
            input.Feed(down, at);
            if (input.WasPressedThisFrame)
            {
                start = input.Position;
            }

            direction = PlayerControl.DragDirection(start, input.Position);
        }

        return direction;
    }
}
