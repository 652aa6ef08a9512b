namespace Polo.Net.Transport;

public enum Delivery : byte
{
    /// <summary>Calls and room events: arrive once, in the order sent.</summary>
    ReliableOrdered,

    /// <summary>State streams: may be lost, never arrive out of order.</summary>
    Sequenced,
}
