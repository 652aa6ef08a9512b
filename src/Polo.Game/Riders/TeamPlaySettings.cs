namespace Polo.Game.Riders;

/// <summary>
/// The numbers of team play, apart from the behaviour: the ground it plays on (the rider templates
/// copy it from the field) and how the roles spread over it, in metres and seconds.
/// </summary>
public sealed class TeamPlaySettings
{
    // The ground: team 1 defends the -z end.
    public float halfLength = 40f;
    public float halfWidth = 20f;
    public float goalMouth = 13f;

    /// <summary>Places are kept this far inside the boards.</summary>
    public float boardMargin = 2.5f;

    /// <summary>The keeper's place: this far out from its goal line, on the line to the ball, inside the posts.</summary>
    public float keeperDepth = 3.5f;
    public float keeperPostMargin = 1.5f;

    /// <summary>A keeper standing in its place turns to face upfield only when it is further round than this.</summary>
    public float keeperFacingDegrees = 45f;

    /// <summary>A keeper's place is reached this close: its mallet must be on the ball's path.</summary>
    public float keeperArrived = 0.7f;

    /// <summary>The keeper goes for a ball this close to the middle of its goal line.</summary>
    public float keeperClearRadius = 17f;

    /// <summary>A ball coming at the goal faster than this (metres per second) is waited for in the mouth, on its path.</summary>
    public float keeperWaitsPace = 3f;

    /// <summary>The defender's place: this share of the way from the ball to its goal, within these distances of the ball.</summary>
    public float defenderShare = 0.45f;
    public float defenderNear = 9f;
    public float defenderFar = 22f;

    /// <summary>Places of attackers off the ball: ahead of it, across the field, and behind it.</summary>
    public float supportAhead = 15f;
    public float supportAcross = 14f;
    public float supportBehind = 13f;

    /// <summary>Shots are taken from this close to the middle of the rival goal line; aimed this far inside the posts.</summary>
    public float shotRange = 30f;
    public float shotPostMargin = 2.5f;

    /// <summary>A shot's aim moves this share of the ball's distance from the middle across the mouth, towards the ball's side.</summary>
    public float shotSideShare = 0.25f;

    /// <summary>A pass goes to a team-mate this far away, this much nearer the goal, with no rival this close to it or its line.</summary>
    public float passNear = 8f;
    public float passFar = 28f;
    public float passGain = 8f;
    public float passOpen = 6f;
    public float passLineOpen = 2.5f;

    /// <summary>Each metre of a pass counts against it as this much ground gained: a long pass is a little less sure.</summary>
    public float passLengthCost = 0.3f;

    /// <summary>A pass is aimed this many seconds of the team-mate's riding ahead of it.</summary>
    public float passLead = 0.6f;

    /// <summary>Paces in metres per second: a gallop, the pace of the last metres to a strike, and the pace when there.</summary>
    public float gallop = 8f;
    public float strikePace = 5f;

    /// <summary>A heading error of this many degrees puts the stick all the way over.</summary>
    public float fullTurnDegrees = 25f;

    /// <summary>Past this heading error a turn is ridden at this pace; past the second, at a creep.</summary>
    public float sharpTurnDegrees = 45f;
    public float sharpTurnPace = 3f;
    public float turnOnTheSpotDegrees = 100f;

    /// <summary>The rider steers at a point on the line of its shot this far ahead of where it is.</summary>
    public float lineLookAhead = 6f;

    /// <summary>Gallop on the line until this close behind the ball.</summary>
    public float gallopUntil = 12f;

    /// <summary>Further off the line than this, within this distance behind the ball, is too late to line up: go round again.</summary>
    public float lineUpAcross = 2.5f;
    public float lineUpBehind = 6f;

    /// <summary>Going round: to a point this far behind the ball on the line and this far out to the side.</summary>
    public float roundBehind = 8f;
    public float roundAcross = 3f;

    /// <summary>Riding to a place: this pace, and this much more for each metre still to go, up to a gallop.</summary>
    public float placePace = 1.5f;
    public float placePacePerMetre = 0.8f;

    /// <summary>Off the ball a swing needs the facing at least this far upfield (the share of the facing along the attack); a pressed striker this far.</summary>
    public float upfield = 0.3f;
    public float pressedUpfield = 0.5f;

    /// <summary>Swing when the mallet head will meet the ball this many seconds on, within these distances of it.</summary>
    public float strikeLead = 0.64f;
    public float strikeAlong = 0.9f;
    public float strikeAcross = 0.5f;
    public float reachAcross = 0.9f;

    /// <summary>The facing must be this close to the line of the shot when it swings.</summary>
    public float aimDegrees = 10f;

    /// <summary>A rival this close to the ball presses the striker: any hit upfield will do then.</summary>
    public float pressed = 6f;

    /// <summary>After the ball has lain still this long, a striker takes any hit that does not go into its own goal.</summary>
    public float stuckSeconds = 3f;

    /// <summary>Who goes for the ball is reckoned by the time to a point this far behind it, riding at a gallop and turning at this rate.</summary>
    public float strikeApproach = 3f;
    public float turnDegreesPerSecond = 90f;

    /// <summary>A keeper with nobody to pass to clears this share of the way out to the wing on its side, this far upfield.</summary>
    public float clearanceWide = 0.7f;
    public float clearanceAhead = 25f;

    /// <summary>A striker holds the ball while the next best is this many seconds behind it.</summary>
    public float strikerHold = 0.8f;

    /// <summary>A striker is beaten when a rival is this much nearer the ball, or the ball is this far behind it.</summary>
    public float beatenMargin = 3f;
    public float beatenBehind = 2f;

    /// <summary>A ball behind the striker beats it only this close: further off, it is still on its way round.</summary>
    public float beatenWithin = 15f;

    /// <summary>A place is reached within this distance; the rider then waits facing the ball.</summary>
    public float arrived = 1.5f;
}
