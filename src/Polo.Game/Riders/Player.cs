using System.Numerics;
using Polo.Engine;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;

namespace Polo.Game.Riders;

/// <summary>The script on every rider, human or computer.</summary>
public class Player : MonoBehaviour
{
    public int teamNumber;
    public bool AI;
    public Vector2 RunAxis;
    public GameObject? ball;
    public LumoView? PV;

    public override void Start() => PV = GetComponent<LumoView>();

    /// <summary>Finds the live ball when the kept reference is gone; false while there is none yet.</summary>
    public bool GetBall()
    {
        if (ball.IsAlive()) return true;
        ball = FindObjectOfType<Ball>()?.gameObject;
        return ball is not null;
    }
}
