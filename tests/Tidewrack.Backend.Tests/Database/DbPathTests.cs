/*
 * Checks how DbPath splits a text into a document key and the segments inside that document, and
 * which texts it refuses. A refusal is a null result with a reason in the out parameter, not an
 * exception.
 */
using Tidewrack.Backend.Database;

namespace Tidewrack.Backend.Tests.Database;

public sealed class DbPathTests
{
    /// <summary>
    /// The first two segments name the document and the rest lead inside it. Slashes at either end
    /// are dropped, as the second case shows.
    /// </summary>
    [Theory]
    [InlineData("players/abc", "players/abc", "")]
    [InlineData("/players/abc/map/name/", "players/abc", "map/name")]
    [InlineData("players/A-b_9/inventory", "players/A-b_9", "inventory")]
    public void A_valid_path_names_its_document_and_the_place_inside(string text, string document, string inner)
    {
        var path = DbPath.TryParse(text, out var error);
        Assert.Null(error);
        Assert.Equal(document, path?.DocumentKey);
        Assert.Equal(inner, string.Join('/', path!.Inner));
    }

    [Theory]
    [InlineData("")]
    [InlineData("players")]
    [InlineData("players//map")]
    [InlineData("players/abc/ma p")]
    [InlineData("players/abc/../def")]
    [InlineData("players/abc/map.name")]
    [InlineData("players/abc/ключ")]
    public void A_malformed_path_is_refused_with_a_reason(string text)
    {
        Assert.Null(DbPath.TryParse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// One segment or one character over the limit is refused, while exactly MaxSegments still
    /// passes, which pins the edge.
    /// </summary>
    [Fact]
    public void Paths_longer_than_the_limits_are_refused()
    {
        Assert.Null(DbPath.TryParse(string.Join('/', Enumerable.Repeat("a", DbPath.MaxSegments + 1)), out _));
        Assert.Null(DbPath.TryParse("players/" + new string('a', DbPath.MaxSegmentLength + 1), out _));
        Assert.NotNull(DbPath.TryParse(string.Join('/', Enumerable.Repeat("a", DbPath.MaxSegments)), out _));
    }
}
