/*
 * Checks how catalogue JSON is parsed: ids, lookups and the refusal of broken documents.
 * `Document` wraps the shared `Record` fields in one entry per name, and a test either parses the
 * result as it is or spoils one piece of it first. A refusal has to surface as
 * `InvalidDataException`, whatever is wrong inside.
 */
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class ItemCatalogueTests
{
    /// <summary>
    /// Holds the fields of an entry apart from its name, without braces, so it can be pasted after
    /// an `itemName`.
    /// </summary>
    private const string Record = """
        "slot": 0, "itemCount": 1, "itemDeterioration": 100, "itemLevel": 1, "itemClass": "Tools",
        "needWomanTexture": false, "isDeterioration": true, "itemType": "Normal", "characterType": "Unisex",
        "regenerationBonus": 0, "defenceBonus": 0, "thirstBonus": 0, "hungryBonus": 0, "isCraft": true, "isPaid": false,
        "leavesCount": 0, "ropesCount": 2, "scrapCount": 0, "woodCount": 0, "logCount": 0, "skinCount": 0,
        "craftingTime": 5, "itemDescription": "X_DESC", "isUseable": true, "isFood": false, "isBuildiable": false,
        "isRewarded": false
        """;

    /// <summary>
    /// Names go in unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private static string Document(params string[] names) =>
        "{\"items\":[" + string.Join(",", names.Select(n => "{\"itemName\":\"" + n + "\"," + Record + "}")) + "]}";

    [Fact]
    public void Records_take_their_list_position_as_their_id_and_the_first_of_a_name_wins()
    {
        var catalogue = ItemCatalogue.Parse(Document("Rope", "Axe1", "Rope"));

        Assert.Equal([0, 1, 2], catalogue.Items.Select(i => i.itemId));
        // Rope stands at 0 and 2; both keep their ids, but the name leads to 0.
        Assert.Same(catalogue[0], catalogue.Find("Rope"));
        Assert.Equal(SlotType.Normal, catalogue[1].itemType);
        Assert.Equal(ItemClass.Tools, catalogue[1].itemClass);
        Assert.Equal(2, catalogue[1].ropesCount);
    }

    /// <summary>
    /// With three entries the valid indexes are 0 to 2, so 3 is the first one past the end. Names
    /// match by case: "rope" does not find "Rope".
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void An_index_outside_the_catalogue_or_an_unknown_name_finds_nothing(int index)
    {
        var catalogue = ItemCatalogue.Parse(Document("Rope", "Axe1", "Log"));

        Assert.Null(catalogue.Get(index));
        Assert.Null(catalogue.Find("rope"));
        Assert.Null(catalogue.Find(null));
    }

    /// <summary>
    /// A null `says` marks the row that must be accepted. It proves the pasted fields are complete,
    /// so the other rows using SLOTS fail for their own defect.
    /// </summary>
    [Theory]
    [InlineData("""{"items":[{"itemName":"Rope"}]}""", "required")]
    [InlineData("""{"items":[{"itemName":"Rope","extra":1,SLOTS}]}""", "extra")]
    [InlineData("""{"items":[{"itemName":"Rope",SLOTS}]}""", null)]
    [InlineData("""{"other":[]}""", "other")]
    [InlineData("""{}""", "no \"items\"")]
    [InlineData("""{"items":[null]}""", "empty")]
    [InlineData("""{"items":[{"itemName":"",SLOTS}]}""", "no name")]
    [InlineData("""not json""", "could not be read")]
    public void A_broken_document_is_refused_with_what_is_wrong(string json, string? says)
    {
        json = json.Replace("SLOTS", Record, StringComparison.Ordinal);
        if (says is null)
        {
            Assert.Single(ItemCatalogue.Parse(json).Items);
            return;
        }

        var error = Assert.Throws<InvalidDataException>(() => ItemCatalogue.Parse(json));
        Assert.Contains(says, error.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Numbers are refused for enumerations too, as the row with 2 shows.
    /// </summary>
    [Theory]
    [InlineData("\"itemClass\": \"Tools\"", "\"itemClass\": \"Weapons\"")]
    [InlineData("\"itemClass\": \"Tools\"", "\"itemClass\": 2")]
    [InlineData("\"itemType\": \"Normal\"", "\"itemType\": \"Hand\"")]
    [InlineData("\"characterType\": \"Unisex\"", "\"characterType\": \"Child\"")]
    [InlineData("\"ropesCount\": 2", "\"ropesCount\": \"2\"")]
    [InlineData("\"isFood\": false", "\"isFood\": 0")]
    public void Enumerations_are_read_by_their_names_and_values_of_the_wrong_type_are_refused(string good, string bad)
    {
        var json = Document("Rope").Replace(good, bad, StringComparison.Ordinal);

        // Guards the test itself: if `good` no longer occurred in the record, nothing would be
        // replaced and a valid document would be parsed.
        Assert.NotEqual(Document("Rope"), json);
        Assert.Throws<InvalidDataException>(() => ItemCatalogue.Parse(json));
    }
}
