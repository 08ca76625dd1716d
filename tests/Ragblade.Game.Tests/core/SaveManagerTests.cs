/*
 * Pins the text in which SaveManager keeps integer arrays, and its use of the settings store. The
 * codec tests call the static encoder and decoder directly. The store tests go through Make, which
 * puts a SaveManager on an object in a new runtime, over an in-memory store and a log sink they
 * can inspect. Malformed text makes the decoder throw, while a malformed stored pair reads as null
 * and logs an error.
 */
using Ragblade.Engine;
using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.Tests.core;

public class SaveManagerTests
{
    /// <summary>
    /// The empty array is the odd case: its text is a lone "]" with no opening bracket, and it must
    /// decode to an empty array, not to null as the empty text does.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 }, "[0:7]")]
    [InlineData(new[] { -3, 250 }, "[0:-3,1:250]")]
    [InlineData(new[] { 1, 1 }, "[0:1,1:1]")]
    [InlineData(new[] { 5, 0, 12 }, "[0:5,1:0,2:12]")]
    [InlineData(new[] { int.MinValue, int.MaxValue }, "[0:-2147483648,1:2147483647]")]
    [InlineData(new int[0], "]")]
    public void Arrays_encode_and_decode_back(int[] values, string text)
    {
        Assert.Equal(text, SaveManager.CompressString(values));
        Assert.Equal(values, SaveManager.DecompressString(text));
    }

    [Theory]
    [InlineData("[4:9,0:2]", new[] { 9, 2 })]
    [InlineData("[0:007]", new[] { 7 })]
    public void Decoding_ignores_the_index_numbers_and_keeps_the_order(string text, int[] expected) =>
        Assert.Equal(expected, SaveManager.DecompressString(text));

    /// <summary>
    /// Assert.Throws accepts only the exact type, so 99999999999, which is beyond int.MaxValue,
    /// must also surface as a FormatException and not as an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("[0:1,1:")]
    [InlineData("[0:1,,1:2]")]
    [InlineData("[0:x]")]
    [InlineData("[0:99999999999]")]
    [InlineData("0:1,1:1]")]
    [InlineData("[0:1 ,1:1]")]
    [InlineData("hello")]
    public void Text_the_encoder_never_writes_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => SaveManager.DecompressString(text));

    [Fact]
    public void The_empty_text_decodes_to_none() => Assert.Null(SaveManager.DecompressString(""));

    private static (SaveManager Save, InMemorySettingsStore Store, MemoryLogSink Log) Make()
    {
        var store = new InMemorySettingsStore();
        var runtime = new Runtime(store);
        var log = new MemoryLogSink();
        runtime.Log.AddSink(log);
        return (runtime.CreateObject("save").AddComponent<SaveManager>(), store, log);
    }

    [Fact]
    public void A_first_run_reads_zero_for_ints_and_none_for_arrays()
    {
        var (save, _, _) = Make();
        Assert.Equal([0, 0, 0, 0], save.GetCurrency());
        Assert.Equal(0, save.GetCurrentLevel());
        Assert.Equal(0, save.GetLastBonusLevel());
        Assert.Equal(0, save.GetRaitingPosition());
        Assert.Equal("", save.GetQuestDate());
        Assert.Null(save.GetPlayerUpgrades());
        Assert.Null(save.GetEquipedSkins());
        Assert.Null(save.GetQuestNumbers());
        Assert.Null(save.GetQuestsProgress());
        Assert.Null(save.GetQuestGoals());
        Assert.Null(save.GetQuestsRewardType());
        Assert.Null(save.GetAvailableSkins(SkinType.skin));
        Assert.Null(save.GetAvailableSkins(SkinType.weapon));
    }

    [Fact]
    public void Owned_lists_go_under_their_own_key_and_other_types_touch_nothing()
    {
        var (save, store, _) = Make();
        save.SaveAvailableSkins([1, 0, 1], SkinType.skin);
        save.SaveAvailableSkins([0, 1], SkinType.weapon);
        // 7 is neither of the two types saved above, so the call must add no key; the exact match
        // on WrittenKeys below proves it.
        save.SaveAvailableSkins([1], (SkinType)7);

        Assert.Equal("[0:1,1:0,2:1]", store.GetString("availableSkins"));
        Assert.Equal("[0:0,1:1]", store.GetString("availableWeapons"));
        Assert.Equal(["availableSkins", "availableWeapons"], store.WrittenKeys);
        Assert.Null(save.GetAvailableSkins((SkinType)7));
    }

    [Fact]
    public void Currency_is_written_and_read_in_the_order_coins_crystals_hammers_keys()
    {
        var (save, store, _) = Make();
        save.SaveCurrency(1, 2, 3, 4);
        Assert.Equal(["coins", "crystals", "hammers", "keys"], store.WrittenKeys);
        Assert.Equal([1, 2, 3, 4], save.GetCurrency());
    }

    /// <summary>
    /// The last two texts are well-formed arrays, but the skins are a pair: one or three values are
    /// refused just like cut-off text. The stored text stays as it was, so a reading error destroys
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("[0:3,1:")]
    [InlineData("[0:3]")]
    [InlineData("[0:3,1:4,2:5]")]
    public void A_hand_edited_pair_reads_as_absent_with_an_error_naming_the_key(string stored)
    {
        var (save, store, log) = Make();
        store.SetString("equipedSkins", stored);
        Assert.Null(save.GetEquipedSkins());
        Assert.Contains("\"equipedSkins\"", log.Errors.Single());
        Assert.Equal(stored, store.GetString("equipedSkins"));
    }
}
