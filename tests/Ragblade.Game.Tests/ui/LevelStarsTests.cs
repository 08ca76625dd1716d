/*
 * Checks the star rating of a finished level, first as the plain LevelStars.Rate calculation and
 * then as the result panel shows it after two fights played in the level scene.
 */
namespace Ragblade.Game.Tests.ui;

public class LevelStarsTests
{
    /// <summary>
    /// One star is certain, one needs no damage and one needs a time within par. For three enemies
    /// par lies between 22 and 22.5 seconds, and a NaN time misses the star.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 3, 3)]
    [InlineData(true, 5f, 3, 2)]
    [InlineData(false, 22.5f, 3, 2)]
    [InlineData(false, 22f, 3, 3)]
    [InlineData(true, 60f, 3, 1)]
    [InlineData(false, float.NaN, 0, 2)]
    public void Stars_follow_the_rule(bool damaged, float seconds, int enemies, int expected)
    {
        var stars = LevelStars.Rate(damaged, seconds, enemies);
        Assert.Equal(expected, stars.Count);
        Assert.True(stars.Earned(0));
        Assert.Equal(!damaged, stars.Earned(1));
        Assert.Equal($"Under {(int)LevelStars.Par(enemies)} s", stars.Reason(2));
    }

    [Fact]
    public void The_result_panel_shows_the_stars_the_fight_earned_and_why()
    {
        using var h = new LevelSceneHarness();

        // A quick clean win: all three.
        h.WinLevel();
        Assert.Equal(3, h.Result.Stars.Count);
        Assert.Equal(["Cleared", "No damage", $"Under {(int)h.Result.Stars.ParSeconds} s"], h.Result._starReasons.Select(r => r.Text));
        h.Press("no thanks");

        // Hurt once, then slower than par: the clearing star only, the others drawn dim.
        h.StartLevel();
        h.Game.player!.TakeDamage(1f);
        // Waits past par while the enemies still stand, as their count sets it. The cast drops
        // less than a second from the sum, so the 2 extra seconds still leave over one to spare.
        h.Frame((int)((h.Game.EnemiesOnLevel.Count * LevelStars.ParPerEnemy) + LevelStars.ParBase + 2f) * 60);
        h.DefeatEveryEnemy();
        Assert.Equal(1, h.Result.Stars.Count);
        Assert.False(h.Result.Stars.Untouched);
        Assert.True(h.Result.Stars.Seconds > h.Result.Stars.ParSeconds);
        Assert.NotEqual(h.Result._stars[0].Color, h.Result._stars[1].Color);
        Assert.Equal(h.Result._stars[1].Color, h.Result._stars[2].Color);
    }
}
