using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Physics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

public class StalledFrameTests
{
    // A stalled frame's pull lands on one step and can fling an enemy's limbs at tens of metres a
    // second: at the top speed a body crosses a metre-thick bound in a step.
    [Theory]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 1f / 30f })]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 1f / 60f, 2f })]
    [InlineData(new[] { 1f / 30f, 0.5f, 1f / 144f, 0f, 1f / 240f, 30f })]
    public void Nothing_leaves_the_level_through_its_bounds_at_any_frame_rate_or_when_frames_stall(float[] frames)
    {
        using var session = new GameSession(new InMemorySettingsStore(), new Log(), seed: 1);
        session.StartAutoplay(1);
        var worst = "";
        var worstBy = 0f;
        for (var i = 0; i < 6000; i++)
        {
            session.Frame(frames[i % frames.Length]);
            if (session.Runtime.FindObjectOfType<Level>() is not { } level)
            {
                continue;
            }

            foreach (var body in session.Runtime.FindObjectsOfType<Rigidbody>())
            {
                // A parried bolt is hidden and drops through everything until it goes.
                if (body.GetComponent<CrossbowArrow>() is { _wasDamaging: true })
                {
                    continue;
                }

                var p = body.Transform.Position;
                var by = MathF.Max(MathF.Max(level.left - p.X, p.X - level.right), MathF.Max(-p.Y, p.Y - level.top));
                if (by > worstBy)
                {
                    (worstBy, worst) = (by, $"{body.SceneObject.Name} at {p} in frame {i}, level {level.levelNumber} ({level.left}..{level.right})");
                }
            }
        }

        // Into a bound for a step or two, as a fast body goes before it is pushed back; never out.
        Assert.True(worstBy < 3f, worst);
    }
}
