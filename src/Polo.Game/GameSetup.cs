using Polo.Engine.Replay;
using Polo.Game.Ads;
using Polo.Game.Platform.Lumo;
using Polo.Game.Profile;

namespace Polo.Game;

/// <summary>What the host gives a device as it is made, beside what the game makes itself.</summary>
public sealed class GameSetup
{
    /// <summary>The link to the room service; without one the device gets a link that never connects.</summary>
    public LumoNetwork? Network { get; init; }

    /// <summary>The run's ads; a device made without them shows none.</summary>
    public AdsSetup? Ads { get; init; }

    /// <summary>The crash report of the last run the player was not told of, if any.</summary>
    public CrashNotice? LastCrash { get; init; }

    /// <summary>A recorded match to be watched in the replay scene, if this run plays one.</summary>
    public DrawnHistory? Recording { get; init; }
}
