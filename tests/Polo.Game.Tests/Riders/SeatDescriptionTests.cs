using Polo.Engine;
using Polo.Game.Platform.Lumo;
using Polo.Game.Riders;
using Polo.Game.Scenes;
using Polo.Game.Tests.Support;
using Polo.Net;

namespace Polo.Game.Tests.Riders;

public sealed class SeatDescriptionTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    /// <summary>A seat on a networked scene object (owned by the host) on every device.</summary>
    private SeatDescription SeatOn(Device d)
    {
        var go = new GameObject(d, "Seat");
        var view = go.AddComponent<LumoView>();
        NetWorld.Net(d).Register(view, NetObjectIds.Scene(GameContent.MatchSceneIndex, NetObjectIds.MaxObjectsPerScene - 1));
        return go.AddComponent<SeatDescription>();
    }

    [Theory]
    [InlineData(false, false)] // a member that does not own the seat cannot take it
    [InlineData(true, true)]
    public void Taking_a_seat_marks_it_on_every_member_only_from_its_owner(bool byHost, bool taken)
    {
        match.Start();
        var seats = match.All.Select(SeatOn).ToArray();
        match.World.Step(2);
        var taker = byHost ? match.Host : match.Members[0];
        seats[byHost ? 0 : 1].Taken();
        match.World.Step(5);
        Assert.All(seats, s => Assert.Equal(taken, s.isSeatTaken));
    }
}
