namespace Polo.Game.Scenes;

/// <summary>
/// The ground, in metres: an arena of 80 by 40 with boards all round and a goal in each end. A hit
/// is force 1100 over one 0.02 s step, so the ball (1 kg) leaves the mallet at 22 m/s, almost three
/// times a galloping horse (8 m/s); with a drag of 0.5 per second it glides about 40 m, half the
/// arena. The end boards keep a missed shot in play, so the attack that drove it there goes on
/// instead of the ball going back to the centre; a 13 m mouth is a third of the end, wide enough
/// that riders who block one another still score. Past the boards (a ball that jumps them) it is
/// out. These numbers were tuned with the bench's all-computer matches (bench/Polo.Bench, "match"),
/// with the riders keeping a body's distance from each other: about four goals a match, a touch
/// every few seconds.
/// </summary>
public static class FieldLayout
{
    public const float Length = 80f;            // along z; team 1 defends the -z end
    public const float Width = 40f;             // along x
    public const float GoalMouth = 13f;
    public const float GoalDepth = 2f;          // the scoring volume starts half a metre past the goal line
    public const float PostHeight = 3.5f;
    public const float PostRadius = 0.2f;
    public const float BoardHeight = 0.6f;
    public const float BoardThickness = 1f;

    /// <summary>
    /// The boards' colliders reach deeper and higher than they look, so a fast ball cannot pass
    /// through one in a step, and a ball pressed into one leaves by its face rather than through the turf.
    /// </summary>
    public const float BoardDepth = 4f;
    public const float BoardColliderHeight = 3f;
    public const float BoardColliderCentre = Ground + BoardColliderHeight / 2f - 1f;

    public const float BallRadius = 0.3f;
    public const float BallMass = 1f;
    public const float BallDrag = 0.5f;
    public const float BallAngularDrag = 0.5f;
    public const float BallBounce = 0.4f;
    public const float BallFriction = 0.3f;

    /// <summary>Two hits in the same moment add up; past this the ball would go through a board.</summary>
    public const float BallMaxSpeed = 26f;

    /// <summary>The ball is made at the origin, so the turf lies one radius below it.</summary>
    public const float Ground = -BallRadius;

    public const float HalfLength = Length / 2f;
    public const float HalfWidth = Width / 2f;
    public const int Stripes = 10;

    /// <summary>Spawn rows this far from the centre line, and the riders' places in a row.</summary>
    public const float SpawnLine = 20f;
    public static readonly float[] SpawnColumns = [-6f, -2f, 2f, 6f];

    /// <summary>
    /// How close a horse's centre comes to a board: its body leans over the low board, so a mallet
    /// reaches a ball lying against it.
    /// </summary>
    public const float HorseBoardMargin = 0.35f;
}
