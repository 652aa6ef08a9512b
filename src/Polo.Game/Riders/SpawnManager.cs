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

    /// <summary>A team 1 spawn point at random; null while the team has none.</summary>
    public GameObject? GetRandomPlayerPosition() => Pick(playerPositions);

    /// <summary>A team 2 spawn point at random; null while the team has none.</summary>
    public GameObject? GetRandomRivalPosition() => Pick(rivalPositions);

    public void UpdateTeam() => nextPlayersTeam = nextPlayersTeam == 1 ? 2 : 1;

    private static GameObject? Pick(List<GameObject> points) => points.Count == 0 ? null : points[Rng.Range(0, points.Count)];
}
