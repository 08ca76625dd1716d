/*
 * Covers how presses drive the fighter and how the swinging arms, the weapon and the pose holders
 * answer. ControlledFighter wires up a fighter with weapon, save manager and PlayerControl for the
 * input tests; the others put just the component under test into a FightFixture. Tests advance
 * frame by frame and often raise the static Player and GameManager events themselves instead of
 * playing up to them. Those events outlive a test, so a handler that a test adds must be taken off
 * again.
 */
using System.Numerics;
using Ragblade.Engine.Physics;
using Ragblade.Game.Tests.combat;

namespace Ragblade.Game.Tests.player;

public class ControlAndSwingTests
{
    private sealed class ControlledFighter : IDisposable
    {
        /// <summary>
        /// The save manager, the weapon's parent and the sword field are all set before the first
        /// frame, so no frame runs on a half-built fighter.
        /// </summary>
        public ControlledFighter()
        {
            Fight.Runtime.CreateObject("SaveManager").With(o => o.Tag = SaveManager.SaveManagerTag).AddComponent<SaveManager>();
            Player = TestFighter.Equip(Fight.Runtime, Fight.Runtime.CreateObject("Fighter"));
            Weapon = Fight.Weapon(10f, sharp: true);
            Weapon.Transform.SetParent(Player.Transform, keepWorldPose: false);
            Control = Player.SceneObject.AddComponent<PlayerControl>();
            Control.sword = Weapon;
            Fight.Frame();
        }

        /// <summary>
        /// A property initialiser runs before the constructor body, which already builds on this
        /// fixture.
        /// </summary>
        public FightFixture Fight { get; } = new();

        public Player Player { get; }

        public PlayerWeapon Weapon { get; }

        public PlayerControl Control { get; }

        /// <summary>
        /// The pointer is fed before the frame so that this very frame sees it. With the default
        /// point, a press and its release lie on the same spot and make no drag.
        /// </summary>
        public void Frame(bool down, float x = 500f, float y = 300f)
        {
            Fight.Runtime.PointerInput.Feed(down, new Vector2(x, y));
            Fight.Frame();
        }

        public void Dispose() => Fight.Dispose();
    }

    [Fact]
    public void Presses_before_the_start_are_ignored_and_the_tutorials_press_starts_a_drag()
    {
        using var f = new ControlledFighter();
        f.Frame(true);
        f.Frame(false);
        Assert.Equal(Player.PlayerState.idle, f.Player.State);
        Assert.True(f.Player.body.IsKinematic);

        var tutorial = f.Fight.Runtime.CreateObject("Tutorial").AddComponent<Tutorial>();
        // A frame with the pointer up comes first, so the next one counts as a new press. That
        // single press hides the tutorial, starts the game and sends the fighter flying.
        f.Frame(false);
        f.Frame(true, 200f, 200f);
        Assert.False(tutorial.SceneObject.ActiveSelf);
        Assert.True(f.Control.IsGameStarted);
        Assert.False(f.Player.body.IsKinematic);
        Assert.Equal(Player.PlayerState.fly, f.Player.State);

        // The drag runs from the tutorial's press point.
        f.Frame(true, 200f, 260f);
        // From (200, 200) to (200, 260) the drag is (0, 60), which has the unit direction (0, 1,
        // 0): a larger pointer Y means up.
        Assert.Equal(new Vector3(0f, 1f, 0f), f.Player._currentDirection);
        f.Frame(false);
        Assert.Equal(Player.PlayerState.swing, f.Player.State);
    }

    [Fact]
    public void Each_press_flies_each_release_stands_and_completion_stops_control()
    {
        using var f = new ControlledFighter();
        var states = new List<Player.PlayerState>();
        Player.onStatusChanging += states.Add;
        try
        {
            GameManager.OnGameStart?.Invoke(true);
            f.Frame(true);
            f.Frame(false);
            f.Frame(true);
            Assert.Equal([Player.PlayerState.fly, Player.PlayerState.swing, Player.PlayerState.fly], states);

            GameManager.OnLevelComplete?.Invoke(false);
            Assert.False(f.Control.IsGameStarted);
            Assert.Equal(Player.PlayerState.idle, f.Player.State);
            // A release normally puts the fighter into swing; after completion it must leave him
            // idle.
            f.Frame(false);
            Assert.Equal(Player.PlayerState.idle, f.Player.State);
        }
        finally
        {
            // This creates a second delegate, but delegates compare by target and method, so it
            // removes the one added above.
            Player.onStatusChanging -= states.Add;
        }
    }

    [Fact]
    public void The_first_stroke_runs_the_left_arm_toward_the_far_end_and_the_right_arm_back_in_whole_steps()
    {
        using var fight = new FightFixture();
        var (left, right) = (Arm(fight, "left"), Arm(fight, "right"));
        var owner = fight.Runtime.CreateObject("swinger");
        var swing = owner.AddComponent<SwordSwing>();
        swing._handLeft = left;
        swing._handRight = right;
        swing._animationTime = 0.09f;
        // The share of a stroke covered by one frame, about 0.222.
        const float Step = 0.02f / 0.09f;
        fight.Frame();

        // The first step runs at start-up; each later frame advances by one physics step, so a
        // stroke of 0.09 s is ceil(0.09 / 0.02) = 5 frames.
        Assert.Equal(0f, left.TargetRotation.X);
        Assert.Equal(-1.8f, right.TargetRotation.X);
        fight.Frame(4);
        // Four frames after the start 4 × 0.222 = 0.889 of the stroke is done: the left arm has
        // gone from 0 to -1.6, the right one from -1.8 to -0.2.
        var last = -1.8f * 4f * Step;
        Assert.Equal(last, left.TargetRotation.X, 4);
        Assert.Equal(-1.8f + (1.8f * 4f * Step), right.TargetRotation.X, 4);
        Assert.Equal(1f, left.TargetRotation.W);

        // The next stroke reverses toward 0.2 from the last value written.
        fight.Frame();
        // The first step of a stroke writes its starting value, so the left arm rests at -1.6 for
        // this frame while the right one goes straight to 0.2. One frame later the left arm has
        // covered 0.222 of the 1.8 to its new goal and stands at -1.2.
        Assert.Equal(last, left.TargetRotation.X, 4);
        Assert.Equal(0.2f, right.TargetRotation.X, 4);
        fight.Frame();
        Assert.Equal(last + ((0.2f - last) * Step), left.TargetRotation.X, 4);

        swing.DisableSwing();
        fight.Frame(3);
        var held = left.TargetRotation.X;
        Assert.Equal(held, left.TargetRotation.X);
        // Enabling goes on from the pose the arm was left in, without a jump. The stroke after it
        // heads for the far end again, so X falls, although the interrupted stroke was on its way
        // up to 0.2.
        swing.EnableSwing();
        Assert.Equal(held, left.TargetRotation.X, 4);
        fight.Frame();
        Assert.True(left.TargetRotation.X < held);
    }

    [Fact]
    public void Stroke_after_stroke_runs_on_two_handles_taken_in_turn()
    {
        using var fight = new FightFixture();
        var swing = fight.Runtime.CreateObject("swinger").AddComponent<SwordSwing>();
        swing._handLeft = Arm(fight, "left");
        swing._animationTime = 0.03f;
        fight.Frame();

        // A stroke of 0.03 s lasts two frames, so twelve frames hand over six times.
        var handles = new List<Engine.Timing.RoutineHandle>();
        for (var i = 0; i < 12; i++)
        {
            if (swing.strokeRoutine is { } handle && !handles.Contains(handle))
            {
                handles.Add(handle);
            }

            // Checked on every frame, so one stroke must hand over to the next without a frame in
            // between where nothing runs.
            Assert.True(swing.strokeRoutine?.IsRunning);
            fight.Frame();
        }

        // A new handle for each stroke would make the list grow with every handover; two prove
        // that they are reused.
        Assert.Equal(2, handles.Count);
    }

    /// <summary>
    /// Flight makes the weapon heavy (3) and turns the swing off. Standing idle keeps the swing
    /// active and the weapon light (0.5), yet no stroke runs.
    /// </summary>
    [Theory]
    [InlineData(Player.PlayerState.fly, false, 3f, false)]
    [InlineData(Player.PlayerState.swing, true, 0.5f, true)]
    [InlineData(Player.PlayerState.idle, true, 0.5f, false)]
    public void The_player_swing_follows_the_fighters_state(Player.PlayerState state, bool active, float mass, bool strokes)
    {
        using var fight = new FightFixture();
        var left = Arm(fight, "left");
        var weapon = fight.Runtime.CreateObject("weapon").AddComponent<Rigidbody>();
        var swing = fight.Runtime.CreateObject("fighter").AddComponent<SwordSwing>();
        swing._isPlayer = true;
        swing._handLeft = left;
        swing._weapon = weapon;
        fight.Frame();
        // With _isPlayer set, the first frame starts no stroke; it takes a state change to do so.
        Assert.Null(swing.strokeRoutine);

        // Swing is raised first so that the fly and idle cases have to stop a running stroke, not
        // merely fail to start one.
        Player.onStatusChanging?.Invoke(Player.PlayerState.swing);
        Player.onStatusChanging?.Invoke(state);
        Assert.Equal(active, swing.IsActive);
        Assert.Equal(mass, weapon.Mass);
        Assert.Equal(strokes, swing.strokeRoutine is { IsRunning: true });
    }

    [Fact]
    public void The_weapon_is_drawn_back_into_the_depth_plane_and_upright_on_request()
    {
        using var fight = new FightFixture();
        var obj = fight.Runtime.CreateObject("weapon");
        obj.Transform.Position = new Vector3(1f, 2f, 0.5f);
        var body = obj.AddComponent<Rigidbody>();
        // Without gravity only the alignment moves the body, so X must stay at 1 while Z is drawn
        // from 0.5 to 0.
        body.UseGravity = false;
        var alignment = obj.AddComponent<SwordAlignment>();
        fight.Frame(30);
        Assert.Equal(0f, obj.Transform.Position.Z, 3);
        Assert.Equal(1f, obj.Transform.Position.X, 3);

        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        body.AngularVelocity = new Vector3(0f, 0f, 4f);
        // No frame follows, so the call itself must set the rotation upright. It clears the spin
        // too, as the 4 rad/s would otherwise tilt the weapon again on the next step.
        alignment.StartAlignment();
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void Pose_holders_pull_back_to_the_start_pose_the_turn_only_while_the_fighter_stands()
    {
        using var fight = new FightFixture();
        var parent = fight.Runtime.CreateObject("fighter");
        var rough = fight.Runtime.CreateObject("rough", parent.Transform);
        rough.AddComponent<AlignmentPosition>().isPositionRough = true;
        var smooth = fight.Runtime.CreateObject("smooth", parent.Transform);
        smooth.AddComponent<AlignmentPosition>();
        var turner = fight.Runtime.CreateObject("turner");
        turner.AddComponent<AlignmentRotation>();
        // The objects are moved only after this frame, so the pose they have to return to is the
        // origin without any turn.
        fight.Frame();

        Player.onStatusChanging?.Invoke(Player.PlayerState.fly);
        rough.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        smooth.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        turner.Transform.Rotation = turned;
        fight.Frame();
        Assert.Equal(Vector3.Zero, rough.Transform.LocalPosition);
        // In one frame the smooth holder covers a fifth of the way, from 1 to 0.8, while the rough
        // one is back at once.
        Assert.Equal(0.8f, smooth.Transform.LocalPosition.X, 4);
        Assert.Equal(turned, turner.Transform.Rotation);

        Player.onStatusChanging?.Invoke(Player.PlayerState.swing);
        fight.Frame(200);
        Assert.True(smooth.Transform.LocalPosition.X < 0.001f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The turn
        // of 1 rad starts at cos(0.5) = 0.878; above 0.9999 less than about 0.03 rad is left.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, turner.Transform.Rotation)) > 0.9999f);
    }

    /// <summary>
    /// Gravity is off so that the arm does not fall during the test. The swing tests read only the
    /// joint's TargetRotation, not where the body ends up.
    /// </summary>
    private static ConfigurableJoint Arm(FightFixture fight, string name)
    {
        var obj = fight.Runtime.CreateObject(name);
        obj.AddComponent<Rigidbody>().UseGravity = false;
        return obj.AddComponent<ConfigurableJoint>();
    }
}
