using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Polo.Net.Protocol;

/// <summary>
/// What the relay needs of a call or state packet, read and checked in place: the packet is
/// checked as strictly as the full decoder would (same bounds, same refusals, no trailing bytes),
/// but nothing is made of it, so relaying it allocates nothing.
/// </summary>
internal readonly record struct RelayHeader(MessageKind Kind, int ObjectId, byte Op, RpcTarget Target)
{
    public const int SenderOffset = 1;
    public const int ObjectIdOffset = 5;
    public const int OpOffset = 9;
    public const int TargetOffset = 10;

    /// <summary>True for a well-formed call or state packet; anything else is left to the full decoder.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, NetLimits limits, out RelayHeader header)
    {
        header = default;
        if (data.Length < 11 || data.Length > limits.MaxMessageBytes)
            return false;
        int objectId = BinaryPrimitives.ReadInt32LittleEndian(data[ObjectIdOffset..]);
        switch ((MessageKind)data[0])
        {
            case MessageKind.State:
            {
                int length = BinaryPrimitives.ReadUInt16LittleEndian(data[9..]);
                if (length > limits.MaxStatePayload || data.Length != 11 + length)
                    return false;
                header = new RelayHeader(MessageKind.State, objectId, 0, default);
                return true;
            }
            case MessageKind.Rpc:
            {
                var target = (RpcTarget)data[TargetOffset];
                if (!target.IsDefined() || data.Length < 12 || data[11] > limits.MaxArgs || !ArgsFit(data[12..], data[11], limits.MaxTextArgLength))
                    return false;
                header = new RelayHeader(MessageKind.Rpc, objectId, data[OpOffset], target);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>Whether a call that <see cref="TryRead"/> took has arguments of these kinds, in order (null: any).</summary>
    public static bool ArgsAre(ReadOnlySpan<byte> call, IReadOnlyList<NetValueKind>? kinds)
    {
        if (kinds is null)
            return true;
        int count = call[11];
        if (count != kinds.Count)
            return false;
        int at = 12;
        for (int i = 0; i < count; i++)
        {
            var kind = (NetValueKind)call[at++];
            if (kind != kinds[i])
                return false;
            at += kind switch
            {
                NetValueKind.Int or NetValueKind.Float => 4,
                NetValueKind.Bool => 1,
                NetValueKind.Vector => 12,
                _ => 2 + BinaryPrimitives.ReadUInt16LittleEndian(call[at..]),
            };
        }
        return true;
    }

    // The arguments fill the rest of the packet exactly.
    private static bool ArgsFit(ReadOnlySpan<byte> args, int count, int maxTextChars)
    {
        int at = 0;
        for (int i = 0; i < count; i++)
        {
            if (at >= args.Length)
                return false;
            int size = (NetValueKind)args[at++] switch
            {
                NetValueKind.Int or NetValueKind.Float => 4,
                NetValueKind.Bool => at < args.Length && args[at] <= 1 ? 1 : -1,
                NetValueKind.Vector => 12,
                NetValueKind.Text => TextSize(args[at..], maxTextChars),
                _ => -1,
            };
            if (size < 0 || at + size > args.Length)
                return false;
            at += size;
        }
        return at == args.Length;
    }

    private static int TextSize(ReadOnlySpan<byte> text, int maxChars)
    {
        if (text.Length < 2)
            return -1;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(text);
        if (count > maxChars * 4 || 2 + count > text.Length)
            return -1;
        var bytes = text.Slice(2, count);
        return Utf8.IsValid(bytes) && Encoding.UTF8.GetCharCount(bytes) <= maxChars ? 2 + count : -1;
    }
}
