using Polo.Net.Protocol;

namespace Polo.Net.Client;

/// <summary>A remote call as it reaches a member: the server has stamped the sender.</summary>
public readonly record struct RpcEvent(int Sender, int ObjectId, byte Op, RpcTarget Target, IReadOnlyList<NetValue> Args);
