/*
 * Checks the text keys that tie a drawn picture to one skin or weapon, from the key format down to
 * the model built for it. The first tests parse and rebuild keys without any scene. The next ones
 * open the shop and the chest screen and read the key each image carries. The last builds models
 * in a Runtime of its own beside a running game, then confirms that the game was not disturbed.
 */
using Ragblade.Engine;
using Ragblade.Engine.Rendering;
using Ragblade.Game.Scenes;
using Ragblade.Game.Tests.ui;

namespace Ragblade.Game.Tests.shop;

/// <summary>Without a window the screens still say which item each picture shows; the models come from the catalogues.</summary>
public class ItemPictureKeyTests
{
    /// <summary>
    /// Numbers run from 0 to 17, so "skin:18" is the first one past the end. In the rejected rows
    /// the type and number are fillers that are not compared.
    /// </summary>
    [Theory]
    [InlineData("skin:0", true, SkinType.skin, 0)]
    [InlineData("skin:17", true, SkinType.skin, 17)]
    [InlineData("weapon:9", true, SkinType.weapon, 9)]
    [InlineData("skin:18", false, SkinType.skin, 0)]
    [InlineData("weapon:-1", false, SkinType.weapon, 0)]
    [InlineData("skin:+3", false, SkinType.skin, 0)]
    [InlineData("skin:", false, SkinType.skin, 0)]
    [InlineData("hat:3", false, SkinType.skin, 0)]
    [InlineData(null, false, SkinType.skin, 0)]
    public void A_picture_key_names_one_catalogue_item(string? key, bool valid, SkinType type, int number)
    {
        Assert.Equal(valid, ItemPictureKeys.TryParse(key, out var parsedType, out var parsedNumber));
        if (valid)
        {
            Assert.Equal((type, number), (parsedType, parsedNumber));
            // Building the key again must give the same text, so an accepted key has one spelling;
            // "+3" would break that, as it would come back as "3".
            Assert.Equal(key, ItemPictureKeys.Key(type, number));
        }
    }

    [Fact]
    public void A_material_names_the_skin_of_its_preview_float_and_the_session_hands_the_models_to_the_window()
    {
        var screen = new Material("tv screen");
        var models = new ItemPictures();
        Assert.Null(models.KeyOf(screen));
        // The float has to be brought to a whole number: 5.0002 gives "skin:5". Before it is set
        // the key is null, so a material without it is not taken for skin 0.
        screen.SetFloat("_PreviewSkin", 5.0002f);
        Assert.Equal("skin:5", models.KeyOf(screen));
        Assert.False(models.TryBuild("skin:18", new Runtime()));

        using var session = new GameSession(new Engine.Storage.InMemorySettingsStore(), new Engine.Diagnostics.Log(), seed: 1);
        Assert.IsType<ItemPictures>(session.Runtime.Services.Get<IPictureModels>());
    }

    [Fact]
    public void Every_shop_card_names_the_picture_of_its_own_item()
    {
        using var shop = new ShopScene();
        foreach (var (tab, type) in new[] { (shop.Skins, SkinType.skin), (shop.Weapons, SkinType.weapon) })
        {
            // Flattens the tab's pages into one list of 18 cards, three pages of six.
            var cards = tab.shopProducts.SelectMany(p => p.products).ToArray();
            Assert.Equal(18, cards.Length);
            foreach (var card in cards)
            {
                // Inactive children are searched too, because a card's picture may be switched
                // off. Single fails both when no image has a key and when two do.
                var picture = card.SceneObject.GetComponentsInChildren<Engine.Ui.Image>(includeInactive: true).Single(i => i.PictureKey is not null);
                Assert.Equal(ItemPictureKeys.Key(type, card._cardNumber), picture.PictureKey);
            }
        }
    }

    [Theory]
    [InlineData(RewardType.skin, 7)]
    [InlineData(RewardType.weapon, 12)]
    public void The_best_prize_and_its_chest_name_the_prize_and_the_other_chests_name_none(RewardType type, int number)
    {
        // With one item missing from otherwise full lists, that item is the sole prize the screen
        // can offer, so the expected key is known without fixing the draw.
        var owned = Enumerable.Repeat(1, RewardScreen.CatalogueSize).ToArray();
        var lacking = owned.ToArray();
        lacking[number] = 0;
        using var h = new LevelSceneHarness(store =>
        {
            store.SetString("availableSkins", SaveManager.CompressString(type == RewardType.skin ? lacking : owned));
            store.SetString("availableWeapons", SaveManager.CompressString(type == RewardType.weapon ? lacking : owned));
        });
        h.Ui.Gui_OpenRewardScreen();
        var screen = h.Ui._rewardScreen!.GetComponent<RewardScreen>()!;
        var key = ItemPictureKeys.Key(type, number);
        Assert.Equal(key, screen._skinIcon!.PictureKey);
        // Chests without the prize must leave the key null; a stray key on another chest would
        // make this list longer than one.
        Assert.Equal([key], screen._rewardBlocks.Select(b => b._rewardIcon!.PictureKey).Where(k => k is not null));
    }

    [Fact]
    public void A_picture_model_is_built_apart_from_the_game_and_wears_its_item()
    {
        using var h = new LevelSceneHarness();
        var player = h.Game.player;
        // The event is static and so shared between runtimes: a model that subscribed to it would
        // raise this count.
        var starts = GameManager.OnGameStart!.GetInvocationList().Length;

        var studio = new Runtime();
        var fighter = ItemPictures.BuildSubject(studio, SkinType.skin, 6);
        Assert.Equal(Catalogues.Skins[6].Body, fighter.GetComponent<SkinnedBodyRenderer>()!.EffectiveMaterial!.Color);
        var weapon = ItemPictures.BuildSubject(studio, SkinType.weapon, 4);
        var drawn = weapon.GetComponentsInChildren<RendererBase>().Where(r => r.IsDrawn).ToArray();
        // Needed because the check on the next line would also pass on an empty list.
        Assert.NotEmpty(drawn);
        Assert.All(drawn, r => Assert.Equal(Catalogues.Weapons[4].Name, Holder(r)));
        studio.Shutdown();

        // The game did not see either model.
        h.Frame(3);
        Assert.Same(player, h.Game.player);
        Assert.Equal(starts, GameManager.OnGameStart!.GetInvocationList().Length);
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>The name of the weapon model a drawn piece belongs to: the child of the weapon body it sits under.</summary>
    private static string? Holder(RendererBase renderer)
    {
        var transform = renderer.Transform;
        // Climbs until the parent is the object named "weapon" and returns the child reached
        // there. A piece two levels below that child still gives the child's name; a piece with no
        // such ancestor gives null and fails the comparison.
        while (transform.Parent is { } parent && parent.SceneObject.Name != "weapon")
        {
            transform = parent;
        }

        return transform.Parent is null ? null : transform.SceneObject.Name;
    }
}
