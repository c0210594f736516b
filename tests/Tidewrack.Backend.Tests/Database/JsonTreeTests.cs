/*
 * Exercises JsonTree, which reads and writes values at a path inside a document held as JSON text.
 * Set returns the new text and leaves its input alone, so the tests pass each result on to the
 * next call.
 */
using System.Text.Json.Nodes;
using Tidewrack.Backend.Database;

namespace Tidewrack.Backend.Tests.Database;

public sealed class JsonTreeTests
{
    /// <summary>
    /// An empty inner path must become an empty list, since splitting an empty string gives one
    /// empty segment. A null value asks for removal.
    /// </summary>
    private static string? Set(string? doc, string inner, string? value) =>
        JsonTree.Set(doc, inner.Length == 0 ? [] : inner.Split('/'), value is null ? null : JsonNode.Parse(value));

    private static string? Get(string? doc, string inner) => JsonTree.Get(doc, inner.Length == 0 ? [] : inner.Split('/'));

    [Fact]
    public void A_write_to_a_child_is_seen_by_a_read_of_its_parent_and_the_reverse()
    {
        var doc = Set(null, "map", """{"name":"Raft","builds":[1,2]}""");
        doc = Set(doc, "map/name", "\"Harbour\"");
        Assert.Equal("""{"name":"Harbour","builds":[1,2]}""", Get(doc, "map"));
        // A write to the parent replaces it whole instead of merging, so the name is gone
        // afterwards. The last read shows that a number in a path picks a list item.
        doc = Set(doc, "map", """{"builds":[3]}""");
        Assert.Null(Get(doc, "map/name"));
        Assert.Equal("[3]", Get(doc, "map/builds"));
        Assert.Equal("3", Get(doc, "map/builds/0"));
    }

    [Fact]
    public void Keys_keep_their_order_and_text_keeps_its_characters()
    {
        var doc = Set(null, "", """{"nickname":"Ёлка","token":"","dataTime":""}""");
        doc = Set(doc, "token", "\"device-1\"");
        Assert.Equal("""{"nickname":"Ёлка","token":"device-1","dataTime":""}""", doc);
    }

    [Fact]
    public void Null_removes_a_value_and_the_objects_it_leaves_empty()
    {
        var doc = Set(null, "a/b/c", "1");
        doc = Set(doc, "x", "2");
        doc = Set(doc, "a/b/c", null);
        // Removing c empties b, and then a, so both go too; x stays.
        Assert.Equal("""{"x":2}""", doc);
        // Removing the last value leaves no document at all, not an empty object. Removing a path
        // that isn't there changes nothing.
        Assert.Null(Set(doc, "x", null));
        Assert.Equal("""{"x":1}""", Set("""{"x":1}""", "missing/deeper", null));
    }

    [Fact]
    public void A_write_below_a_plain_value_turns_it_into_an_object()
    {
        var doc = Set(null, "map", "\"text\"");
        doc = Set(doc, "map/name", "\"Raft\"");
        Assert.Equal("""{"map":{"name":"Raft"}}""", doc);
    }

    [Fact]
    public void A_write_into_a_list_past_its_end_is_refused()
    {
        var doc = Set(null, "list", "[1]");
        // Index 1 equals the length of the list, so the write appends. Index 5 would leave a gap
        // and throws.
        Assert.Equal("""{"list":[1,2]}""", Set(doc, "list/1", "2"));
        Assert.Throws<ArgumentException>(() => Set(doc, "list/5", "2"));
    }

    [Fact]
    public void A_value_nested_deeper_than_the_limit_is_refused()
    {
        // Brackets nested one level past MaxDepth must fail, and exactly MaxDepth must parse.
        var deep = new string('[', JsonTree.MaxDepth + 1) + new string(']', JsonTree.MaxDepth + 1);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonTree.ParseValue(System.Text.Encoding.UTF8.GetBytes(deep)));
        var ok = new string('[', JsonTree.MaxDepth) + new string(']', JsonTree.MaxDepth);
        Assert.NotNull(JsonTree.ParseValue(System.Text.Encoding.UTF8.GetBytes(ok)));
    }
}
