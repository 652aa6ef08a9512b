using Polo.Engine;
using Polo.Net.Protocol;

namespace Polo.Game.Platform.Lumo;

/// <summary>
/// The network identity of an object: the same id on every member. Scene objects get theirs from
/// their place in the scene; spawned objects from the spawn. Views inside one spawned template
/// share the template's id and owner.
/// </summary>
public sealed class LumoView : MonoBehaviour
{
    private LumoNetwork network = null!;

    public int ViewID { get; internal set; }

    /// <summary>The network template it was spawned from; null for a scene object.</summary>
    public string? TemplatePath { get; internal set; }

    /// <summary>Placed in the scene data rather than spawned.</summary>
    public bool IsSceneView => Polo.Net.NetObjectIds.IsSceneObject(ViewID);

    /// <summary>
    /// This member owns the object: it spawned it or took it over, or it is a scene object and this
    /// member is host. A departed member's spawns stay theirs, so nobody re-runs their owner's steps.
    /// </summary>
    public bool IsMine => network is { Client: { InRoom: true } c } && ViewID != 0 && c.OwnerOf(ViewID) == c.ActorNumber;

    /// <summary>
    /// This member steers the object: it owns it, or it is host and the owner is away or has left
    /// (the host then runs the owner's steps, so a departed member's rider plays on).
    /// </summary>
    public bool IsSteeredHere => network is { } n && ViewID != 0 && n.Client.IsMine(ViewID);

    public int OwnerActorNr => network is { } n && ViewID != 0 ? n.Client.OwnerOf(ViewID) : 0;

    public override void Awake() => network = Device.Require<LumoNetwork>(this);

    /// <summary>Sends a remote call of a catalogued operation on this object; it runs here too when the target includes this member.</summary>
    public void RPC(string methodName, RpcTarget target) => network.SendRpc(this, methodName, target);

    /// <inheritdoc cref="RPC(string, RpcTarget)"/>
    public void RPC<T1>(string methodName, RpcTarget target, T1 a) => network.SendRpc(this, methodName, target, a);

    /// <inheritdoc cref="RPC(string, RpcTarget)"/>
    public void RPC<T1, T2>(string methodName, RpcTarget target, T1 a, T2 b) => network.SendRpc(this, methodName, target, a, b);

    /// <summary>Any other number of arguments (each an int, float, bool, string or vector).</summary>
    public void RPC(string methodName, RpcTarget target, params object[] args) => network.SendRpc(this, methodName, target, args);

    /// <summary>Granted at once.</summary>
    public void RequestOwnership()
    {
        if (ViewID != 0) network.Client.RequestOwnership(ViewID);
    }

    public override void OnDestroy() => network.Forget(this);
}
