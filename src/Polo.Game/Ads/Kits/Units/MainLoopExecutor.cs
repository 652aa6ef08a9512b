using Polo.Engine;

namespace Polo.Game.Ads.Kits.Units;

/// <summary>Hands work from the kit's own threads to the game's frame loop.</summary>
public sealed class MainLoopExecutor(Device device)
{
    /// <summary>Safe from any thread; the work runs early in the next frame.</summary>
    public void Post(Action work) => device.Post(work);
}
