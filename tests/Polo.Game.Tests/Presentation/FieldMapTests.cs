using Polo.Game.Scenes;
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Ui;
using Polo.Game.Art;
using Polo.Game.Presentation;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Presentation;

public sealed class FieldMapTests : IDisposable
{
    private readonly ScreenFixture screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>A map position as shares of the field's rectangle inside the map (0, 0 its lower left).</summary>
    private static Vector2 Share(FieldMap map, Vector2 at)
    {
        var r = map.GetComponent<RectTransform>()!.CanvasRect();
        return new Vector2((at.X - map.padding) / (r.width - 2 * map.padding), (at.Y - map.padding) / (r.height - 2 * map.padding));
    }

    [Theory]
    // local team, a field point (x, z), where it shows on the map; each team attacks up the map
    [InlineData(1, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(1, FieldLayout.HalfWidth, FieldLayout.HalfLength, 1f, 1f)]
    [InlineData(1, -FieldLayout.HalfWidth / 2f, -FieldLayout.HalfLength / 2f, 0.25f, 0.25f)]
    [InlineData(2, FieldLayout.HalfWidth, FieldLayout.HalfLength, 0f, 0f)]
    [InlineData(2, -FieldLayout.HalfWidth / 2f, -FieldLayout.HalfLength / 2f, 0.75f, 0.75f)]
    public void The_map_turns_so_the_local_team_attacks_upwards(int team, float x, float z, float u, float v)
    {
        screen.Own(screen.Rider(team == 1 ? LumoAvatar.PlayerOneTemplate : LumoAvatar.PlayerTwoTemplate, new Vector3(0, -0.3f, 0)), team);
        var map = screen.Find<FieldMap>();
        var at = Share(map, map.ToMap(new Vector3(x, 0, z)));
        Assert.Equal(u, at.X, 0.01f);
        Assert.Equal(v, at.Y, 0.01f);
    }

    [Theory]
    // local team, the rider's yaw (0 heads towards +z, 90 towards +x), the way its arrow points on the map
    [InlineData(1, 0f, 0f, 1f)]
    [InlineData(1, 90f, 1f, 0f)]
    [InlineData(1, -45f, -0.71f, 0.71f)]
    [InlineData(2, 180f, 0f, 1f)]
    [InlineData(2, 90f, -1f, 0f)]
    public void The_local_arrow_points_the_way_the_rider_heads(int team, float yaw, float x, float y)
    {
        var me = screen.Rider(team == 1 ? LumoAvatar.PlayerOneTemplate : LumoAvatar.PlayerTwoTemplate, new Vector3(0, -0.3f, 0), yaw);
        screen.Own(me, team);
        screen.Device.Step();
        var up = Vector3.Transform(Vector3.UnitY, screen.Find<FieldMap>().localMark!.transform.localRotation);
        Assert.Equal(x, up.X, 0.02f);
        Assert.Equal(y, up.Y, 0.02f);
    }

    [Fact]
    public void Every_rider_is_a_dot_in_its_team_colour_and_the_local_one_an_arrow_the_way_it_heads()
    {
        var me = screen.Rider(LumoAvatar.PlayerTwoTemplate, new Vector3(10, -0.3f, 20), yaw: 180f);
        screen.Own(me, 2);
        var mate = screen.Rider(LumoAvatar.ComTwoTemplate, new Vector3(-5, -0.3f, 0));
        var rival = screen.Rider(LumoAvatar.ComOneTemplate, new Vector3(5, -0.3f, -40));
        screen.BallAt(new Vector3(3, 0, -10));
        var map = screen.Find<FieldMap>();

        foreach (var (rider, team) in new[] { (mate, 2), (rival, 1) })
        {
            var dot = map.DotOf(rider.GetComponent<RiderBadge>()!)!;
            Assert.True(dot.gameObject.activeInHierarchy);
            Assert.Equal(HudPalette.TeamInk(team), dot.GetComponent<Image>()!.color);
            Assert.Equal(map.ToMap(rider.transform.position), dot.anchoredPosition);
        }
        var own = map.DotOf(me.GetComponent<RiderBadge>()!)!;
        Assert.Same(map.localMark, own);
        Assert.True(own.gameObject.activeSelf);
        // Team 2 heads towards -z, which is up its map: the arrow is not turned.
        Assert.Equal(0f, (Vector3.Transform(Vector3.UnitY, own.transform.localRotation) - Vector3.UnitY).Length(), 0.01f);
        Assert.Equal(map.ToMap(screen.Ball.transform.position), map.ball!.anchoredPosition);
        // The rival's goal (team 1 defends -z) is at the top of team 2's map.
        Assert.True(map.goalOne!.anchoredPosition.Y > map.goalTwo!.anchoredPosition.Y);

        var gone = rival.GetComponent<RiderBadge>()!;
        screen.Device.Destroy(rival);
        screen.Device.Step();
        screen.Device.Step();
        Assert.Null(map.DotOf(gone));
        Assert.Equal(1, map.riderLayer!.transform.childCount);
    }
}
