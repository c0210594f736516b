/*
 * Pins down the JSON form of a stored world in both directions: the exact text
 * WorldRecordJson.Write produces, and what Read makes of text in other forms, with parts missing
 * or damaged. Stored worlds depend on this form, so a change to key order, number format or
 * escaping shows up here as a failure. Read answers null when the whole value is no record, but
 * keeps a record in which only a single entry is damaged.
 */
using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.World;

public class WorldRecordJsonTests
{
    [Fact]
    public void The_new_world_of_a_room_is_stored_byte_for_byte_as_the_game_has_always_stored_it()
    {
        const string expected = """{"name":"x","builds":[{"name":"Floor","position":[0.0,0.0,2.0],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":0,"someStr":""},{"name":"Floor","position":[2.0,0.0,2.0],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":0,"someStr":""}]}""";
        Assert.Equal(expected, WorldRecordJson.Write(GameManager.NewWorld("x")));
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(-2f, "-2.0")]
    [InlineData(1.0000001f, "1.0000001")]
    [InlineData(100000f, "100000.0")]
    [InlineData(1e-7f, "1E-07")]
    public void Floats_are_written_in_their_shortest_exact_form_and_whole_ones_with_a_fraction(float value, string text)
    {
        var record = new Data { name = "r", builds = [new Info { name = "Floor", someFloat = value }] };
        // The comma belongs to the match: without it, a value written with extra digits, such as
        // 0.50 for 0.5, would pass too.
        Assert.Contains($"\"someFloat\":{text},", WorldRecordJson.Write(record), StringComparison.Ordinal);
        Assert.Equal(value, WorldRecordJson.Read(WorldRecordJson.Write(record))!.builds[0].someFloat);
    }

    [Fact]
    public void Names_with_quotes_backslashes_and_any_script_survive_a_round_trip()
    {
        var record = new Data { name = "Плот \"Ёж\" \\ ☺\n", builds = [new Info { name = "Chest", someStr = "tab\there" }] };
        var read = WorldRecordJson.Read(WorldRecordJson.Write(record))!;
        Assert.Equal(record.name, read.name);
        Assert.Equal("tab\there", read.builds[0].someStr);
    }

    [Fact]
    public void The_reader_takes_numbers_without_fractions_and_gives_absent_keys_their_empty_value()
    {
        // The second entry is an empty object, so every one of its keys is absent; it still counts
        // as an entry and gets an empty name. The number 12.0 must be accepted for the integer
        // someInt.
        var read = WorldRecordJson.Read("""{"name":"r","builds":[{"name":"Chest","position":[1,2,3],"someInt":12.0},{}]}""")!;
        var chest = read.builds[0];
        Assert.Equal([1f, 2f, 3f], chest.position);
        Assert.Equal([0f, 0f, 0f], chest.rotation);
        Assert.Equal((0f, false, 12, ""), (chest.someFloat, chest.someBool, chest.someInt, chest.someStr));
        Assert.Equal("", read.builds[1].name);
        Assert.Empty(WorldRecordJson.Read("""{"name":"r"}""")!.builds);
        Assert.Equal("", WorldRecordJson.Read("""{"builds":[]}""")!.name);
    }

    [Theory]
    [InlineData("0.3")]
    [InlineData("-0.75")]
    [InlineData("2")]
    [InlineData("-0.0")]
    [InlineData("1.0000001")]
    [InlineData("16777217")]
    [InlineData("0.30000001192092896")]
    [InlineData("123456789.123456")]
    [InlineData("1E-07")]
    [InlineData("2.5e3")]
    public void Stored_numbers_of_every_form_read_as_the_nearest_float_of_their_decimal_value(string number)
    {
        var json = "{\"name\":\"r\",\"builds\":[{\"name\":\"Floor\",\"position\":[" + number + ",0,0],\"rotation\":[0,0,0],\"someFloat\":" + number + "}]}";
        var entry = Assert.Single(WorldRecordJson.Read(json)!.builds);
        // The expectation goes through double and is then narrowed. 16777217 is 2^24 + 1, which no
        // float can hold, and becomes 16777216; 0.3 and 0.30000001192092896 end as the same float.
        var expected = (float)double.Parse(number, System.Globalization.CultureInfo.InvariantCulture);
        // Bits are compared because -0.0 and 0.0 are equal as numbers, and a lost sign would go
        // unnoticed. The number is tested both inside an array and as a plain field.
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(entry.position[0]));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(entry.someFloat));
    }

    /// <summary>
    /// The cases cover empty text, a wrong type at the root, for the name or for the builds, and
    /// text cut off midway. All must give null and not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("\"x\"")]
    [InlineData("""{"name":5}""")]
    [InlineData("""{"name":"r","builds":{}}""")]
    [InlineData("""{"name":"r","builds":[""")]
    public void A_stored_value_that_is_not_a_world_record_reads_as_none(string json) => Assert.Null(WorldRecordJson.Read(json));

    [Fact]
    public void A_damaged_entry_is_kept_exactly_as_stored_and_written_back_in_its_place()
    {
        // The middle entry has text for its position and lacks several keys. Writing it from
        // parsed fields would fill those in and change the text, so the final comparison holds
        // only if the entry's own JSON is kept. The floors around it are already in the form Write
        // produces.
        const string stored = """{"name":"r","builds":[{"name":"Floor","position":[0.0,0.0,2.0],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":0,"someStr":""},{"name":"Chest","position":"far away","someInt":3},{"name":"Floor","position":[2.0,0.0,2.0],"rotation":[0.0,0.0,0.0],"someFloat":0.0,"someBool":false,"someInt":0,"someStr":""}]}""";
        var read = WorldRecordJson.Read(stored)!;
        Assert.Equal([false, true, false], read.builds.Select(b => b.IsDamaged));
        Assert.Equal(stored, WorldRecordJson.Write(read));
    }
}
