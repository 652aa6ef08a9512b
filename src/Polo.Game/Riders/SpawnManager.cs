using Polo.Engine;

namespace Polo.Game.Riders;

/// <summary>The spawn points of both teams and which team the next avatar gets.</summary>
public class SpawnManager : MonoBehaviour
{
    /// <summary>The running device's spawn manager; scripts ask their own device (<c>Device.GetInstance&lt;SpawnManager&gt;()</c>).</summary>
    public static SpawnManager? Instance => Device.Current.GetInstance<SpawnManager>();

    public int nextPlayersTeam = 1;
    public List<GameObject> playerPositions = [];
    public List<GameObject> rivalPositions = [];

    private RandomSource random = null!;

    public override void Awake()
    {
        random = Device.Random;
        Device.SetInstance(this);
    }

    /// <summary>A team 1 spawn point at random; null while the team has none.</summary>
    public GameObject? GetRandomPlayerPosition() => Pick(playerPositions);

    /// <summary>A team 2 spawn point at random; null while the team has none.</summary>
    public GameObject? GetRandomRivalPosition() => Pick(rivalPositions);

    public void UpdateTeam() => nextPlayersTeam = nextPlayersTeam == 1 ? 2 : 1;

    private GameObject? Pick(List<GameObject> points) => points.Count == 0 ? null : points[random.Range(0, points.Count)];
}
