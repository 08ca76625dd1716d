/*
 * Pins down how an enemy dies in a fight: which notifications go out and in what order, how the
 * body turns grey, fades and is removed, and how damage over time and the health bar behave. Each
 * test opens its own FightFixture, adds an enemy, runs one frame before acting on it, and then
 * reads the enemy's state and the events the fixture collected. The time-based tests count frames
 * of 0.02 s, so 100 frames are two seconds. Tests that need other frame lengths call the runtime
 * directly.
 */
using Ragblade.Engine.Rendering;

namespace Ragblade.Game.Tests.combat;

public class DeathModelTests
{
    public enum Kind
    {
        Plain,
        Bonus,
        Boss,
    }

    public enum Path
    {
        DamageToZero,
        Overkill,
        HeadHit,
        Die,
    }

    /// <summary>
    /// A boss is an ordinary Enemy with a flag, while a bonus enemy is a type of its own. All start
    /// with the fixture's default health of 100, on which the damage amounts in Kill rely.
    /// </summary>
    private static Enemy Make(FightFixture fight, Kind kind) => kind switch
    {
        Kind.Bonus => fight.Enemy<BonusEnemy>(),
        Kind.Boss => fight.Enemy<Enemy>(boss: true),
        _ => fight.Enemy<Enemy>(),
    };

    /// <summary>
    /// Overkill takes 60 first, leaving 40, and then far more than is left, so health would go well
    /// below zero. A head hit of 5 kills whatever health remains, except on a boss, and Die skips
    /// damage altogether.
    /// </summary>
    private static void Kill(Enemy enemy, Path path)
    {
        switch (path)
        {
            case Path.DamageToZero:
                enemy.TakeDamage(100f);
                break;
            case Path.Overkill:
                enemy.TakeDamage(60f);
                enemy.TakeDamage(500f);
                break;
            case Path.HeadHit:
                enemy.HeadHit(5f);
                break;
            case Path.Die:
                enemy.Die();
                break;
        }
    }

    // The death's once-only notifications, in order, then whether the body turns grey and is removed.
    [Theory]
    [InlineData(Kind.Plain, Path.DamageToZero, "kill defeat", true)]
    [InlineData(Kind.Plain, Path.Overkill, "kill defeat", true)]
    [InlineData(Kind.Plain, Path.HeadHit, "headshot kill defeat", true)]
    [InlineData(Kind.Plain, Path.Die, "kill defeat", false)]
    [InlineData(Kind.Boss, Path.DamageToZero, "kill boss defeat", true)]
    [InlineData(Kind.Boss, Path.Die, "kill boss defeat", false)]
    [InlineData(Kind.Bonus, Path.DamageToZero, "kill defeat", true)]
    [InlineData(Kind.Bonus, Path.HeadHit, "headshot kill defeat", true)]
    [InlineData(Kind.Bonus, Path.Die, "kill defeat", false)]
    public void Each_death_path_notifies_once_and_ends_grey_and_gone_or_coloured_and_kept(Kind kind, Path path, string events, bool fades)
    {
        using var fight = new FightFixture();
        var enemy = Make(fight, kind);
        var destructions = 0;
        fight.Frame();
        enemy.OnEnemyDestruction += () => destructions++;

        // Killing twice shows that the second attempt repeats neither the kill nor the defeat.
        Kill(enemy, path);
        Kill(enemy, path);
        Assert.False(enemy.IsAlive);
        // A head hit on a dead enemy still reports a headshot, so that path ends with one more
        // "headshot" after the listed events.
        Assert.Equal(events.Split(' ').Concat(path == Path.HeadHit ? ["headshot"] : []), fight.Events.Order);
        // The reward is paid when a bonus enemy is killed by a hit, and only once despite the
        // second attempt. A direct Die pays nothing.
        Assert.Equal(kind == Kind.Bonus && path != Path.Die ? BonusEnemy.CoinReward : 0, fight.Events.Coins);
        // Only a lower bound, because the destruction event, unlike kill and defeat, may be raised
        // more than once for one death.
        Assert.True(destructions >= 1);

        // Eight seconds, well past the grey blend and the fade together. A body that is still
        // there after this is one that stays.
        fight.Frame(400);
        Assert.Equal(fades, enemy.SceneObject.IsDestroyed);
        if (!fades)
        {
            Assert.Equal(FightFixture.StartColour, enemy.skinnedRenderer.Material.GetColor(Material.BaseColor));
        }
    }

    [Fact]
    public void A_head_hit_on_a_boss_leaves_it_alive_with_its_bar_shown()
    {
        using var fight = new FightFixture();
        var boss = fight.Enemy<Enemy>(boss: true);
        fight.Frame();
        // The 80 is not taken off either: a boss ignores the head hit as damage and as a headshot,
        // so no event is raised.
        boss.HeadHit(80f);
        Assert.True(boss.IsAlive);
        Assert.Equal(100f, boss.CurrentHealth);
        Assert.True(boss.healthBar.SceneObject.ActiveSelf);
        Assert.Empty(fight.Events.Order);
    }

    [Fact]
    public void A_loose_head_cut_after_death_only_reports_the_headshot_and_the_destruction()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        fight.Frame();
        enemy.TakeDamage(150f);
        // Subscribed after the death, so the count leaves out the destruction raised by the
        // killing hit. No frame runs afterwards, so the delayed repeat cannot get into it either.
        var destructions = 0;
        enemy.OnEnemyDestruction += () => destructions++;
        enemy.HeadHit(10f);
        Assert.Equal(["kill", "defeat", "headshot"], fight.Events.Order);
        Assert.Equal(1, destructions);
    }

    [Fact]
    public void A_death_by_damage_raises_the_destruction_again_two_seconds_later_and_fades_only_after_turning_grey()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        fight.Frame();
        var destructions = 0;
        enemy.OnEnemyDestruction += () => destructions++;
        enemy.TakeDamage(100f);
        Assert.Equal(1, destructions);
        Assert.False(enemy.healthBar.SceneObject.ActiveSelf);

        // 99 frames are 1.98 s, just short of the repeat, and two more bring it to 2.02 s. The
        // spare frame leaves room for rounding in the summed time.
        fight.Frame(99);
        Assert.Equal(1, destructions);
        fight.Frame(2);
        Assert.Equal(2, destructions);

        // Grey after about 35 frames at the normal step, then about 100 frames of fading.
        var material = enemy.skinnedRenderer.Material;
        Assert.Equal(enemy.greyColor.R, material.GetColor(Material.BaseColor).R, 4);
        Assert.False(enemy.SceneObject.IsDestroyed);
        // At frame 101 about 66 of the roughly 100 fading frames are over, so the alpha is partly
        // down. Sixty more frames pass the end near frame 135, and the body is gone.
        Assert.InRange(enemy.CurrentAlpha, 0.01f, 0.9f);
        fight.Frame(60);
        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.True(enemy.CurrentAlpha <= 0f);
        Assert.Empty(fight.Log.Errors);
    }

    [Fact]
    public void Hero_hits_request_slow_motion_only_while_the_enemy_lives()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        fight.Frame();
        enemy.TakeHeroHit(default);
        // Takes the full default health, so the next hero hit meets a dead enemy and the count has
        // to stay at 1.
        enemy.TakeDamage(100f);
        enemy.TakeHeroHit(default);
        Assert.Equal(1, fight.Events.SlowMotions);
    }

    [Fact]
    public void Damage_over_time_repeats_every_0_6_seconds_until_stopped()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 1000f);
        fight.Frame();
        enemy.ApplyDamageOverTime(10f);
        Assert.Equal(990f, enemy.CurrentHealth);
        // The first hit lands at once. 31 frames are 0.62 s, enough for the second hit at 0.6 s
        // but not for a third.
        fight.Frame(31);
        Assert.Equal(980f, enemy.CurrentHealth);
        enemy.StopDamageOverTime(0f);
        // Two seconds would have room for three more hits, so unchanged health shows that the
        // repeat has really stopped.
        fight.Frame(100);
        Assert.Equal(980f, enemy.CurrentHealth);
    }

    // A hit-stop hands the game frames that let no time pass: the grey blend and the fade wait for it.
    [Fact]
    public void The_grey_blend_and_the_fade_stand_still_in_frames_that_let_no_time_pass()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        fight.Frame();
        enemy.TakeDamage(100f);
        var material = enemy.skinnedRenderer.Material;
        fight.Frame(10);

        // The blend writes the colour it had reached by the last frame that had time in it.
        fight.Runtime.Frame(0f);
        var blending = material.GetColor(Material.BaseColor);
        // Far more frames than the blend takes at the normal step, so a blend that counted frames
        // instead of time would finish here and change the colour.
        for (var i = 0; i < 200; i++)
        {
            fight.Runtime.Frame(0f);
        }

        Assert.Equal(blending, material.GetColor(Material.BaseColor));
        // With the ten frames before, 70 frames with time in them have passed: about 35 for the
        // blend and 35 of fading, so the alpha is between its ends when time stops again.
        fight.Frame(60);
        var fading = enemy.CurrentAlpha;
        Assert.InRange(fading, 0.01f, 0.99f);
        for (var i = 0; i < 200; i++)
        {
            fight.Runtime.Frame(0f);
        }

        Assert.Equal(fading, enemy.CurrentAlpha);
        Assert.False(enemy.SceneObject.IsDestroyed);
    }

    // Six seconds of bleeding: the hit at the start and one every 0.6 s, ten more, at any frame rate.
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 240f)]
    [InlineData(0.1f)]
    public void A_bleed_hits_as_many_times_at_any_frame_rate(float frame)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>(health: 1000f);
        fight.Frame();
        enemy.ApplyDamageOverTime(10f);
        var start = fight.Runtime.Clock.Time;
        // The small margin keeps rounding in the summed time from adding a frame past six seconds.
        while (fight.Runtime.Clock.Time - start < 6.0 - 1e-4)
        {
            fight.Runtime.Frame(frame);
        }

        // Eleven hits of 10 make 110. At 144 frames a second 0.6 s is 86.4 frames, so the time
        // left over must carry into the next wait: rounding each wait up to 87 frames would put
        // the tenth repeat at frame 870, after the 864 that fit.
        Assert.Equal(1000f - 110f, enemy.CurrentHealth);
        fight.Runtime.Frame(0.5f);
        Assert.Equal(1000f - 110f, enemy.CurrentHealth);
    }

    /// <summary>
    /// UpdateParams returns true when it switches the bar off, which happens at zero and below. The
    /// fraction is not capped, so 150 of 100 gives a fill of 1.5. A null fill marks the cases where
    /// the bar is off and no fill is checked.
    /// </summary>
    [Theory]
    [InlineData(0f, true, null)]
    [InlineData(-3f, true, null)]
    [InlineData(50f, false, 0.5f)]
    [InlineData(150f, false, 1.5f)]
    public void The_health_bar_shows_the_fraction_or_switches_off(float health, bool off, float? fill)
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        fight.Frame();
        Assert.Equal(off, enemy.healthBar.UpdateParams(health, 100f));
        Assert.Equal(!off, enemy.healthBar.SceneObject.ActiveSelf);
        if (fill is { } expected)
        {
            Assert.Equal(expected, enemy.healthBar.GetComponent<Renderer>()!.ResolveFloat(Material.Fill));
        }
    }

    [Fact]
    public void An_aligned_bar_keeps_its_world_offset_when_its_parent_turns()
    {
        using var fight = new FightFixture();
        var enemy = fight.Enemy<Enemy>();
        enemy.healthBar.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1f, 0f);
        enemy.healthBar.needToAlignment = true;
        fight.Frame();
        // Turned by one radian, an ordinary child at (0, 1, 0) would swing to about (2.16, 0.54).
        // The aligned bar must be straight above the parent's new position instead, at (3, 1).
        enemy.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 1f);
        enemy.Transform.Position = new System.Numerics.Vector3(3f, 0f, 0f);
        fight.Frame();
        Assert.Equal(new System.Numerics.Vector3(3f, 1f, 0f), enemy.healthBar.Transform.Position);
    }
}
