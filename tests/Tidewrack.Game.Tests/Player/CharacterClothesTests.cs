/*
 * Checks which clothing items and default pieces show when an item is put on or taken off. The
 * constructor spawns the character template in a bare runtime, and the tests call
 * RpcClothActivation directly, then read the active flags at once, without stepping.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Tests.Player;

public sealed class CharacterClothesTests : IDisposable
{
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });
    private readonly CharacterClothes _clothes;

    public CharacterClothesTests()
    {
        using (_runtime.Enter())
        {
            // Must come before Spawn, which finds the template by its name.
            CharacterTemplate.Register(_runtime);
            _clothes = _runtime.Spawn(CharacterTemplate.Name)!.Get<CharacterClothes>()!;
        }

        _runtime.Step(0.1);
    }

    public void Dispose() => _runtime.Dispose();

    [Fact]
    public void Trousers_on_a_man_hide_his_default_trousers_and_taking_them_off_shows_them_again()
    {
        _clothes.RpcClothActivation("Pants", SlotType.Legs, CharacterType.Man, true);
        Assert.True(Piece(_clothes.manClothes, "Pants").ActiveSelf);
        Assert.False(_clothes.manDefault!.ActiveSelf);

        _clothes.RpcClothActivation("Pants", SlotType.Legs, CharacterType.Man, false);
        Assert.False(Piece(_clothes.manClothes, "Pants").ActiveSelf);
        Assert.True(_clothes.manDefault.ActiveSelf);
    }

    /// <summary>
    /// The last value names the default piece that must disappear; null means that all three stay.
    /// </summary>
    [Theory]
    [InlineData(SlotType.Head, "Hat", "hair")]
    [InlineData(SlotType.Body, "Shirt", "top")]
    [InlineData(SlotType.Legs, "Pants", "shorts")]
    [InlineData(SlotType.Face, "Glasses", null)]
    [InlineData(SlotType.Shoes, "Boots", null)]
    public void A_womans_item_hides_the_default_piece_of_its_slot_and_face_or_shoes_hide_none(SlotType slot, string item, string? hidden)
    {
        _clothes.RpcClothActivation(item, slot, CharacterType.Woman, true);
        Assert.True(Piece(_clothes.womanClothes, item).ActiveSelf);
        // Each piece is expected to show unless it is the named one, so the Hat row wants false,
        // true, true.
        Assert.Equal(hidden != "hair", _clothes.womanDefaultHair!.ActiveSelf);
        Assert.Equal(hidden != "top", _clothes.womanDefaultLif!.ActiveSelf);
        Assert.Equal(hidden != "shorts", _clothes.womanDefaultShort!.ActiveSelf);
    }

    [Fact]
    public void A_unisex_item_is_looked_up_in_the_womans_list_even_on_a_man()
    {
        // Both lists hold a Hat, so the type passed with the call decides which one shows.
        _clothes.RpcClothActivation("Hat", SlotType.Head, CharacterType.Unisex, true);
        Assert.True(Piece(_clothes.womanClothes, "Hat").ActiveSelf);
        Assert.False(Piece(_clothes.manClothes, "Hat").ActiveSelf);
        Assert.False(_clothes.womanDefaultHair!.ActiveSelf);
    }

    [Fact]
    public void A_piece_shows_on_all_the_bones_it_covers()
    {
        _clothes.RpcClothActivation("Pants", SlotType.Legs, CharacterType.Woman, true);
        var parts = Piece(_clothes.womanClothes, "Pants").Get<Tidewrack.Game.Content.Models.ClothGroup>()!.parts;
        Assert.Equal(5, parts.Count);
        Assert.All(parts, p => Assert.True(p.ActiveInHierarchy));
        _clothes.RpcClothActivation("Pants", SlotType.Legs, CharacterType.Woman, false);
        // Checks each part's own flag, so a part merely hidden by an inactive parent would fail.
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
    }

    /// <summary>
    /// Single throws on a missing or a doubled name, so a test cannot pass on the wrong piece.
    /// </summary>
    private static SceneObject Piece(List<SceneObject> list, string name) => list.Single(o => o.Name == name);
}
