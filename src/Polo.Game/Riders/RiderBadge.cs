using Polo.Engine;
using Polo.Game.Platform.Lumo;
using Polo.Net;

namespace Polo.Game.Riders;

/// <summary>
/// What the screen tells of a rider on every member's copy: its team, whether the computer rides
/// it, and for a person the nickname of the member who spawned it. The template fills the first
/// two, since other members' copies never learn the team from the spawner.
/// </summary>
public sealed class RiderBadge : MonoBehaviour
{
    /// <summary>How often the nickname is read again (a member may rename while it plays).</summary>
    public const float NicknameRefreshSeconds = 1f;

    public int team;
    public bool computer;

    /// <summary>Height above the rider's root where its name tag floats: just over the helmet.</summary>
    public float tagHeight = 3.1f;

    private LumoNetwork network = null!;
    private RiderRoster roster = null!;
    private LumoView? view;

    /// <summary>The rider's network view, taken once: the spacing guard asks for it every frame.</summary>
    public LumoView? View => view;

    /// <summary>The rider's horse, taken once for the same reason.</summary>
    public HorseMotion? Motion { get; private set; }
    private string nickname = "";
    private double nicknameReadAt = double.NegativeInfinity;

    public override void Awake()
    {
        roster = Device.Require<RiderRoster>(this);
        network = Device.Require<LumoNetwork>(this);
        view = GetComponent<LumoView>();
        Motion = GetComponent<HorseMotion>();
    }

    public override void OnEnable() => roster.Add(this);

    public override void OnDisable() => roster.Remove(this);

    /// <summary>
    /// The computer rides it: a computer rider from the start, or the rider of a person who has
    /// left the room, which plays on for its team.
    /// </summary>
    public bool RiddenByComputer
    {
        get
        {
            if (computer) return true;
            _ = Nickname;
            return memberGone;
        }
    }

    private bool memberGone;

    /// <summary>The spawning member's nickname; empty for a computer rider or one whose member has gone.</summary>
    public string Nickname
    {
        get
        {
            if (computer) return "";
            var now = Device.Time.UnscaledTime;
            if (now - nicknameReadAt < NicknameRefreshSeconds) return nickname;
            nicknameReadAt = now;
            // The spawner is written into a spawned object's id, whoever steers it later.
            var actor = view is { ViewID: > 0 } v ? NetObjectIds.ActorOf(v.ViewID) : 0;
            var room = network.Client.Room;
            var member = room?.Find(actor);
            // Only a room that is still there can say its member left; offline, the name stays.
            if (room is not null) memberGone = actor > 0 && member is null;
            nickname = member?.Nickname ?? (memberGone ? "" : nickname);
            return nickname;
        }
    }
}
