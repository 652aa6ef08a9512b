/*
 * Shares a seat's taken flag: Taken, acting only on the owner's copy, sends a remote call to all,
 * and its handler sets the flag on each receiving copy.
 */
using Polo.Engine;
using Polo.Game.Net;
using Polo.Game.Platform.Lumo;
using Polo.Net.Protocol;

namespace Polo.Game.Riders;

/// <summary>A seat marker whose taken flag every member shares.</summary>
public class SeatDescription : MonoBehaviour
{
    public LumoView? PV { get; set; }
    public bool isSeatTaken;

    public override void Start() => PV = GetComponent<LumoView>();

    public void Taken()
    {
        if (PV is { IsMine: true }) PV.RPC(RemoteCalls.SeatTaken, RpcTarget.ToAll);
    }

    [LumoRPC] public void RPC_SeatTaken() => isSeatTaken = true;
}
