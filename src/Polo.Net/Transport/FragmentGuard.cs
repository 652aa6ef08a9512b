using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Polo.Net.Transport;

/// <summary>
/// Looks at every datagram before the UDP library does. A fragment of a message with more parts
/// than a message within the size limit can have is dropped, and its sender noted, so an oversized
/// message is refused at its first fragment instead of being put together first. Runs on the
/// library's receive threads: it only reads the header and queues the sender.
/// </summary>
internal sealed class FragmentGuard(int maxFragments) : PacketLayerBase(0)
{
    // The library's packet layout: property in the low five bits of the first byte, the fragment
    // flag in the top bit; a channeled packet's header is four bytes, a fragment's six more, the
    // part count last. A merged datagram is a run of (ushort size, packet).
    private const int PropertyMask = 0x1F;
    private const int FragmentedFlag = 0x80;
    private const int Channeled = 1;
    private const int Merged = 13;
    private const int FragmentsTotalOffset = 8;
    private const int FragmentHeaderEnd = 10;

    public ConcurrentQueue<(NetPeer Peer, int Fragments)> Refused { get; } = new();

    /// <summary>Parts a message of <paramref name="maxMessageBytes"/> has at most, at the smallest packet size.</summary>
    public static int FragmentsFor(int maxMessageBytes) =>
        (maxMessageBytes + FragmentPayload - 1) / FragmentPayload;

    // The library starts every peer at its smallest packet size, 1024 bytes, and may only grow it.
    private const int SmallestMtu = 1024;
    private const int FragmentPayload = SmallestMtu - FragmentHeaderEnd;

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        int fragments = LargestFragmentCount(data.AsSpan(0, Math.Min(length, data.Length)));
        if (fragments <= maxFragments)
            return;
        // Known peers arrive as themselves; a stranger's fragments are dropped by the library anyway.
        if (endPoint is NetPeer peer)
            Refused.Enqueue((peer, fragments));
        length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    internal static int LargestFragmentCount(ReadOnlySpan<byte> datagram)
    {
        if (datagram.IsEmpty)
            return 0;
        if ((datagram[0] & PropertyMask) != Merged)
            return FragmentCount(datagram);
        int largest = 0;
        int at = 1;
        while (at + 2 <= datagram.Length)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(datagram[at..]);
            at += 2;
            if (size == 0 || at + size > datagram.Length)
                break;
            largest = Math.Max(largest, FragmentCount(datagram.Slice(at, size)));
            at += size;
        }
        return largest;
    }

    private static int FragmentCount(ReadOnlySpan<byte> packet) =>
        packet.Length >= FragmentHeaderEnd && (packet[0] & PropertyMask) == Channeled && (packet[0] & FragmentedFlag) != 0
            ? BinaryPrimitives.ReadUInt16LittleEndian(packet[FragmentsTotalOffset..])
            : 0;
}
