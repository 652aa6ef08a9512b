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
