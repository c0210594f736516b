/*
 * Checks how NetworkManifest turns JSON into call and template definitions, and which documents it
 * refuses. The tests of valid input read the shared manifest through TestManifest.Load, so their
 * expectations hold only while that manifest keeps the entries and types named here. The refusal
 * test passes its own JSON to NetworkManifest.Parse and wants a ManifestException for every row.
 */
using Tidewrack.Rooms.Manifest;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Tests.Support;

namespace Tidewrack.Rooms.Tests.Protocol;

public class NetworkManifestTests
{
    [Fact]
    public void The_manifest_gives_calls_their_argument_types_targets_and_templates_their_streams()
    {
        var manifest = TestManifest.Load();
        Assert.Equal("7.0", manifest.GameVersion);
        var place = manifest.RemoteCalls["Place"];
        Assert.Equal([NetValueType.String, NetValueType.Vector3, NetValueType.Vector3], place.Arguments);
        Assert.Equal([RpcTarget.Master], place.Targets);
        Assert.Equal([NetValueType.Float, NetValueType.Bool], manifest.Templates["Boat"].Stream);
        Assert.Null(manifest.Templates["Crate"].Stream);
        Assert.Contains("CanBuild", manifest.MasterControlledProperties);
        Assert.Equal(new CallRate(1, 3), manifest.RemoteCalls["Say"].Rate);
        Assert.Null(place.Rate);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void An_optional_trailing_argument_may_be_left_out(int count, bool accepted)
    {
        // One list of bool, float, int, int is cut to the wanted length, so only the count differs
        // between rows. Two values leave out the optional third argument, three fill it, one lacks
        // a required argument and four is one too many.
        var values = new[] { NetValue.From(true), NetValue.From(0.5f), NetValue.From(2), NetValue.From(1) }.Take(count).ToList();
        Assert.Equal(accepted, TestManifest.Load().RemoteCalls["Switch"].Accepts(values));
    }

    [Fact]
    public void Arguments_of_the_wrong_type_are_not_accepted() =>
        Assert.False(TestManifest.Load().RemoteCalls["Paint"].Accepts([NetValue.From(1f)]));

    /// <summary>
    /// Apart from the last, the rows are valid JSON with one broken rule: no game version, an
    /// unaccepted type, an optional argument before a required one, an unaccepted target, no
    /// targets, a repeated or empty template name, a zero rate, a rate without a burst, a burst
    /// below one.
    /// </summary>
    [Theory]
    [InlineData("""{"remoteCalls":[]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A","args":["double"],"targets":["all"]}]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A","args":["int?","int"],"targets":["all"]}]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A","targets":["everyone"]}]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A"}]}""")]
    [InlineData("""{"gameVersion":"1","templates":[{"name":"T"},{"name":"T"}]}""")]
    [InlineData("""{"gameVersion":"1","templates":[{"name":""}]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A","targets":["all"],"perSecond":0,"burst":3}]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A","targets":["all"],"perSecond":2}]}""")]
    [InlineData("""{"gameVersion":"1","remoteCalls":[{"name":"A","targets":["all"],"perSecond":2,"burst":0.5}]}""")]
    [InlineData("""not json""")]
    public void A_manifest_that_cannot_be_checked_against_is_refused_with_a_clear_error(string json) =>
        Assert.Throws<ManifestException>(() => NetworkManifest.Parse(json));
}
