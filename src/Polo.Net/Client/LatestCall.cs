using Polo.Net.Protocol;

namespace Polo.Net.Client;

/// <summary>A call of which only the latest value goes out, at the next network tick.</summary>
internal readonly record struct LatestCall(int ObjectId, byte Op, RpcTarget Target, NetValue[] Args);
