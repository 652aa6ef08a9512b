namespace Polo.Net.Tests.Protocol;

public class OperationCatalogueTests
{
    [Theory]
    [InlineData("RPC_SendTime", 0)]
    [InlineData("ThrowBall", 2)]
    [InlineData("rpc_sendtime", -1)] // names match exactly, case included
    [InlineData("Missing", -1)]
    public void Names_map_to_their_positions(string name, int expected)
    {
        var catalogue = new OperationCatalogue(["RPC_SendTime", "RPC_Hit", "ThrowBall"]);
        Assert.Equal(expected >= 0, catalogue.TryGetId(name, out byte id));
        if (expected >= 0)
        {
            Assert.Equal(expected, id);
            Assert.True(catalogue.TryGetName(id, out string back));
            Assert.Equal(name, back);
        }
    }

    [Fact]
    public void Duplicate_or_too_many_names_are_rejected()
    {
        Assert.Throws<ArgumentException>(() => new OperationCatalogue(["A", "B", "A"]));
        Assert.Throws<ArgumentException>(() => new OperationCatalogue(Enumerable.Range(0, 256).Select(i => $"op{i}")));
    }
}
