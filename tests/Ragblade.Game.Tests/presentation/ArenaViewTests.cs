using System.Numerics;
using Ragblade.Engine.Rendering;
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.arena;

namespace Ragblade.Game.Tests.presentation;

public class ArenaViewTests
{
    // The window's framing of a level fight took over the arena's camera too: its intro never
    // showed the wide shot with the TVs, and the fight was framed on the fighter alone, the
    // bots coming in from beyond the edge. The arena is seen through its own camera.
    [Fact]
    public void The_window_draws_the_arena_through_the_arena_camera_from_the_intro_to_the_fight()
    {
        using var h = new ArenaHarness();
        using var effects = new FightPresentation(h.Runtime, new FinisherLook(() => GameEffects.FinisherCoins, () => GameEffects.FinisherConfetti, GameIcons.Coin));
        var camera = Camera.FindMain(h.Runtime)!;
        for (var frame = 0; frame < 420; frame++)
        {
            h.Frame();
            effects.Advance(ArenaHarness.FrameTime);
            Assert.Equal(Vector3.Zero, camera.DrawnOffset);
            Assert.Equal(1f, camera.DrawnZoom);
        }

        Assert.True(h.Bots[0].IsGameStarted);
        Assert.True(h.Camera.IsFollowing);
    }
}
