using System.Numerics;
using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>Where avatars are spawned: one for this member, and on the host one per empty seat.</summary>
public class PlayerManager : MonoBehaviour
{
    public const string AvatarTemplate = "LumoPrefab/PlayerAvatar";

    private LumoNetwork network = null!;
    private Log log = null!;

    public override void Awake()
    {
        network = Device.Require<LumoNetwork>(this);
        log = Device.Log;
    }

    public override void Start()
    {
        if (!network.HasService) return;
        network.Instantiate(AvatarTemplate, transform.position, Quaternion.Identity);
        if (!network.IsMasterClient || network.CurrentRoom is not { } room) return;
        var members = (byte)room.PlayerCount;
        var seats = room.MaxPlayers;
        log.Info("Joined: " + members);
        log.Info("MaxPlayers: " + seats);
        if (members == seats) return;
        // Members still loading count as present; a later joiner brings its own avatar.
        var empty = (byte)(seats - members);
        for (var i = 0; i < empty; i++)
        {
            if (network.Instantiate(AvatarTemplate, transform.position, Quaternion.Identity)?.GetComponent<LumoAvatar>() is { } avatar)
                avatar.AI = true;
        }
    }
}
