using System.Numerics;
using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>Where avatars are spawned: one for this member, and on the host one per empty seat.</summary>
public class PlayerManager : MonoBehaviour
{
    public const string AvatarTemplate = "LumoPrefab/PlayerAvatar";

    public override void Start()
    {
        Lumo.Instantiate(AvatarTemplate, transform.position, Quaternion.Identity);
        if (!Lumo.IsMasterClient || Lumo.CurrentRoom is not { } room) return;
        var members = (byte)room.PlayerCount;
        var seats = room.MaxPlayers;
        Debug.Log("Joined: " + members);
        Debug.Log("MaxPlayers: " + seats);
        if (members == seats) return;
        // Members still loading count as present; a later joiner brings its own avatar.
        var empty = (byte)(seats - members);
        for (var i = 0; i < empty; i++)
        {
            if (Lumo.Instantiate(AvatarTemplate, transform.position, Quaternion.Identity)?.GetComponent<LumoAvatar>() is { } avatar)
                avatar.AI = true;
        }
    }
}
