using Polo.Net.Cluster;
using Polo.Net.Protocol;

namespace Polo.Net.Tests.Cluster;

/// <summary>What one server knows of another's rooms, from its changes and the snapshots of its whole list.</summary>
public class ClusterViewTests
{
    private static RoomListing Cup(int members) => new("Cup", true, true, members, 4);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_snapshot_read_before_a_change_does_not_undo_it(bool removed)
    {
        var view = new ClusterView("self");
        var toRead = new List<ServerRecord>();
        view.UpdateLive([new ServerRecord("b", "", "10.0.0.2:5055", 0, 1)], toRead);
        Assert.Single(toRead);
        // The list is being read; meanwhile a change comes on the channel.
        view.Apply(new RoomChange("b", 2, "Cup", removed ? null : Cup(3)));
        view.ApplySnapshot("b", 1, [Cup(1)]);
        Assert.Equal(removed ? [] : [Cup(3)], view.Rooms);

        // A later snapshot is taken whole again.
        view.MarkAllStale();
        view.UpdateLive([new ServerRecord("b", "", "10.0.0.2:5055", 0, 2)], toRead);
        view.ApplySnapshot("b", 2, [Cup(2)]);
        Assert.Equal([Cup(2)], view.Rooms);
    }
}
