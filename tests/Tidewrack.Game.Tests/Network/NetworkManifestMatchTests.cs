/*
 * Compares the loaded manifest with what the game's own types declare at run time, so that
 * changing one side alone fails a test. Behaviours are found by reflection, added to an object in
 * a bare runtime, and their registered calls looked up in the manifest; templates are spawned and
 * their state layouts compared. Template names are matched in both directions, but calls in one
 * only: a call that the manifest lists and no behaviour registers goes unnoticed here.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.World;
using Tidewrack.Rooms.Manifest;

namespace Tidewrack.Game.Tests.Network;

/// <summary>The room server checks every call and create against content/network.json; the game must say the same.</summary>
public sealed class NetworkManifestMatchTests : IDisposable
{
    private readonly NetworkManifest _manifest = GameNetworkManifest.Load();
    private readonly GameRuntime _runtime = new(new RuntimeOptions { LogToStandardError = false });

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Takes only types that Activator can create without arguments. The test receives the bare
    /// name and finds the type again with Single, so two types of one name in the assembly would
    /// make it fail.
    /// </summary>
    public static IEnumerable<object[]> Behaviours() =>
        typeof(NetworkBehaviour).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(NetworkBehaviour)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => new object[] { t.Name });

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void Every_remote_call_a_behaviour_registers_is_in_the_manifest_with_the_same_arguments(string behaviour)
    {
        var type = typeof(NetworkBehaviour).Assembly.GetTypes().Single(t => t.Name == behaviour);
        var component = (NetworkBehaviour)Activator.CreateInstance(type)!;
        using (_runtime.Enter())
        {
            _runtime.CreateObject(behaviour).Add(component);
        }
        // Read after the component has been added, so calls it registers at that moment are
        // included. A behaviour with no calls passes with nothing to compare.
        foreach (var entry in component.RemoteCalls.Entries)
        {
            Assert.True(_manifest.RemoteCalls.TryGetValue(entry.Name, out var spec), $"{behaviour} takes \"{entry.Name}\", which the manifest lacks");
            Assert.Equal(spec.Arguments, entry.Arguments);
            Assert.Equal(spec.RequiredArguments, entry.RequiredArguments);
        }
    }

    [Fact]
    public void The_world_manager_takes_its_four_calls()
    {
        var manager = new GameManager();
        using (_runtime.Enter())
        {
            _runtime.CreateObject("GameController").Add(manager);
        }
        // The names are sorted before comparing, so the order of registration does not matter, but
        // the list here must stay in sorted order and grow with each new call.
        Assert.Equal(
            ["RpcBlockRefused", "RpcInstantiateBlock", "RpcInstantiateBlockClient", "RpcRemoveBlock"],
            manager.RemoteCalls.Entries.Select(e => e.Name).Order());
    }

    [Fact]
    public void Every_networked_template_of_the_game_is_in_the_manifest_with_its_stream_and_every_listed_template_exists()
    {
        WorldTemplates.Register(_runtime);
        var networked = new List<string>();
        using (_runtime.Enter())
        {
            foreach (var name in _runtime.Templates.Names)
            {
                var obj = _runtime.Spawn(name)!;
                // Templates without a network identity are local to each game and need no manifest
                // entry.
                if (obj.Get<NetworkIdentity>() is null)
                {
                    continue;
                }
                networked.Add(name);
                Assert.True(_manifest.Templates.TryGetValue(name, out var spec), $"'{name}' is missing from the manifest");
                // Joins the layouts of the object's behaviours in component order, so swapping two
                // behaviours that carry state changes the result as much as changing a field does.
                // A manifest entry without a stream counts as an empty layout.
                var layout = obj.GetAll<NetworkBehaviour>().SelectMany(b => b.StateLayout).ToList();
                Assert.Equal(spec.Stream ?? [], layout);
            }
        }
        // The loop has shown that each networked template is listed; this catches the reverse, a
        // listed name that is missing from the game or no longer networked.
        Assert.Equal(_manifest.Templates.Keys.Order(), networked.Order());
    }

    [Fact]
    public void The_manifest_is_for_the_games_version_and_leaves_build_rights_to_the_master() =>
        Assert.Equal(("39.0", true, true), (_manifest.GameVersion, _manifest.MasterControlledProperties.Contains("CanBuild"), _manifest.MasterControlledProperties.Contains("CanDestroy")));
}
