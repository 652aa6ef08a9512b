using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Rendering;
using Polo.Game.Match;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Riders;

/// <summary>
/// A seat in the match: one per member and one per computer rider. It asks the host for a team,
/// then its owner spawns its rider at a spawn point of that team.
/// </summary>
public class LumoAvatar : TeamMember
{
    public const string PlayerOneTemplate = "LumoPrefab/PlayerOne";
    public const string PlayerTwoTemplate = "LumoPrefab/PlayerTwo";
    public const string ComOneTemplate = "LumoPrefab/ComOne";
    public const string ComTwoTemplate = "LumoPrefab/ComTwo";

    /// <summary>Above the match's overview camera, so the local rider's view is the one shown.</summary>
    public const float RiderCameraDepth = 1f;

    public LumoView? PV { get; set; }

    /// <summary>The rider spawned for this avatar (on the owner's copy).</summary>
    public GameObject? player;

    /// <summary>A computer seat; set by the host on its own copy only.</summary>
    public bool AI { get; set; }

    private LumoNetwork network = null!;

    public override void Awake() => network = Device.Require<LumoNetwork>(this);

    public override void Start()
    {
        PV = GetComponent<LumoView>();
        if (PV is { IsMine: true }) PV.RPC(RemoteCalls.GetTeam, RpcTarget.ToHost);
    }

    /// <summary>On the host: the next team in turn, for this avatar on every member, now and later.</summary>
    [LumoRPC]
    public void RPC_GetTeam()
    {
        if (Device.GetInstance<SpawnManager>() is not { } spawns) return;
        // A member's request can arrive together with its avatar, before this copy has started.
        PV ??= GetComponent<LumoView>();
        // Only the seat's own member asks for its team; anyone else's ask would move it to the other side.
        if (!network.HasService || PV is null || network.CallSender != PV.OwnerActorNr) return;
        teamNumber = spawns.nextPlayersTeam;
        spawns.nextPlayersTeam = spawns.nextPlayersTeam == 1 ? 2 : 1;
        PV?.RPC(RemoteCalls.SendTeam, RpcTarget.ToOthersBuffered, teamNumber);
    }

    [LumoRPC] public void RPC_SendTeam(int whichTeam) => teamNumber = whichTeam;

    public override void Update()
    {
        if (player is not null || teamNumber == 0 || PV is not { IsMine: true }) return;
        if (Device.GetInstance<SpawnManager>() is not { } spawns) return;
        var teamOne = teamNumber == 1;
        var template = teamOne ? (AI ? ComOneTemplate : PlayerOneTemplate) : (AI ? ComTwoTemplate : PlayerTwoTemplate);
        var point = teamOne ? spawns.GetRandomPlayerPosition() : spawns.GetRandomRivalPosition();
        if (point is null) return;
        player = network.Instantiate(template, point.transform.position, point.transform.rotation);
        if (player is null) return;
        if (player.GetComponent<Player>() is { } rider) rider.teamNumber = teamNumber;
        if (AI) return;
        if (player.GetComponentInChildren<Camera>(includeInactive: true) is { } view)
        {
            view.depth = RiderCameraDepth;
            view.enabled = true;
        }
        if (player.GetComponentInChildren<AudioListener>(includeInactive: true) is { } ears) ears.enabled = true;
        if (FindObjectOfType<GameplayManager>() is { } match) match.player = this;
    }
}
