/*
 * Drives an Animator frame by frame through a real Runtime and checks what its clips do to objects
 * and which operations they call. Most tests build a controller, hand it to Make for a small chest
 * hierarchy, advance it with Run in frames of 0.1 s, then read transforms, the Chest's call list
 * or a memory log. Expected values are worked out from the number of frames, so changing Step or a
 * frame count shifts them. Triggers are set between frames and are taken by the next one.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Animation;

public class AnimatorTests
{
    private const float Step = 0.1f;

    /// <summary>
    /// The target of the clips' events. Clips name these methods by string, and nameof keeps the
    /// names in step when one is renamed. Calls are stamped with the clock's time to one decimal,
    /// which hides the rounding that builds up from adding 0.1 repeatedly.
    /// </summary>
    private sealed class Chest : Component
    {
        public List<string> Calls { get; } = [];

        public void AnimationTriggerEffect() => Calls.Add($"effect@{Clock.Time:0.0}");

        public void AnimationTriggerOpened() => Calls.Add($"opened@{Clock.Time:0.0}");

        public void ShowTab(int index) => Calls.Add($"tab {index}");

        public void Hide() => SceneObject.SetActive(false);

        public void Jam() => throw new InvalidOperationException("the lid is stuck");
    }

    /// <summary>
    /// Builds chest &gt; Lid &gt; Hinge. The child names matter, because clips address them by
    /// path: "Lid/Hinge" is the hinge and "" is the object that holds the animator. The controller
    /// is set before the animator is attached, so its first frame already has a state to play.
    /// </summary>
    private static (Runtime Runtime, SceneObject Obj, Animator Animator, Chest Chest) Make(AnimatorController controller, Log? log = null)
    {
        var runtime = new Runtime(log: log);
        var obj = runtime.CreateObject("chest");
        var lid = runtime.CreateObject("Lid", obj.Transform);
        runtime.CreateObject("Hinge", lid.Transform);
        var chest = obj.AddComponent<Chest>();
        var animator = obj.AddComponent(new Animator { Controller = controller }) as Animator;
        return (runtime, obj, animator!, chest);
    }

    private static void Run(Runtime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(Step);
        }
    }

    /// <summary>
    /// One second long: the hinge turns steadily to -100 degrees while the chest swells to 1.2 at
    /// the halfway key and shrinks back. The second event sits on the clip's very end, so it checks
    /// that the last moment still fires before the next state takes over.
    /// </summary>
    private static AnimationClip Opening() => new AnimationClip("open")
        .Animate("Lid/Hinge", AnimatedProperty.LocalEulerAngles, Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(-100f, 0f, 0f)))
        .Animate("", AnimatedProperty.LocalScale, Keyframe.At(0f, Vector3.One), Keyframe.At(0.5f, new Vector3(1.2f)), Keyframe.At(1f, Vector3.One))
        .AddEvent(0.3f, nameof(Chest.AnimationTriggerEffect))
        .AddEvent(1f, nameof(Chest.AnimationTriggerOpened));

    [Fact]
    public void A_trigger_plays_its_clip_which_tweens_the_named_child_and_calls_operations_on_time()
    {
        var controller = new AnimatorController().AddState("closed").AddTriggeredState("open", Opening(), nextState: "idleOpen").AddState("idleOpen");
        var (runtime, obj, animator, chest) = Make(controller);
        Run(runtime, 3);
        Assert.True(animator.IsInState("closed"));

        // The frame that takes the trigger plays its first step of the clip.
        animator.SetTrigger("open");
        // Five frames reach 0.5 s into the clip, at clock time 0.8. The hinge is halfway, at -50
        // degrees, which reads back as 310, hence the 360 taken off below. The effect event at 0.3
        // s fell on the third of these frames: 0.3 + 0.3 = 0.6.
        Run(runtime, 5);
        var hinge = obj.Transform.FindDeep("Hinge")!;
        Assert.Equal(-50f, hinge.LocalEulerAngles.X - 360f, 0.1f);
        Assert.Equal(1.2f, obj.Transform.LocalScale.X, 0.001f);
        Assert.Equal(["effect@0.6"], chest.Calls);

        Run(runtime, 6);
        Assert.Equal(["effect@0.6", "opened@1.3"], chest.Calls);
        Assert.True(animator.IsInState("idleOpen"));
        // A quaternion and its negative are the same turn, so the absolute dot product is compared
        // with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(hinge.LocalRotation, EulerAngles.ToQuaternion(-100f, 0f, 0f))), 0.0001f);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_takes_it_and_fires_once()
    {
        var controller = new AnimatorController()
            .AddState("hidden")
            .AddState("shown", new AnimationClip("fade").Animate("", AnimatedProperty.Alpha, Keyframe.At(0f, 0f), Keyframe.At(0.5f, 1f)))
            .AddTransition("hidden", "fadeIn", "shown");
        var (runtime, obj, animator, _) = Make(controller);
        var group = obj.AddComponent(new CanvasGroup { Alpha = 0f }) as CanvasGroup;

        animator.SetTrigger("fadeIn");
        Run(runtime, 3);
        // The first frame took the trigger and used it up. Three frames of a 0.5 s fade then give
        // an alpha of 0.3 / 0.5 = 0.6.
        Assert.False(animator.IsTriggerSet("fadeIn"));
        Assert.Equal(0.6f, group!.Alpha, 0.001f);

        animator.SetTrigger("fadeIn");
        Run(runtime, 3);
        // No transition leaves "shown" on this trigger, so it stays set and the fade is not
        // restarted.
        Assert.True(animator.IsTriggerSet("fadeIn"));
        Assert.Equal(1f, group.Alpha);

        // A clip that has played through leaves its end values for the game to change.
        group.Alpha = 0.5f;
        Run(runtime, 2);
        Assert.Equal(0.5f, group.Alpha);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_a_lap_with_their_arguments()
    {
        // The events are added out of time order, and one gives its argument as the string "0" for
        // an int parameter; they must still fire by time and arrive as numbers.
        var sweep = new AnimationClip("sweep") { Loop = true, Length = 1f }
            .Animate("", AnimatedProperty.LocalPosition, Keyframe.At(0f, new Vector3(-100f, 0f, 0f)), Keyframe.At(0.5f, new Vector3(100f, 0f, 0f), Easing.EaseInOut), Keyframe.At(1f, new Vector3(-100f, 0f, 0f), Easing.EaseInOut))
            .AddEvent(0.5f, nameof(Chest.ShowTab), 1)
            .AddEvent(0f, nameof(Chest.ShowTab), "0");
        var (runtime, obj, _, chest) = Make(new AnimatorController().AddState("sweep", sweep));

        Run(runtime, 26);

        // 2.6 s of a 1 s lap pass 0, 0.5, 1, 1.5, 2 and 2.5, which makes six calls.
        Assert.Equal(["tab 0", "tab 1", "tab 0", "tab 1", "tab 0", "tab 1"], chest.Calls.Take(6));
        Assert.InRange(obj.Transform.LocalPosition.X, -100f, 100f);
    }

    [Theory]
    [InlineData(0.25f, 16)] // laps that end exactly on a frame's end
    [InlineData(0.5f, 8)]
    [InlineData(0.125f, 32)]
    [InlineData(0.375f, 11)] // a lap's end inside a frame, now and then on its end
    [InlineData(1f, 4)] // one lap a frame
    [InlineData(2f, 2)] // two laps in one long frame
    public void A_looping_clip_fires_each_event_once_a_lap_whatever_the_frame_time(float frame, int frames)
    {
        var lap = new AnimationClip("lap") { Loop = true, Length = 1f }
            .AddEvent(0f, nameof(Chest.ShowTab), 0)
            .AddEvent(0.5f, nameof(Chest.ShowTab), 1);
        var (runtime, _, _, chest) = Make(new AnimatorController().AddState("lap", lap));
        // Lets a 2 s frame reach the clip whole; a shortened one would not add up to four laps.
        runtime.Clock.MaximumDeltaTime = 10f;
        runtime.Frame(0f);
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(frame);
        }

        // Four laps: the start of each fires, and so does the start of the fifth, reached exactly.
        Assert.Equal(5, chest.Calls.Count(c => c == "tab 0"));
        Assert.Equal(4, chest.Calls.Count(c => c == "tab 1"));
        Assert.Equal(["tab 0", "tab 1"], chest.Calls.Take(2));
    }

    [Fact]
    public void An_event_that_switches_the_object_off_stops_the_clip_and_a_missing_operation_is_logged()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var clip = new AnimationClip("out")
            .AddEvent(0.1f, "NoSuchOperation")
            .AddEvent(0.2f, nameof(Chest.Hide))
            .Animate("", AnimatedProperty.LocalPosition, Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(10f, 0f, 0f)));
        var (runtime, obj, _, _) = Make(new AnimatorController().AddState("out", clip), log);

        Run(runtime, 8);

        Assert.False(obj.ActiveSelf);
        // The clip moves 10 units a second: stopped by the event at 0.2 s it is near 2, while all
        // eight frames would have brought it to 8.
        Assert.True(obj.Transform.LocalPosition.X < 3f);
        Assert.Contains(lines.Errors, e => e.Contains("NoSuchOperation"));
    }

    [Fact]
    public void An_operation_that_throws_is_logged_with_its_own_error_and_the_clip_plays_on()
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var clip = new AnimationClip("jam")
            .AddEvent(0.1f, nameof(Chest.Jam))
            .AddEvent(0.3f, nameof(Chest.AnimationTriggerOpened))
            .Animate("", AnimatedProperty.LocalPosition, Keyframe.At(0f, Vector3.Zero), Keyframe.At(1f, new Vector3(10f, 0f, 0f)));
        var (runtime, _, _, chest) = Make(new AnimatorController().AddState("jam", clip), log);

        Run(runtime, 5);

        var error = Assert.Single(lines.Errors);
        // The operation's own exception must follow "failed:" directly; one wrapped in another
        // exception would not match.
        Assert.Contains("'Jam' on 'chest' failed: System.InvalidOperationException: the lid is stuck", error);
        Assert.Single(chest.Calls, c => c.StartsWith("opened@", StringComparison.Ordinal));
    }

    [Fact]
    public void Active_and_colour_tracks_reach_the_objects_they_name()
    {
        var runtime = new Runtime();
        var panel = runtime.CreateObject("panel");
        var label = runtime.CreateObject("Title", panel.Transform).AddComponent<TextLabel>();
        var glow = runtime.CreateObject("Glow", panel.Transform);
        // Starts switched off, so the track has to find and change an inactive child.
        glow.SetActive(false);
        var clip = new AnimationClip("win")
            .Animate("Glow", AnimatedProperty.Active, Keyframe.At(0f, 0f), Keyframe.At(0.3f, 1f, Easing.Step))
            .Animate("Title", AnimatedProperty.Color, Keyframe.At(0f, Ragblade.Engine.Rendering.Color.White), Keyframe.At(1f, new Ragblade.Engine.Rendering.Color(1f, 0.8f, 0f)));
        panel.AddComponent(new Animator { Controller = new AnimatorController().AddState("win", clip) });

        Run(runtime, 2);
        Assert.False(glow.ActiveSelf);
        Run(runtime, 3);
        Assert.True(glow.ActiveSelf);
        // Halfway from 1 to 0.8 after 0.5 s.
        Assert.Equal(0.9f, label.Color.G, 0.001f);
    }
}
