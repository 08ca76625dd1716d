/*
 * Builds a chest by hand in an empty scene and calls the two animation triggers directly, where
 * the game's clip would call them. The first trigger spawns the effect under the chest; the second
 * starts the wait after which the closed look gives way to the opened one and the block is passed
 * to RewardScreen.OnChestOpened.
 */
using System.Numerics;
using Ragblade.Engine.Scenes;

namespace Ragblade.Game.Tests.shop;

public class ChestAnimationTests
{
    // The effect keeps the turn its template gives it (a burst drawn at an angle stays at that
    // angle) and sits on the chest; the opened look and the hand-over come 0.75 s after the clip's call.
    [Fact]
    public void The_effect_keeps_its_own_turn_and_the_chest_hands_over_after_three_quarters_of_a_second()
    {
        using var scene = new EmptyScene();
        var rt = scene.Runtime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var chest = rt.CreateObject("chest");
        chest.Transform.Position = new Vector3(2f, 1f, 0f);
        // The chest is turned by 30 degrees and the burst by 90, so a burst that took on its
        // parent's turn would end at another angle and be noticed.
        chest.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6f);
        var closed = rt.CreateObject("closed", chest.Transform);
        var opened = rt.CreateObject("opened", chest.Transform);
        opened.SetActive(false);
        var block = chest.AddComponent<RewardBlock>();
        var animation = chest.AddComponent<ChestAnimation>();
        // Order matters: the closed look comes first and the opened one second.
        animation._containers = [closed, opened];
        animation._rewardBlock = block;
        animation._vfx = new Template("burst", r =>
        {
            var burst = r.CreateObject("burst");
            burst.Transform.Rotation = turn;
            return burst;
        });
        var handed = new List<RewardBlock>();
        Action<RewardBlock> record = handed.Add;
        // The event is static and outlives the scene, so the handler is removed in the finally
        // block even when an assertion fails.
        RewardScreen.OnChestOpened += record;
        try
        {
            scene.Frame();
            animation.AnimationTriggerEffect();
            var effect = animation.effect!;
            Assert.Same(chest.Transform, effect.Transform.Parent);
            Assert.True(Vector3.Distance(chest.Transform.Position, effect.Transform.Position) < 1e-5f);
            // The absolute value is needed because a quaternion and its negative are the same
            // rotation. The dot product is the cosine of half the angle between them: 30 degrees
            // off gives 0.966, and 0.9999 allows about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, effect.Transform.Rotation)) > 0.9999f, $"the burst turned to {effect.Transform.Rotation}");

            animation.AnimationTriggerOpened();
            // The two frame counts close in on the 0.75 s from both sides. At fifty frames a
            // second, 36 frames are 0.72 s and 38 are 0.76 s.
            scene.Frame(36);
            Assert.Empty(handed);
            Assert.True(closed.ActiveSelf);

            scene.Frame(2);
            Assert.Equal([block], handed);
            Assert.False(closed.ActiveSelf);
            Assert.True(opened.ActiveSelf);
            scene.Frame();
            Assert.True(effect.IsDestroyed);
        }
        finally
        {
            RewardScreen.OnChestOpened -= record;
        }
    }
}
