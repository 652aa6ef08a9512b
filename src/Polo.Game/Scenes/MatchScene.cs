using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Riders;
using static Polo.Game.Scenes.FieldLayout;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>The match scene: the pitch, the goals, the boundary, the match screen and the managers.</summary>
public static class MatchScene
{
    /// <summary>
    /// Five minutes (300 / 60); MatchScreen copies it into the GameplayManager's maxGameTime.
    /// </summary>
    public const float DefaultMatchSeconds = 300f;

    public static void Build(Device d)
    {
        BuildPitch(d);
        BuildGoal<GoalOne>(d, "GoalOne", -1, Palette.Team1);
        BuildGoal<GoalTwo>(d, "GoalTwo", +1, Palette.Team2);
        BuildBoundary(d);
        var focus = MatchScreen.Build(d);

        var music = new GameObject(d, "BackgroundMusic");
        var tune = music.AddComponent<AudioSource>();
        tune.clip = GameSounds.BackgroundTune();
        tune.loop = true;
        tune.playOnAwake = true;
        tune.volume = 0.5f;

        new GameObject(d, "BallManager").AddComponent<BallManager>();
        new GameObject(d, "PlayerManager").AddComponent<PlayerManager>();
        new GameObject(d, "HorseSpacing").AddComponent<HorseSpacing>();
        BuildSpawns(d);

        var cam = new GameObject(d, "OverviewCamera");
        // From the stands on one side, the whole length of the pitch across the screen.
        cam.transform.position = new Vector3(-HalfWidth - 38, 44, 0);
        cam.transform.LookAt(new Vector3(6, 0, 0));
        var camera = cam.AddComponent<Camera>();
        camera.depth = 0;
        camera.fieldOfView = 55f;
        camera.backgroundColor = Palette.Sky;
        cam.AddComponent<AudioListener>();
        focus.overviewCamera = camera;

        BuildSun(d);
    }

    /// <summary>The match's sun; the recording viewer lights its stage with the same.</summary>
    public static Light BuildSun(Device d)
    {
        var sun = new GameObject(d, "Sun");
        sun.transform.rotation = Quat.Euler(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.intensity = 1f;
        return light;
    }

    private static void BuildPitch(Device d)
    {
        // The flat pieces are layered by their top faces, so that no two share a plane and
        // flicker: surround at Ground - 0.01, stripes at Ground + 0.01, chalk lines at Ground +
        // 0.022, and BuildGoal's mouth strips at Ground + 0.024. A top is the centre height plus
        // half the thickness, for the stripes -0.04 + 0.05. Keep that order when changing a height
        // or thickness.
        var pitch = new GameObject(d, "Pitch");
        // The turf is one thick static slab; its top is the playing surface.
        StaticBox(d, "Turf", pitch.transform, new Vector3(0, Ground - 1f, 0), new Vector3(Width + 60, 2f, Length + 60)).friction = BallFriction;
        Shape(d, "Surround", pitch.transform, PrimitiveType.Cube, new Vector3(0, Ground - 0.06f, 0), new Vector3(Width + 60, 0.1f, Length + 60), Palette.Surround, shadow: false);
        var stripe = Length / Stripes;
        for (var i = 0; i < Stripes; i++)
        {
            // A cube is placed by its centre, hence the half: with 10 stripes on a field 200 long,
            // stripe 0 would lie at -90 and stripe 9 at 90, filling the length without overlap.
            var z = -HalfLength + stripe * (i + 0.5f);
            Shape(d, $"Stripe{i}", pitch.transform, PrimitiveType.Cube, new Vector3(0, Ground - 0.04f, z), new Vector3(Width, 0.1f, stripe), i % 2 == 0 ? Palette.GrassLight : Palette.GrassDark, shadow: false);
        }
        // Chalk: end lines, the centre line and a line a quarter of the way from each end.
        foreach (var z in new[] { -HalfLength, HalfLength, 0f, -HalfLength / 2f, HalfLength / 2f })
            Shape(d, "Line", pitch.transform, PrimitiveType.Cube, new Vector3(0, Ground + 0.012f, z), new Vector3(Width, 0.02f, 0.25f), Palette.Chalk, shadow: false);
        Shape(d, "CentreSpot", pitch.transform, PrimitiveType.Cylinder, new Vector3(0, Ground + 0.013f, 0), new Vector3(1.2f, 0.01f, 1.2f), Palette.Chalk, shadow: false);

        foreach (var side in new[] { -1f, 1f })
        {
            // This x serves the visible board and its trim. The collider has a centre of its own,
            // BoardDepth / 2 outside the side line, which keeps its inner face on the line however
            // deep it is made.
            var x = side * (HalfWidth + BoardThickness / 2f);
            // Deeper than it looks, so a fast ball cannot pass through in one step.
            StaticBox(d, "Board", pitch.transform, new Vector3(side * (HalfWidth + BoardDepth / 2f), BoardColliderCentre, 0), new Vector3(BoardDepth, BoardColliderHeight, Length + 2 * BoardDepth)).bounciness = 0.5f;
            Shape(d, "BoardLook", pitch.transform, PrimitiveType.Cube, new Vector3(x, Ground + BoardHeight / 2f, 0), new Vector3(BoardThickness * 0.4f, BoardHeight, Length), Palette.Board);
            // Raised by half its own 0.06 height, the trim rests on the board's top edge.
            Shape(d, "BoardTrim", pitch.transform, PrimitiveType.Cube, new Vector3(x, Ground + BoardHeight + 0.03f, 0), new Vector3(BoardThickness * 0.45f, 0.06f, Length), Palette.BoardTrim);
        }
        // End boards either side of each goal mouth.
        var inner = GoalMouth / 2f + PostRadius;
        // The run goes from the outer side of the post (inner) to a board's thickness past the
        // side line; below, x is the middle of that run and length its span.
        var outer = HalfWidth + BoardThickness;
        foreach (var end in new[] { -1f, 1f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (inner + outer) / 2f;
                var length = outer - inner;
                StaticBox(d, "EndBoard", pitch.transform, new Vector3(x, BoardColliderCentre, end * (HalfLength + BoardDepth / 2f)), new Vector3(length, BoardColliderHeight, BoardDepth)).bounciness = 0.5f;
                var z = end * (HalfLength + BoardThickness / 2f);
                Shape(d, "BoardLook", pitch.transform, PrimitiveType.Cube, new Vector3(x, Ground + BoardHeight / 2f, z), new Vector3(length, BoardHeight, BoardThickness * 0.4f), Palette.Board);
                Shape(d, "BoardTrim", pitch.transform, PrimitiveType.Cube, new Vector3(x, Ground + BoardHeight + 0.03f, z), new Vector3(length, 0.06f, BoardThickness * 0.45f), Palette.BoardTrim);
            }
        }
    }

    /// <summary>A goal at one end (side -1 is team 1's end): two posts and a scoring volume behind the mouth.</summary>
    private static void BuildGoal<T>(Device d, string name, int side, Color flag) where T : Goal, new()
    {
        var z = side * HalfLength;
        var goal = new GameObject(d, name);
        // The scoring volume begins 0.5 past the end line, and multiplying by side pushes it
        // outward at either end: for side -1 the centre is -HalfLength - 0.5 - GoalDepth / 2.
        // BuildBoundary counts on the same 0.5 when it places the volumes behind the goals, so
        // change both together.
        goal.transform.position = new Vector3(0, 0, z + side * (0.5f + GoalDepth / 2f));
        goal.AddComponent<LumoView>();
        goal.AddComponent<T>();
        var volume = goal.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // The posts are centred on the edges of the mouth, so taking off two radii leaves the
        // clear width between their inner faces.
        volume.size = new Vector3(GoalMouth - 2 * PostRadius, 8f, GoalDepth);

        foreach (var x in new[] { -GoalMouth / 2f, GoalMouth / 2f })
        {
            // The posts have no parent: x and z are field coordinates, not offsets from the goal
            // object, which stands further out.
            var post = Child(d, "Post", null, new Vector3(x, Ground + PostHeight / 2f, z));
            var c = post.AddComponent<CapsuleCollider>();
            c.radius = PostRadius;
            c.height = PostHeight;
            c.bounciness = 0.3f;
            // A cylinder is 2 units tall at scale 1, so half of PostHeight matches the collider.
            // The band below sits three quarters of the way up and is slightly wider than the
            // post, or it would be hidden inside it.
            Shape(d, "PostLook", post.transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(PostRadius * 2, PostHeight / 2f, PostRadius * 2), Palette.PostWhite);
            Shape(d, "Band", post.transform, PrimitiveType.Cylinder, new Vector3(0, PostHeight / 4f, 0), new Vector3(PostRadius * 2.1f, 0.25f, PostRadius * 2.1f), flag);
        }
        Shape(d, "Mouth", null, PrimitiveType.Cube, new Vector3(0, Ground + 0.014f, z), new Vector3(GoalMouth, 0.02f, 0.35f), flag, shadow: false);
    }

    /// <summary>
    /// Out of play: beyond the side boards, past the end lines outside the goal mouths, and behind
    /// the goals. Every volume keeps more than a ball's width from the scoring volumes, so one step
    /// can never touch a goal and the boundary together.
    /// </summary>
    private static void BuildBoundary(Device d)
    {
        // Eight trigger boxes share this one object. It stays at the origin, so their centres can
        // be given in field coordinates.
        var boundary = new GameObject(d, "Boundary");
        boundary.AddComponent<LumoView>();
        boundary.AddComponent<Boundary>();
        const float depth = 20f, height = 30f;
        var clearance = 2 * BallRadius + 0.6f;
        var wingInner = GoalMouth / 2f + clearance;          // the posts stand in this gap
        var wingOuter = HalfWidth + BoardThickness;
        // The scoring volume's far face is at HalfLength + 0.5 + GoalDepth, so the gap behind it
        // is exactly the clearance; with a ball radius of 0.2 that would be 1.0.
        var behind = HalfLength + GoalDepth + 0.5f + clearance;
        foreach (var side in new[] { -1f, 1f })
        {
            Box(side * (wingOuter + depth / 2f), 0, new Vector3(depth, height, Length + 2 * depth));
            foreach (var end in new[] { -1f, 1f })
                Box(side * (wingInner + wingOuter) / 2f, end * (HalfLength + BoardThickness + 0.5f + depth / 2f), new Vector3(wingOuter - wingInner, height, depth));
        }
        // The extra 1 makes each box overlap the wings by 0.5 on either side, leaving no
        // lengthwise slot between them.
        foreach (var end in new[] { -1f, 1f })
            Box(0, end * (behind + depth / 2f), new Vector3(2 * wingInner + 1f, height, depth));

        void Box(float x, float z, Vector3 size)
        {
            var c = boundary.AddComponent<BoxCollider>();
            c.isTrigger = true;
            // With a height of 30 the centre is Ground + 14, so the box reaches from 1 below the
            // turf to 29 above it.
            c.center = new Vector3(x, Ground + height / 2f - 1f, z);
            c.size = size;
        }
    }

    private static void BuildSpawns(Device d)
    {
        var spawns = new GameObject(d, "SpawnManager");
        var manager = spawns.AddComponent<SpawnManager>();
        manager.nextPlayersTeam = 1;
        foreach (var x in SpawnColumns)
        {
            var one = Child(d, "Team1Spawn", spawns.transform, new Vector3(x, Ground, -SpawnLine));
            manager.playerPositions.Add(one);
            var two = Child(d, "Team2Spawn", spawns.transform, new Vector3(x, Ground, SpawnLine));
            two.transform.rotation = Quat.Euler(0, 180, 0);
            manager.rivalPositions.Add(two);
        }
        // Where a classic goalkeeper rides back to, either side of the middle of its mouth.
        var keeper = new GameObject(d, KeeperSpotsName);
        for (var i = 0; i < KeeperSpotColumns.Length; i++)
        {
            Child(d, KeeperSpotName(1, i), keeper.transform, new Vector3(KeeperSpotColumns[i], Ground, -HalfLength + KeeperSpotDepth));
            Child(d, KeeperSpotName(2, i), keeper.transform, new Vector3(KeeperSpotColumns[i], Ground, HalfLength - KeeperSpotDepth));
        }
    }

    public const string KeeperSpotsName = "KeeperSpots";
    private const float KeeperSpotDepth = 4f;
    private static readonly float[] KeeperSpotColumns = [-2.5f, 2.5f];

    public static string KeeperSpotName(int team, int index) => $"Goal{team}Spot{index}";
}
