using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Scenes;

namespace Polo.Game.Tests.Support;

/// <summary>A room of devices that has moved from the menu into the match scene.</summary>
public sealed class MatchWorld(NetWorld? world = null) : IDisposable
{
    public NetWorld World { get; } = world ?? new();
    public Device Host { get; private set; } = null!;
    public List<Device> Members { get; } = [];

    public IEnumerable<Device> All => [Host, .. Members];

    public static Device MakeDevice(NetWorld world, string name, int seed = 1)
    {
        var d = world.AddDevice(name, NetWorld.Game, seed);
        // As in a window: the follow camera, tags and map run (a headless device skips them).
        d.Renderer = _ => { };
        // The menu's lobby names the member after the stored player name.
        d.Prefs.SetString(PrefKeys.GameSettings, new GameSettings { playerName = name, teamSize = "2", maxWait = "30" }.ToJson());
        d.Scenes.LoadSceneNow(GameContent.MenuSceneIndex);
        NetWorld.Net(d).AutomaticallySyncScene = true;
        return d;
    }

    /// <summary>
    /// Keeps the match scene's avatars (and so its riders) out, for tests that register a stand-in
    /// avatar themselves and decide when the host's clock starts.
    /// </summary>
    public static void WithoutRiders(Device d) => d.Scenes.SceneLoaded += index =>
    {
        if (index != GameContent.MatchSceneIndex) return;
        if (d.FindObjectOfType<PlayerManager>() is { } spawner) spawner.enabled = false;
    };

    /// <summary>The host creates the room, the members join, then the host loads the match for all.</summary>
    public MatchWorld Start(int minutes = 5, int reward = 500, int members = 1, byte max = 4, bool riders = false, string room = "R")
    {
        Host = MakeDevice(World, "host");
        if (!riders) WithoutRiders(Host);
        World.Host(Host, room, max: max, terms: new Polo.Game.Scenes.Data.MatchTerms("", minutes, reward));
        for (var i = 0; i < members; i++)
        {
            var m = MakeDevice(World, $"member{i + 1}", seed: i + 2);
            if (!riders) WithoutRiders(m);
            World.Join(m, room);
            Members.Add(m);
        }
        NetWorld.Net(Host).IsMessageQueueRunning = false;
        NetWorld.Net(Host).LoadLevel(GameContent.MatchSceneIndex);
        World.Until(() => All.All(d => d.Scenes.ActiveSceneIndex == GameContent.MatchSceneIndex && Gm(d) is not null));
        World.Step(3);
        return this;
    }

    public static GameplayManager? Gm(Device d) => d.Find("GameplayManager")?.GetComponent<GameplayManager>();

    public static Ball? BallOf(Device d) => d.FindObjectOfType<Ball>();

    /// <summary>Registers a local avatar on a team, as the spawning of riders will.</summary>
    public static LumoAvatar Register(Device d, int team)
    {
        var avatar = new GameObject(d, "TestAvatar").AddComponent<LumoAvatar>();
        avatar.teamNumber = team;
        Gm(d)!.player = avatar;
        return avatar;
    }

    public void Dispose() => World.Dispose();
}
