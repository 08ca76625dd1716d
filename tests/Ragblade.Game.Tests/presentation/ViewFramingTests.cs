/*
 * Tests the arithmetic that places the camera in a fight, without a scene. Target picks a centre
 * and half height from the fighter, ground, nearest enemy and aspect; Clamped then fits that view
 * to the level, and KeptInFrame adjusts a view until a given body shows. Views are pairs of centre
 * and half height, so half the width is the half height times the aspect.
 */
using System.Numerics;

namespace Ragblade.Game.Tests.presentation;

public class ViewFramingTests
{
    private const float Wide = 16f / 9f;
    private const float Portrait = 9f / 16f;

    [Fact]
    public void A_lone_fighter_fills_about_a_third_of_the_height_with_the_ground_in_the_lower_third()
    {
        var (center, half) = ViewFraming.Target(new Vector2(2f, 1f), 0f, null, Wide);
        var share = ViewFraming.FighterHeight / (2f * half);
        Assert.InRange(share, 0.25f, 0.34f);
        Assert.Equal(2f, center.X, 3);
        // Distance from the view's bottom edge up to the ground at y = 0, as a share of the full
        // height.
        var groundFromBottom = (0f - (center.Y - half)) / (2f * half);
        Assert.InRange(groundFromBottom, 0.15f, 0.34f);
    }

    [Theory]
    [InlineData(Wide, 6f)]
    [InlineData(Wide, -9f)]
    [InlineData(Portrait, 5f)]
    public void The_nearest_enemy_stays_in_frame_beside_the_fighter(float aspect, float enemyX)
    {
        var fighter = new Vector2(0f, 1f);
        var enemy = new Vector2(enemyX, 1f);
        var (center, half) = ViewFraming.Target(fighter, 0f, enemy, aspect);
        var halfWidth = half * aspect;
        foreach (var x in new[] { fighter.X, enemy.X })
        {
            // Half a unit must remain beyond both bodies: with the enemy at 6 the view has to
            // cover at least -0.5 to 6.5.
            Assert.InRange(x, center.X - halfWidth + 0.5f, center.X + halfWidth - 0.5f);
        }
    }

    [Theory]
    // Fighter at a wall: the view's side stops just past that wall.
    [InlineData(-10f, -10.5f, 8.5f)]
    [InlineData(8f, -10.5f, 8.5f)]
    // In the middle of a wide level nothing moves.
    [InlineData(0f, -20f, 20f)]
    public void The_picture_stays_inside_the_level_walls(float fighterX, float left, float right)
    {
        var bounds = new LevelBounds(left, right, 10f, 0f);
        var target = ViewFraming.Target(new Vector2(fighterX, 1f), 0f, null, Wide);
        var (center, half) = ViewFraming.Clamped(target, bounds, Wide);
        var halfWidth = half * Wide;
        Assert.True(center.X - halfWidth >= left - ViewFraming.EdgeRoom - 1e-3f, $"left edge {center.X - halfWidth}");
        Assert.True(center.X + halfWidth <= right + ViewFraming.EdgeRoom + 1e-3f, $"right edge {center.X + halfWidth}");
        // Clamping slides the view and never zooms it here, so the half height must come back
        // exactly equal.
        Assert.Equal(target.HalfHeight, half);
        // When the fighter is more than half a view from both walls there is nothing to correct,
        // and the centre must be untouched.
        if (fighterX > left + halfWidth && fighterX < right - halfWidth)
        {
            Assert.Equal(target.Center, center);
        }
    }

    [Fact]
    public void Upright_the_view_zooms_out_to_keep_room_either_side()
    {
        var (_, half) = ViewFraming.Target(new Vector2(0f, 1f), 0f, null, Portrait);
        // A narrow aspect would cut the width, so the minimum width decides the zoom; in the wide
        // case below, the fighter's share of the height does.
        Assert.True(half * Portrait * 2f >= ViewFraming.MinWidth - 1e-3f);
        Assert.Equal(ViewFraming.FighterHeight / ViewFraming.FighterShare / 2f, ViewFraming.Target(new Vector2(0f, 1f), 0f, null, Wide).HalfHeight, 3);
    }

    [Fact]
    public void A_level_narrower_than_the_view_sits_in_its_middle_and_no_level_changes_nothing()
    {
        var target = ViewFraming.Target(new Vector2(-1f, 1f), 0f, new Vector2(30f, 1f), Wide);
        // A half height of 12 gives a view about 42.7 wide against a level of 8. Both walls cannot
        // be honoured, so the centre goes midway between -4 and 4.
        var (center, _) = ViewFraming.Clamped((target.Center, 12f), new LevelBounds(-4f, 4f, 10f, 0f), Wide);
        Assert.Equal(0f, center.X, 3);
        Assert.Equal(target, ViewFraming.Clamped(target, default, Wide));
    }

    [Fact]
    public void A_fighter_thrown_to_the_ceiling_does_not_pull_the_ground_out_of_the_picture()
    {
        var bounds = new LevelBounds(-10f, 10f, 6f, 0f);
        var target = ViewFraming.Target(new Vector2(0f, 5.5f), 0f, null, Wide);
        var (center, half) = ViewFraming.Clamped(target, bounds, Wide);
        // Together the two checks require a view taller than 5.5, reaching from below the ground
        // to above the fighter.
        Assert.True(center.Y - half < 0f, "the ground line left the bottom of the view");
        Assert.True(center.Y + half > 5.5f, "the fighter left the top of the view");
    }

    [Theory]
    // A tall body on a ledge above a pushed-in view, one off to the side, one below, one already inside.
    [InlineData(4f, 1.8f, 6.5f, 4.6f, false)]
    [InlineData(6f, 0f, 7f, 2f, false)]
    [InlineData(-1f, -2f, 0f, -0.2f, false)]
    [InlineData(-0.5f, 0.5f, 0.5f, 1.5f, true)]
    public void A_body_kept_in_frame_shows_whole_under_the_hud_with_the_least_change(float lowX, float lowY, float highX, float highY, bool inside)
    {
        // This view spans y from -0.7 to 3.7 and about 3.9 to either side. The first body
        // therefore sticks out at the top and right, the second at the right and the third below.
        var pushed = (Center: new Vector2(0f, 1.5f), HalfHeight: 2.2f);
        var (low, high) = (new Vector2(lowX, lowY), new Vector2(highX, highY));
        var (center, half) = ViewFraming.KeptInFrame(pushed, low, high, Wide);
        if (inside)
        {
            Assert.Equal(pushed, (center, half));
            return;
        }

        // HudShare is a share of the full height, hence the factor 2 when measured in half heights
        // from the centre.
        Assert.True(high.Y <= center.Y + (half * (1f - (2f * ViewFraming.HudShare))) + 0.001f, "the top is under the HUD or cut");
        Assert.True(low.Y >= center.Y - half - 0.001f, "the feet are cut");
        Assert.InRange(low.X, center.X - (half * Wide) - 0.001f, high.X);
        Assert.InRange(high.X, low.X, center.X + (half * Wide) + 0.001f);

        // Grown no more than the body needs: it fills the free height or the width, or the view kept its size.
        var fills = (high.Y - low.Y + 0.6f) / (half * (2f - (2f * ViewFraming.HudShare))) > 0.99f || (high.X - low.X + 0.6f) / (2f * half * Wide) > 0.99f;
        Assert.True(half == pushed.HalfHeight || fills, $"grew to {half}");
    }
}
