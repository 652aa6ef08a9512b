using Polo.Engine;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>A seat in the match: one per member and one per computer rider.</summary>
public class LumoAvatar : MonoBehaviour
{
    public LumoView? PV;

    /// <summary>The rider spawned for this avatar (on the owner's copy).</summary>
    public GameObject? player;

    /// <summary>0 until the host has handed out a team; then 1 or 2.</summary>
    public int teamNumber;

    public bool AI;

    public override void Start() => PV = GetComponent<LumoView>();
}
