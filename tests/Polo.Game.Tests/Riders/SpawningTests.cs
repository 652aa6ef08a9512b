/*
 * Checks which riders, teams and start places a room hands out, and that its devices agree about
 * them. The room tests start a MatchWorld with one member beside the host, step all devices
 * together so that messages can arrive, and then compare the LumoAvatar objects each device holds.
 * Avatars are matched between devices by ViewID. The last test calls SpawnManager.UpdateTeam
 * alone, with no room.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Rendering;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;
using static Polo.Game.Tests.Support.MatchWorld;

namespace Polo.Game.Tests.Riders;

public sealed class SpawningTests : IDisposable
{
    private readonly MatchWorld match = new();

    public void Dispose() => match.Dispose();

    private static LumoAvatar[] Avatars(Device d) => d.FindObjectsOfType<LumoAvatar>();

    [Fact]
    public void Two_members_in_a_room_of_four_get_two_computer_riders_and_teams_in_turn()
    {
        // The host and one member fill two of the four seats, which leaves two for computer
        // riders.
        match.Start(members: 1, max: 4, riders: true);
        var host = match.Host;
        var member = match.Members[0];
        match.World.Step(2);

        Assert.Contains("Joined: 2", host.Log.Lines.Select(l => l.Text));
        Assert.Contains("MaxPlayers: 4", host.Log.Lines.Select(l => l.Text));

        // In the order the host made them: its own, its two computer seats, then the member's.
        var onHost = Avatars(host);
        Assert.Equal([1, 2, 1, 2], onHost.Select(a => a.teamNumber));
        Assert.Equal([false, true, true, false], onHost.Select(a => a.AI));
        Assert.Equal([true, true, true, false], onHost.Select(a => a.PV!.IsMine));
        var teams = onHost.ToDictionary(a => a.PV!.ViewID, a => a.teamNumber);
        // Keyed by ViewID because the two devices need not list their avatars in the same order.
        Assert.Equal(teams, Avatars(member).ToDictionary(a => a.PV!.ViewID, a => a.teamNumber));
        // Only the host, which owns the computer riders, has the AI flag set for them; on the
        // member even those two read false.
        Assert.All(Avatars(member), a => Assert.False(a.AI));

        // Each rider from its team's template, at one of its team's spawn points.
        var spawns = match.Host.GetInstance<SpawnManager>()!;
        // The fourth avatar belongs to the member, so its rider is checked on the member's own
        // device further down.
        Assert.Equal(["PlayerOne", "ComTwo", "ComOne"], onHost.Take(3).Select(a => a.player!.name));
        foreach (var a in onHost.Take(3))
        {
            // The computer riders have set off by now, but only just; two riders that drew the same
            // point have been pushed a horse's width apart.
            var points = a.teamNumber == 1 ? spawns.playerPositions : spawns.rivalPositions;
            // Measured to the nearest of the team's points, so it does not matter which one was
            // drawn. The extra 0.1 allows for the first steps of a computer rider.
            Assert.InRange(points.Min(p => Vector3.Distance(p.transform.position, a.player!.transform.position)), 0f, HorseSpacing.HorseWidth + 0.1f);
            Assert.Equal(a.teamNumber, a.player!.GetComponent<Player>()!.teamNumber);
        }
        Assert.Equal("PlayerTwo", Avatars(member).Single(a => a.PV!.IsMine).player!.name);
        Assert.Equal(4, member.FindObjectsOfType<Player>().Length);
    }

    [Fact]
    public void Only_the_local_human_rider_looks_and_listens_and_it_starts_the_hosts_clock()
    {
        match.Start(members: 1, max: 4, riders: true);
        match.World.Step(60);
        foreach (var d in match.All)
        {
            var own = Avatars(d).Single(a => !a.AI && a.PV!.IsMine);
            Assert.Same(own, Gm(d)!.player);
            foreach (var rider in d.FindObjectsOfType<Player>())
            {
                var mine = rider.gameObject == own.player;
                // Inactive objects are searched too, so a remote rider's camera is found even if
                // its object is switched off.
                var camera = rider.GetComponentInChildren<Camera>(includeInactive: true)!;
                Assert.Equal((mine, mine ? 1f : 0f), (camera.enabled, camera.depth));
                Assert.Equal(mine, rider.GetComponentInChildren<AudioListener>(includeInactive: true)!.enabled);
                Assert.Equal(mine, rider.lineRenderer!.enabled);
            }
        }
        // The clock runs down, so a value under 300 shows that it has started.
        Assert.True(Gm(match.Host)!.time < 300f);
    }

    [Fact]
    public void A_late_joiner_gets_the_next_team_and_sees_everybody_elses()
    {
        match.Start(members: 1, max: 4, riders: true);
        match.World.Step(30);
        var late = MakeDevice(match.World, "late", seed: 9);
        match.World.Join(late);
        // Two people, two computer riders and the late joiner make five avatars.
        match.World.Until(() => Gm(late) is not null && Avatars(late).Length == 5);
        match.World.Step(30);

        var teams = Avatars(match.Host).ToDictionary(a => a.PV!.ViewID, a => a.teamNumber);
        Assert.Equal(teams, Avatars(late).ToDictionary(a => a.PV!.ViewID, a => a.teamNumber));
        var own = Avatars(late).Single(a => a.PV!.IsMine);
        Assert.Equal(1, own.teamNumber); // after 1, 2, 1, 2
        Assert.Equal("PlayerOne", own.player!.name);
        Assert.Same(own, Gm(late)!.player);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    public void UpdateTeam_swaps_the_next_team(int before, int after)
    {
        // The swap needs only this field, so a plain object without a device will do. 1 becomes 2,
        // 2 becomes 1, and 0 also becomes 1.
        var spawns = new SpawnManager { nextPlayersTeam = before };
        spawns.UpdateTeam();
        Assert.Equal(after, spawns.nextPlayersTeam);
    }
}
