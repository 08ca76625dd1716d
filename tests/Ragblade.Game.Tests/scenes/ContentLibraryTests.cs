/*
 * Checks the icons, particle effects and sounds that the game makes in code. Icons are judged by
 * reading their pixels, effects by running a burst for one frame, and sounds by measuring their
 * samples and making them a second time in another bank.
 */
using Ragblade.Engine;
using Ragblade.Engine.Audio;
using Ragblade.Engine.Rendering;
using Ragblade.Engine.Ui;
using Ragblade.Game.Scenes;

namespace Ragblade.Game.Tests.scenes;

public class ContentLibraryTests
{
    [Fact]
    public void Adding_the_icons_again_keeps_the_sprites_already_drawn()
    {
        var set = new SpriteSet();
        var dot = set.Get(GameIcons.Dot);
        GameIcons.AddTo(set);
        var coin = set.Get(GameIcons.Coin);

        // The second call must leave existing sprites in place: the checks below compare
        // instances, not just pictures.
        GameIcons.AddTo(set);

        Assert.NotNull(coin);
        Assert.Same(coin, set.Get(GameIcons.Coin));
        Assert.Same(dot, set.Get(GameIcons.Dot));
        Assert.Equal(GameIcons.Names.Order(), set.Names.Order());
    }

    [Fact]
    public void Every_built_in_icon_paints_a_shape_that_fits_inside_its_square()
    {
        var library = GameIcons.AddTo(new SpriteSet());
        foreach (var name in library.Names)
        {
            var image = library.Get(name)!.Image;
            var covered = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    // A pixel counts as covered when it is more than half opaque, so soft edges
                    // are counted only in part.
                    covered += image.GetPixel(x, y).A > 0.5f ? 1 : 0;
                }
            }

            var share = covered / (float)(image.Width * image.Height);
            // The bounds reject both an almost empty picture and a filled square; the two corner
            // checks then require a clear margin at opposite ends.
            Assert.True(share is > 0.08f and < 0.9f, $"{name} covers {share:P0}");
            Assert.Equal(0f, image.GetPixel(0, 0).A);
            Assert.Equal(0f, image.GetPixel(image.Width - 1, image.Height - 1).A);
        }
    }

    [Fact]
    public void The_coin_is_a_round_gold_disc_and_the_arrow_points_up()
    {
        var library = GameIcons.AddTo(new SpriteSet());
        var coin = library.Get(GameIcons.Coin)!.Image;
        // Six rows down in the middle column is already on the disc, while (8, 8) below is still
        // outside it. A square coin would fail the second check.
        var rim = coin.GetPixel(coin.Width / 2, 6);
        Assert.True(rim.A > 0.99f && rim.R > rim.B + 0.4f, $"coin rim {rim}");
        Assert.Equal(0f, coin.GetPixel(8, 8).A);

        // Up is the top of the picture: the arrow's tip row is narrow, its head row wide.
        var arrow = library.Get(GameIcons.Arrow)!.Image;
        // Counts the solid pixels of one row. The percentages are multiplied before dividing
        // because 15 / 100 is 0 in whole numbers; a height of 64 gives rows 28, 9 and 51.
        int Width(int row) => Enumerable.Range(0, arrow.Width).Count(x => arrow.GetPixel(x, row).A > 0.5f);
        Assert.True(Width(arrow.Height * 45 / 100) > 2 * Width(arrow.Height * 15 / 100));
        Assert.True(Width(arrow.Height * 45 / 100) > 2 * Width(arrow.Height * 80 / 100));
    }

    [Fact]
    public void Every_named_effect_is_a_playable_burst_or_glow()
    {
        var runtime = new Runtime(seed: 1);
        foreach (var settings in new[] { GameEffects.Blood, GameEffects.Explosion, GameEffects.Gold, GameEffects.Spark, GameEffects.ChestGlow })
        {
            var system = runtime.Instantiate(ParticleSystem.TemplateOf("fx", settings)).GetComponent<ParticleSystem>()!;
            runtime.Frame(1f / 60f);
            // Holds only if the whole burst goes out within the first frame and no particle has
            // died by then.
            Assert.Equal(settings.BurstCount, system.Particles.Count);
            Assert.True(settings.MaxLifetime >= settings.MinLifetime && settings.MinLifetime > 0f);
        }
    }

    [Fact]
    public void Every_effect_is_an_audible_unclipped_clip_that_comes_out_the_same_each_time()
    {
        var bank = new SoundBank();
        // A second bank has to make its clips anew, so equal samples there show that the making is
        // repeatable. The first bank must return the very instance it already holds.
        var again = new SoundBank();
        var clips = GameSounds.MakeAll(bank);
        Assert.Equal(9, clips.Count);
        foreach (var clip in clips)
        {
            var peak = clip.Samples.Max(MathF.Abs);
            // Samples beyond 1 would clip, and a peak under 0.5 is taken as too quiet.
            Assert.InRange(peak, 0.5f, 1f);
            Assert.InRange(clip.Length, 0.05f, 2f);
            Assert.Equal(clip.Samples, GameSounds.Get(again, clip.Name)!.Samples);
            Assert.Same(clip, GameSounds.Get(bank, clip.Name));
        }

        // Distinct sounds, not one recipe under nine names.
        Assert.Equal(clips.Count, clips.Select(c => (c.Samples.Length, MathF.Round(c.Samples.Sum(MathF.Abs)))).Distinct().Count());
        // An unknown name gives null and adds nothing, so the bank's count stays at nine.
        Assert.Null(GameSounds.Get(bank, "trumpet"));
        Assert.Equal(clips.Count, bank.Count);
    }
}
