using Polo.Engine;

namespace Polo.Game.Riders;

/// <summary>The spawn points of both teams and which team the next avatar gets.</summary>
public class SpawnManager : MonoBehaviour
{
    public static SpawnManager? Instance
    {
        get => Device.Current.GetInstance<SpawnManager>();
        private set => Device.Current.SetInstance(value);
    }

    public int nextPlayersTeam = 1;
    public List<GameObject> playerPositions = [];
    public List<GameObject> rivalPositions = [];

    public override void Awake() => Instance = this;
}

/// <summary>Where avatars are spawned.</summary>
public class PlayerManager : MonoBehaviour;
