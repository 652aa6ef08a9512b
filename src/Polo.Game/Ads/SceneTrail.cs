using Polo.Engine;

namespace Polo.Game.Ads;

/// <summary>Which scene was loaded before the one now running, so the screen flow knows where the player came from.</summary>
public sealed class SceneTrail
{
    public SceneTrail(SceneManager scenes)
    {
        Current = scenes.ActiveSceneIndex;
        scenes.SceneLoaded += index =>
        {
            Previous = Current;
            Current = index;
        };
    }

    public int? Previous { get; private set; }
    public int Current { get; private set; }
}
