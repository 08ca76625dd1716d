/*
 * Measures the managed bytes allocated by changes to a scene that is already built, and requires
 * zero. The test looks a case up in Scenario and runs it on two separate Runtime objects, checking
 * only the second run. Each case method builds its scene and, except for the panel, first does the
 * act unmeasured on a twin, so that what the runtime builds on first use exists; Measured then
 * wraps the act on the other. A case also returns whether the act really happened, since zero
 * bytes from an act that did nothing would prove nothing.
 */
using System.Numerics;
using Ragblade.Engine.Animation;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Scenes;
using Ragblade.Engine.Ui;

namespace Ragblade.Engine.Tests.Scenes;

/// <summary>
/// What happens to objects already built, all through play: a hidden object shown with its
/// animator, a component or a collider removed, a panel laid out for the first time. Once the
/// code has run once (on a scene of its own), doing it on a fresh scene makes no garbage.
/// </summary>
[Collection(nameof(RunsAlone))]
public class MidPlayGarbageTests
{
    private sealed class Lid : Component
    {
        /// <summary>
        /// Counts the calls the animation event makes to Open by its name; exactly one proves that
        /// it fired and did not repeat.
        /// </summary>
        public int Opened { get; private set; }

        public void Open() => Opened++;
    }

    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Each string is also the key that Scenario switches on, so a new or reworded case must change
    /// in both places, or Scenario throws.
    /// </summary>
    public static TheoryData<string> Cases =>
    [
        "a hidden chest shown, its animator triggered and its event fired",
        "a component destroyed at the frame's end, as a broken joint is",
        "an object destroyed with its children",
        "a collider switched off",
        "a moving body's only collider switched off, as a crate's shell is when it bursts",
        "a hidden panel laid out for the first time",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Doing_it_on_a_built_scene_allocates_nothing_once_the_code_has_run(string name)
    {
        // A throwaway run: code may allocate static state and cached delegates the first time it
        // executes, and that must not be charged to the measured run.
        Scenario(name)(new Runtime());

        var runtime = new Runtime();
        var act = Scenario(name);
        var (took, bytes) = act(runtime);

        Assert.True(took, $"{name}: it did not happen");
        Assert.Equal(0L, bytes);
    }

    /// <summary>Builds the scene, then measures the bytes of the act itself and of the frames it takes.</summary>
    private static Func<Runtime, (bool Took, long Bytes)> Scenario(string name) => name switch
    {
        "a hidden chest shown, its animator triggered and its event fired" => ChestShown,
        "a component destroyed at the frame's end, as a broken joint is" => ComponentDestroyed,
        "an object destroyed with its children" => TreeDestroyed,
        "a collider switched off" => ColliderOff,
        "a moving body's only collider switched off, as a crate's shell is when it bursts" => ShellOff,
        "a hidden panel laid out for the first time" => PanelShown,
        _ => throw new ArgumentException(name, nameof(name)),
    };

    /// <summary>Two chests of one kind: the first shown builds the runtime's call to their event, the second must reuse it.</summary>
    private static (bool, long) ChestShown(Runtime runtime)
    {
        var chests = new (SceneObject Holder, Lid Lid, Animator Animator)[2];
        for (var i = 0; i < chests.Length; i++)
        {
            var holder = runtime.CreateObject($"holder {i}");
            // Hidden before the chest exists, so the chest's components are added while inactive
            // and are first activated when Open shows the holder.
            holder.SetActive(false);
            var chest = runtime.CreateObject("chest", holder.Transform);
            var lid = chest.AddComponent<Lid>();
            var opening = new AnimationClip("open")
                .Animate("", AnimatedProperty.LocalScale, Keyframe.At(0f, Vector3.One), Keyframe.At(0.2f, new Vector3(1.2f)))
                .AddEvent(0.1f, nameof(Lid.Open));
            var animator = (Animator)chest.AddComponent(new Animator { Controller = new AnimatorController().AddState("shut").AddTriggeredState("open", opening) });
            chests[i] = (holder, lid, animator);
        }

        Frames(runtime, 3);
        Open(runtime, chests[0].Holder, chests[0].Animator);

        // The lambda and its captures are allocated before Measured reads the counter, so they do
        // not count.
        var bytes = Measured(() => Open(runtime, chests[1].Holder, chests[1].Animator));

        return (chests[1].Lid.Opened == 1 && chests[1].Animator.IsInState("open"), bytes);
    }

    private static void Open(Runtime runtime, SceneObject holder, Animator animator)
    {
        holder.SetActive(true);
        Frames(runtime, 2);
        animator.SetTrigger("open");
        // Eight frames of 0.02 make 0.16 seconds: past the event at 0.1, but short of the clip's
        // last key at 0.2.
        Frames(runtime, 8);
    }

    private static (bool, long) ComponentDestroyed(Runtime runtime)
    {
        var obj = runtime.CreateObject("limb");
        var first = obj.AddComponent<Marker>();
        var second = obj.AddComponent<Marker>();
        Frames(runtime, 2);
        runtime.Destroy(first);
        Frames(runtime, 1);

        var bytes = Measured(() =>
        {
            runtime.Destroy(second);
            // The frame belongs in the measurement, because the removal itself happens at its end.
            Frames(runtime, 1);
        });

        // A null lookup shows that both markers have left the object, not just been flagged as
        // destroyed.
        return (second.IsDestroyed && obj.GetComponent<Marker>() is null, bytes);
    }

    private static (bool, long) TreeDestroyed(Runtime runtime)
    {
        var trees = new SceneObject[2];
        for (var i = 0; i < trees.Length; i++)
        {
            trees[i] = runtime.CreateObject($"box {i}");
            trees[i].AddComponent<Marker>();
            runtime.CreateObject("plank", trees[i].Transform).AddComponent<Marker>();
            runtime.CreateObject("plank", trees[i].Transform).AddComponent<Marker>();
        }

        Frames(runtime, 2);
        runtime.Destroy(trees[0]);
        Frames(runtime, 1);

        // Collected before the act, because the query allocates and the planks are needed
        // afterwards to check that they went with their parent.
        var planks = trees[1].Transform.Children.Select(c => c.SceneObject).ToArray();
        var bytes = Measured(() =>
        {
            runtime.Destroy(trees[1]);
            Frames(runtime, 1);
        });

        return (trees[1].IsDestroyed && planks.All(p => p.IsDestroyed) && runtime.Objects.Count == 0, bytes);
    }

    private static (bool, long) ColliderOff(Runtime runtime)
    {
        var colliders = new BoxCollider[2];
        for (var i = 0; i < colliders.Length; i++)
        {
            var wall = runtime.CreateObject($"wall {i}");
            wall.Transform.Position = new Vector3(i * 5f, 0f, 0f);
            colliders[i] = wall.AddComponent<BoxCollider>();
        }

        Frames(runtime, 3);
        colliders[0].Enabled = false;
        Frames(runtime, 2);

        var bytes = Measured(() =>
        {
            colliders[1].Enabled = false;
            Frames(runtime, 2);
        });

        // The act itself set Enabled, so Registered is checked instead, to show that the physics
        // took the collider out.
        return (!colliders[1].Registered, bytes);
    }

    private static (bool, long) ShellOff(Runtime runtime)
    {
        var shells = new BoxCollider[2];
        for (var i = 0; i < shells.Length; i++)
        {
            var crate = runtime.CreateObject($"crate {i}");
            crate.Transform.Position = new Vector3(i * 5f, 2f, 0f);
            shells[i] = crate.AddComponent<BoxCollider>();
            // Kinematic, so the crates stay where they are put with no ground under them. Unlike
            // the walls, each crate has a body, which is left without a collider when its box is
            // switched off.
            crate.AddComponent<Rigidbody>().IsKinematic = true;
        }

        Frames(runtime, 3);
        shells[0].Enabled = false;
        Frames(runtime, 2);

        var bytes = Measured(() =>
        {
            shells[1].Enabled = false;
            Frames(runtime, 2);
        });

        return (!shells[1].Registered, bytes);
    }

    private static (bool, long) PanelShown(Runtime runtime)
    {
        var canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.ConstantPixelSize });
        var panel = runtime.CreateObject("panel", canvas.Transform);
        panel.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(600f, 100f), Vector2.Zero);
        for (var i = 0; i < 6; i++)
        {
            var slot = runtime.CreateObject($"slot {i}", panel.Transform);
            slot.AddComponent<ScreenRect>().AnchorTo(Anchors.BottomLeft, new Vector2(90f, 90f), new Vector2(100f * i, 0f));
            slot.AddComponent(new Image());
            slot.AddComponent<Button>();
        }

        panel.SetActive(false);
        // Layout must return nothing while the panel is hidden, so the measured call is the first
        // to place the slots.
        var hidden = runtime.ScreenLayer.Layout().Count;

        var shown = 0;
        var bytes = Measured(() =>
        {
            panel.SetActive(true);
            shown = runtime.ScreenLayer.Layout().Count;
        });

        // The six are the slots with their images; the panel has a rect but nothing to draw, so it
        // adds none.
        return (hidden == 0 && shown == 6, bytes);
    }

    private static void Frames(Runtime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.Frame(0.02f);
        }
    }

    private static long Measured(Action act)
    {
        // This counter covers the current thread and only grows, so a garbage collection during
        // the act cannot lower the result, and allocations on other threads are left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
