namespace Polo.Net.Protocol;

/// <summary>Who a remote call runs on; the buffered ones are also kept for members who join later.</summary>
public enum RpcTarget : byte
{
    ToAll = 0,
    ToOthers = 1,
    ToHost = 2,
    ToAllBuffered = 3,
    ToOthersBuffered = 4,
}

public static class RpcTargetExtensions
{
    public static bool IsBuffered(this RpcTarget target) =>
        target is RpcTarget.ToAllBuffered or RpcTarget.ToOthersBuffered;

    public static bool IncludesSender(this RpcTarget target) =>
        target is RpcTarget.ToAll or RpcTarget.ToAllBuffered;

    public static bool IsDefined(this RpcTarget target) => target <= RpcTarget.ToOthersBuffered;
}
