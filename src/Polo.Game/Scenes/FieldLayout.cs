namespace Polo.Game.Scenes;

/// <summary>
/// The pitch, in metres. A hit is force 1100 over one 0.02 s step, so the ball (1 kg) leaves the
/// mallet at 22 m/s, almost twice a galloping horse (about 12 m/s). With a drag of 0.5 per second
/// it glides about 40 m, so from the centre spot two clean hits reach a goal 60 m away: a run
/// needs a couple of hits and some riding after the ball, and a defender can catch it up. A 10 m
/// mouth (a little over a real 7.3 m, since the pitch is shorter) is wide enough to hit at an
/// angle and narrow enough that most long shots miss. Low side boards keep the ball in play;
/// past the end lines and over the boards it is out.
/// </summary>
public static class FieldLayout
{
    public const float Length = 120f;           // along z; team 1 defends the -z end
    public const float Width = 70f;             // along x
    public const float GoalMouth = 10f;
    public const float GoalDepth = 2f;          // the scoring volume starts half a metre past the goal line
    public const float PostHeight = 3.5f;
    public const float PostRadius = 0.2f;
    public const float BoardHeight = 0.6f;
    public const float BoardThickness = 1f;
    public const float BallRadius = 0.3f;
    public const float BallMass = 1f;
    public const float BallDrag = 0.5f;
    public const float BallAngularDrag = 0.5f;
    public const float BallBounce = 0.4f;
    public const float BallFriction = 0.3f;

    /// <summary>The ball is made at the origin, so the turf lies one radius below it.</summary>
    public const float Ground = -BallRadius;

    public const float HalfLength = Length / 2f;
    public const float HalfWidth = Width / 2f;
    public const int Stripes = 12;
    public const float SpawnLine = 20f;         // spawn rows this far from the centre line
}
