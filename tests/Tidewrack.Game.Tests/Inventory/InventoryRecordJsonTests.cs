/*
 * Pins down the JSON text of the saved inventory record, in both directions, through
 * InventoryRecordJson.Write and Read. Writing has a fixed key order and number form. Reading is
 * lenient about absent and unknown keys, but gives null for the whole text as soon as a known key
 * has a value of the wrong type. The number of entries is limited as well.
 */
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Tests.Inventory;

public sealed class InventoryRecordJsonTests
{
    /// <summary>
    /// Whole floats keep a fraction (1.0) while the integer level has none. The values are also
    /// those of a new player: level 1, no experience, and every need full at 1.
    /// </summary>
    private const string NewRecord =
        """{"level":1,"experience":0.0,"thirst":1.0,"hungry":1.0,"health":1.0,"sleep":1.0,"sleeping":false,"positionX":0.0,"positionY":0.0,"positionZ":0.0,"db_items":[]}""";

    [Fact]
    public void A_new_record_is_written_with_its_keys_in_order_and_every_float_with_a_fraction() =>
        Assert.Equal(NewRecord, InventoryRecordJson.Write(new InventoryData()));

    [Fact]
    public void A_record_with_stacks_is_read_back_as_it_was_written()
    {
        var record = new InventoryData
        {
            level = 7,
            experience = 42.5f,
            thirst = 0.325f,
            hungry = 0.1f,
            health = 0.75f,
            sleep = 0.9f,
            sleeping = true,
            positionX = -1.25f,
            positionY = 0.8f,
            positionZ = 3f,
            db_items =
            [
                new ItemData { slot_id = 0, item_id = 82, item_count = 1, item_deterioration = 99.8f },
                new ItemData { slot_id = 6, item_id = 3, item_count = 15000, item_deterioration = 0f },
            ],
        };

        var json = InventoryRecordJson.Write(record);

        Assert.Contains("""{"slot_id":0,"item_id":82,"item_count":1,"item_deterioration":99.8}""", json, StringComparison.Ordinal);
        // The texts are compared instead of the objects, which covers every written field at once.
        // Values such as 0.1 and 99.8 have no exact binary form, so the written digits must lead
        // back to the same float.
        Assert.Equal(json, InventoryRecordJson.Write(InventoryRecordJson.Read(json)!));
    }

    [Fact]
    public void Absent_keys_take_the_new_records_values_and_unknown_keys_are_passed_over()
    {
        // The unknown keys hold an object and an array, so the reader must step over nested values
        // whole. Level 3.0 counts as an integer, whereas 2.5 is refused further down.
        var record = InventoryRecordJson.Read("""{"health":0.5,"pet":{"name":"Gull"},"db_items":[{"item_id":4,"colour":[1,2]}],"level":3.0}""")!;

        Assert.Equal((3, 0f, 1f, 1f, 0.5f, 1f, false), (record.level, record.experience, record.thirst, record.hungry, record.health, record.sleep, record.sleeping));
        var entry = Assert.Single(record.db_items);
        // The entry names only its item_id, so slot, count and wear fall back to 0.
        Assert.Equal((0, 4, 0, 0f), (entry.slot_id, entry.item_id, entry.item_count, entry.item_deterioration));
    }

    /// <summary>
    /// 1e12 is held at 2147483647 instead of wrapping round or failing the record, leaving the cut
    /// to a sensible stack size to the restore.
    /// </summary>
    [Fact]
    public void A_count_beyond_the_number_range_is_held_at_its_end_for_the_count_clamp() =>
        Assert.Equal(
            [int.MaxValue, int.MinValue],
            InventoryRecordJson.Read("""{"db_items":[{"item_count":1e12},{"item_count":-99999999999}]}""")!.db_items.Select(e => e.item_count));

    /// <summary>
    /// One bad value, even deep inside an entry, rejects the whole text. 1e50 is refused because it
    /// exceeds the float range of about 3.4e38, unlike a count, which is held at its end. A second
    /// object after the first and an unclosed one are refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"level\":\"one\"}")]
    [InlineData("{\"level\":2.5}")]
    [InlineData("{\"thirst\":true}")]
    [InlineData("{\"thirst\":1e50}")]
    [InlineData("{\"sleeping\":0}")]
    [InlineData("{\"positionY\":null}")]
    [InlineData("{\"db_items\":{}}")]
    [InlineData("{\"db_items\":[3]}")]
    [InlineData("{\"db_items\":[{\"slot_id\":\"0\"}]}")]
    [InlineData("{\"db_items\":[{\"item_deterioration\":[]}]}")]
    [InlineData("{\"level\":1} {\"level\":2}")]
    [InlineData("{\"level\":1")]
    public void A_text_with_a_value_of_the_wrong_type_anywhere_is_no_record(string json) =>
        Assert.Null(InventoryRecordJson.Read(json));

    [Fact]
    public void More_entries_than_any_inventory_has_slots_for_is_no_record()
    {
        var entries = string.Join(',', Enumerable.Repeat("{}", InventoryRecordJson.MaxEntries + 1));
        Assert.Null(InventoryRecordJson.Read("{\"db_items\":[" + entries + "]}"));
        // Cutting three characters removes one "{}," and leaves exactly MaxEntries entries, so the
        // limit itself is still accepted.
        Assert.NotNull(InventoryRecordJson.Read("{\"db_items\":[" + entries[3..] + "]}"));
    }
}
