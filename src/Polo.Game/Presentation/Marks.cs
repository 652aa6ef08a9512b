using Polo.Engine;
using Polo.Game.Riders;

namespace Polo.Game.Presentation;

/// <summary>What the screen's marks share: switching a mark on and off, and dropping the marks of riders that have gone.</summary>
internal static class Marks
{
    public static void Show(Component? mark, bool on) => mark?.gameObject.SetActive(on);

    /// <summary>Removes and hands back the marks of riders that are gone or are now the local rider.</summary>
    public static void Prune<T>(Dictionary<RiderBadge, T> marks, List<RiderBadge> scratch, GameObject? localRider, Action<T> remove)
    {
        scratch.Clear();
        foreach (var badge in marks.Keys)
        {
            if (!badge.IsAlive() || !badge.isActiveAndEnabled || badge.gameObject == localRider) scratch.Add(badge);
        }
        foreach (var badge in scratch)
        {
            if (marks.Remove(badge, out var mark)) remove(mark);
        }
    }
}
