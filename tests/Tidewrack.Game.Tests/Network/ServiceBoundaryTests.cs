using Tidewrack.Game.World;

namespace Tidewrack.Game.Tests.Network;

/// <summary>The game speaks to the services as a client: their server code is not within its reach.</summary>
public sealed class ServiceBoundaryTests
{
    [Theory]
    [InlineData("Tidewrack.Rooms")]
    [InlineData("Tidewrack.Backend")]
    public void The_game_assembly_references_no_server_assembly(string server)
    {
        var references = typeof(GameManager).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.Contains(server + ".Client", references);
        Assert.DoesNotContain(server, references);
    }
}
