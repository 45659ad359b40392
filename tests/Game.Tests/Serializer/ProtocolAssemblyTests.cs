/*
 * Reads assembly metadata through reflection to hold the direction of dependency: Protocol may
 * name none of the four listed assemblies, while Game and Server must both name it.
 */
using System.Reflection;
using Korv;

namespace Game.Tests.Serializer;

/// <summary>The wire format builds on its own: the game and the server share it, it knows neither.</summary>
public class ProtocolAssemblyTests
{
    [Fact]
    public void The_serializer_and_the_protocol_constants_live_in_an_assembly_that_references_no_project_of_ours()
    {
        Assembly protocol = typeof(Zovev).Assembly;
        Assert.Equal("Protocol", protocol.GetName().Name);
        Assert.Same(protocol, typeof(SharedTypes.SharedConsts).Assembly);
        string[] ours = ["Engine", "Game", "Server", "Desktop"];
        Assert.DoesNotContain(protocol.GetReferencedAssemblies(), a => ours.Contains(a.Name));
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("Server")]
    public void The_game_and_the_server_reference_the_protocol(string name)
    {
        // Each row loads its assembly by name, so both have to be resolvable from the test run's
        // output.
        Assembly assembly = Assembly.Load(name);
        Assert.Contains(assembly.GetReferencedAssemblies(), a => a.Name == "Protocol");
    }
}
