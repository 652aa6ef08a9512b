using Polo.Net.Transport;

namespace Polo.Bench;

/// <summary>One simulated player of the rooms load, on a manual-mode UDP line the driver's thread polls.</summary>
internal abstract class LoadMember(UdpClientTransport transport)
{
    public UdpClientTransport Transport { get; } = transport;

    /// <summary>Called for every call from another member: operation, and the sender's clock stamp when it carries one.</summary>
    public Action<byte, int?>? CallReceived { get; set; }

    // The host numbers its frames, and each frame's score call must come once and in order: a frame
    // skipped is a call lost, one seen again is a call doubled. Written only by this member's driver thread.
    private int lastFrame = -1;

    public long FramesMissed { get; private set; }

    public long FramesRepeated { get; private set; }

    public long FramesSeen { get; private set; }

    public const int NotStamped = int.MinValue;
    public const int NoStamp = int.MaxValue;

    /// <summary>The kernel's arrival stamp of what this poll read, taken at its first call; set by the driver's thread.</summary>
    public int ArrivalUs { get; set; } = NotStamped;

    protected void Ledger(int frame)
    {
        FramesSeen++;
        if (lastFrame >= 0 && frame <= lastFrame)
            FramesRepeated++;
        else if (lastFrame >= 0 && frame > lastFrame + 1)
            FramesMissed += frame - lastFrame - 1;
        lastFrame = Math.Max(lastFrame, frame);
    }

    public abstract void Connect(string nickname);

    public abstract bool IsConnected { get; }

    /// <summary>Sent the request that makes or enters the room.</summary>
    public abstract void Enter(string room, bool host, int members);

    /// <summary>The host's room exists, so the others may come in.</summary>
    public abstract bool HasEntered { get; }

    /// <summary>In a room with every member: the traffic may start.</summary>
    public abstract bool IsSettled { get; }

    public abstract void SendFrame(int frame, int nowUs, int calls);

    public abstract void Poll();

    /// <summary>Starts again after a line that was lost while setting up.</summary>
    public virtual void Recover()
    {
    }

    /// <summary>A word on where this member stands, for a setup that does not finish.</summary>
    public virtual string Describe() => IsSettled ? "settled" : IsConnected ? "connected" : "connecting";

    // The match controller's two per-frame calls, so the server's protocol checks them as it would a game's.
    public static readonly byte OpScore = Polo.Game.Net.RemoteCalls.Catalogue.IdOf(Polo.Game.Net.RemoteCalls.SendTeamGoals);
    public static readonly byte OpClock = Polo.Game.Net.RemoteCalls.Catalogue.IdOf(Polo.Game.Net.RemoteCalls.SendTime);
    public const int ObjectId = 1;
}
