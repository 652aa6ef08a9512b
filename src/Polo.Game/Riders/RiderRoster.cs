namespace Polo.Game.Riders;

/// <summary>The riders live on this device, kept as they come and go so the screen need not search the scene each frame.</summary>
public sealed class RiderRoster
{
    private readonly List<RiderBadge> riders = [];

    public IReadOnlyList<RiderBadge> Riders => riders;

    internal void Add(RiderBadge badge)
    {
        if (!riders.Contains(badge)) riders.Add(badge);
    }

    internal void Remove(RiderBadge badge) => riders.Remove(badge);
}
