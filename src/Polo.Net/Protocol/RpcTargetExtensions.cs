/*
 * Tells how a target is delivered and whether a raw byte names one.
 */
namespace Polo.Net.Protocol;

public static class RpcTargetExtensions
{
    public static bool IsBuffered(this RpcTarget target) =>
        target is RpcTarget.ToAllBuffered or RpcTarget.ToOthersBuffered;

    public static bool IncludesSender(this RpcTarget target) =>
        target is RpcTarget.ToAll or RpcTarget.ToAllBuffered;

    /// <summary>
    /// Enough because the byte-backed values run from 0 to 4 without gaps.
    /// </summary>
    public static bool IsDefined(this RpcTarget target) => target <= RpcTarget.ToOthersBuffered;
}
