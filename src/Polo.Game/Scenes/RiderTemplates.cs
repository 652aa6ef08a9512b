using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Audio;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Platform.Lumo;
using Polo.Game.Riders;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes;

/// <summary>
/// The avatar and the four rider templates: a horse built from primitives, a rider on it with the
/// mallet in the right hand, a camera behind and above, and the mallet head that hits the ball.
/// Heights are from the ground under the horse (the turf is one ball radius below the origin).
/// </summary>
public static class RiderTemplates
{

    // The horse: body centre height, leg length from hip to hoof.
    private const float BodyHeight = 1.35f;
    private const float HipHeight = 1.15f;
    private const float LegLength = 1.15f;

    // The rider sits on the body; the shoulder carries the arm, the arm the mallet.
    private const float SeatHeight = 0.45f;
    private const float ShoulderHeight = 0.6f;
    private const float ShoulderOut = 0.28f;
    private const float ArmLength = 0.55f;

    /// <summary>Hand to the middle of the mallet head. With the arm hanging the head skims the turf.</summary>
    private const float MalletLength = 1.5f;

    /// <summary>The mallet leans out from the horse's flank so it swings clear of the legs.</summary>
    private const float MalletLeanDegrees = 20f;

    /// <summary>A generous reach: the mallet head counts a touch anywhere in this sphere.</summary>
    public const float MalletHeadReach = 0.8f;

    public const float MetresPerVertical = 2f;

    /// <summary>
    /// The computer riders' turning rate: quick enough that a rider which overshot the ball lines
    /// up again before it is back within reach, instead of circling it for good.
    /// </summary>
    public const float ComputerLookSpeed = 20f;

    // The swing's shape: the mallet comes down through the ball's height just after 0.55 s, when
    // its head starts to count, and a rider that asked for it 2 m from the ball at a canter meets
    // the ball there; the follow-through ends with the swing at 1.5 s.
    private const float SwingWindUpSeconds = 0.45f;
    private const float SwingStrikeSeconds = 0.3f;

    /// <summary>Team 1 swings on the right, team 2 on the left (see <see cref="BuildRider"/>).</summary>
    private const float RightHand = 1f, LeftHand = -1f;

    private static readonly Vector3 CameraOffset = new(0f, 4.2f, -8f);
    private const float CameraPitch = 14f;

    public static void Register(Device device)
    {
        device.Resources.Register(PlayerManager.AvatarTemplate, d => Networked<LumoAvatar>(d, "PlayerAvatar"));
        device.Resources.Register(LumoAvatar.PlayerOneTemplate, d => BuildRider(d, "PlayerOne", 1, Palette.Coat, computer: false, RightHand));
        device.Resources.Register(LumoAvatar.PlayerTwoTemplate, d => BuildRider(d, "PlayerTwo", 2, Palette.Coat, computer: false, LeftHand));
        device.Resources.Register(LumoAvatar.ComOneTemplate, d => BuildRider(d, "ComOne", 1, Palette.GreyCoat, computer: true, RightHand));
        device.Resources.Register(LumoAvatar.ComTwoTemplate, d => BuildRider(d, "ComTwo", 2, Palette.GreyCoat, computer: true, LeftHand));
    }

    /// <summary>
    /// A rider as a look alone, for the scenes around the match: the same horse, rider and mallet
    /// with gait and swing, but no network identity and none of the match's scripts.
    /// </summary>
    public static GameObject BuildFigure(Device d, string name, Color shirt, Color coat)
    {
        var root = new GameObject(d, name);
        root.AddComponent<Animator>();
        var look = BuildLook(d, root.transform, shirt, coat, RightHand);
        var (grip, shaft, binding, band, head) = MalletLooks.Stock();
        look.MalletRenderer.sharedMaterials = [grip, shaft, binding, band, head];
        root.AddComponent<HorseMotion>().metresPerSecondPerVertical = MetresPerVertical;
        return root;
    }

    /// <summary>
    /// A rider template. A computer rider aims a metre to the world's -x side of the ball, so it
    /// passes the ball on its right when riding towards +z (team 1's attack) and on its left when
    /// riding towards -z (team 2's): the mallet hand of each team is the side its attacks meet the ball.
    /// </summary>
    private static GameObject BuildRider(Device d, string name, int team, Color coat, bool computer, float hand)
    {
        var root = new GameObject(d, name);
        root.AddComponent<LumoView>();
        root.AddComponent<Animator>();
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // The barrel only: it rides above the ball, so a ball rolls between the legs instead of
        // being shoved along by every horse that crosses it; only mallets move the ball.
        var horse = root.AddComponent<CapsuleCollider>();
        horse.direction = 2;
        horse.radius = 0.5f;
        horse.height = 2.6f;
        horse.center = new Vector3(0f, BodyHeight, 0.1f);

        var look = BuildLook(d, root.transform, team == 1 ? Palette.Team1 : Palette.Team2, coat, hand);
        BuildMalletHead(d, look.Mallet.transform);

        var player = root.AddComponent<Player>();
        player.rider = look.Figure;
        player.mallet = look.Mallet;
        player.AI = computer;
        if (computer) player.maxLookSpeed = ComputerLookSpeed;
        player.teamPlay = new TeamPlaySettings { halfLength = FieldLayout.HalfLength, halfWidth = FieldLayout.HalfWidth, goalMouth = FieldLayout.GoalMouth };
        player.goalOnePositions = KeeperSpots(d, 1);
        player.goalTwoPositions = KeeperSpots(d, 2);
        // One classic goalkeeper a side: the first computer rider of the side on this device.
        if (computer) player.goalKeeper = !d.Require<RiderRoster>(nameof(RiderTemplates)).Riders.Any(b => b.team == team && b.computer && b.GetComponent<Player>() is { goalKeeper: true });
        player.lengthOfLineRenderer = 2;
        (player.phong2, player.blinn2, player.lambert3, player.blinn3, player.phong1) = MalletLooks.Stock();
        (player.mallet1Material, player.mallet2Material, player.mallet3Material, player.mallet4Material, player.mallet5Material) = MalletLooks.Shop();
        look.MalletRenderer.sharedMaterials = [player.phong2, player.blinn2, player.lambert3, player.blinn3, player.phong1];

        root.AddComponent<CustomJoystickControls>();
        // 8 m/s at the top "Vertical" of 4: the arena's length in ten seconds; the boards turn the horse.
        var motion = root.AddComponent<HorseMotion>();
        motion.metresPerSecondPerVertical = MetresPerVertical;
        motion.groundHalfSize = new Vector2(FieldLayout.HalfWidth - FieldLayout.HorseBoardMargin, FieldLayout.HalfLength - FieldLayout.HorseBoardMargin);
        var stream = root.AddComponent<LumoStateStream>();
        stream.floatParameters.AddRange([Player.VerticalParameter, Player.HorizontalParameter, "Body/Rider:" + Player.SpeedParameter]);
        root.AddComponent<OwnerRootMotion>();
        root.AddComponent<QuickChat>();
        var badge = root.AddComponent<RiderBadge>();
        badge.team = team;
        badge.computer = computer;

        var eye = Child(d, "RiderCamera", root.transform, CameraOffset);
        eye.transform.localEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.enabled = false;
        camera.fieldOfView = 60f;
        camera.backgroundColor = Palette.Sky;
        eye.AddComponent<AudioListener>().enabled = false;
        eye.AddComponent<FollowCamera>();
        return root;
    }

    /// <summary>The match scene's goal positions of one side; none outside the match scene.</summary>
    private static List<GameObject> KeeperSpots(Device d, int team)
    {
        var spots = d.Find(MatchScene.KeeperSpotsName)?.transform;
        var found = new List<GameObject>();
        for (var i = 0; spots?.Find(MatchScene.KeeperSpotName(team, i)) is { } spot; i++) found.Add(spot.gameObject);
        return found;
    }

    /// <summary>The parts of a rider's look that its scripts reach.</summary>
    private readonly record struct RiderLook(GameObject Figure, GameObject Mallet, MeshRenderer MalletRenderer);

    private static RiderLook BuildLook(Device d, Transform root, Color shirt, Color coat, float hand)
    {
        var trunk = BuildHorse(d, root, coat);
        var figure = BuildRiderFigure(d, trunk, shirt, hand, out var arm);
        var (mallet, renderer) = BuildMallet(d, arm, hand);
        return new RiderLook(figure, mallet, renderer);
    }

    /// <summary>Legs on hips that the gait swings, and the trunk ("Body") that bobs with the rider on it.</summary>
    private static Transform BuildHorse(Device d, Transform root, Color coat)
    {
        foreach (var (legName, x, z) in new[] { ("LegFL", -0.25f, 0.75f), ("LegFR", 0.25f, 0.75f), ("LegBL", -0.25f, -0.7f), ("LegBR", 0.25f, -0.7f) })
        {
            var hip = Child(d, legName, root, new Vector3(x, HipHeight, z));
            Shape(d, "Leg", hip.transform, PrimitiveType.Cylinder, new Vector3(0f, -LegLength / 2f, 0f), new Vector3(0.17f, LegLength / 2f, 0.17f), coat);
            Shape(d, "Hoof", hip.transform, PrimitiveType.Cylinder, new Vector3(0f, -LegLength + 0.06f, 0f), new Vector3(0.2f, 0.06f, 0.2f), Palette.Hoof);
        }
        var trunk = Child(d, "Body", root, new Vector3(0f, BodyHeight, 0f));
        var t = trunk.transform;
        Turned(d, "Barrel", t, PrimitiveType.Capsule, Vector3.Zero, new Vector3(0.9f, 1.15f, 0.95f), new Vector3(90f, 0f, 0f), coat);
        Turned(d, "Neck", t, PrimitiveType.Cube, new Vector3(0f, 0.5f, 1.05f), new Vector3(0.3f, 0.9f, 0.4f), new Vector3(35f, 0f, 0f), coat);
        Turned(d, "Head", t, PrimitiveType.Cube, new Vector3(0f, 0.9f, 1.5f), new Vector3(0.28f, 0.3f, 0.65f), new Vector3(25f, 0f, 0f), coat);
        Turned(d, "Mane", t, PrimitiveType.Cube, new Vector3(0f, 0.62f, 0.95f), new Vector3(0.08f, 0.8f, 0.22f), new Vector3(35f, 0f, 0f), Palette.Mane);
        Turned(d, "Tail", t, PrimitiveType.Cube, new Vector3(0f, -0.1f, -1.2f), new Vector3(0.1f, 0.8f, 0.12f), new Vector3(-25f, 0f, 0f), Palette.Mane);
        return t;
    }

    /// <summary>The rider: "Torso" leans with the speed, "Arm" swings the mallet.</summary>
    private static GameObject BuildRiderFigure(Device d, Transform trunk, Color shirt, float hand, out Transform arm)
    {
        var figure = Child(d, "Rider", trunk, new Vector3(0f, SeatHeight, -0.15f));
        figure.AddComponent<Animator>();
        var swing = figure.AddComponent<RiderSwing>();
        swing.windUpSeconds = SwingWindUpSeconds;
        swing.strikeSeconds = SwingStrikeSeconds;
        swing.followThroughSeconds = Player.SwingSeconds - SwingWindUpSeconds - SwingStrikeSeconds;
        var torso = Child(d, "Torso", figure.transform);
        var tt = torso.transform;
        foreach (var side in new[] { -1f, 1f })
            Turned(d, "Thigh", tt, PrimitiveType.Capsule, new Vector3(side * 0.33f, -0.12f, 0.1f), new Vector3(0.18f, 0.3f, 0.18f), new Vector3(70f, 0f, 0f), Palette.Breeches);
        Shape(d, "Chest", tt, PrimitiveType.Capsule, new Vector3(0f, 0.35f, 0f), new Vector3(0.45f, 0.38f, 0.3f), shirt);
        Shape(d, "Face", tt, PrimitiveType.Sphere, new Vector3(0f, 0.92f, 0f), new Vector3(0.28f, 0.3f, 0.28f), Palette.Skin);
        Shape(d, "Helmet", tt, PrimitiveType.Sphere, new Vector3(0f, 1.0f, -0.02f), new Vector3(0.31f, 0.22f, 0.33f), Palette.Helmet);
        var shoulder = Child(d, "Arm", tt, new Vector3(hand * ShoulderOut, ShoulderHeight, 0f));
        Shape(d, "Sleeve", shoulder.transform, PrimitiveType.Capsule, new Vector3(0f, -ArmLength / 2f, 0f), new Vector3(0.13f, ArmLength / 2f, 0.13f), shirt);
        arm = shoulder.transform;
        return figure;
    }

    /// <summary>The mallet in the hand, with five look slots.</summary>
    private static (GameObject Object, MeshRenderer Renderer) BuildMallet(Device d, Transform arm, float hand)
    {
        var mallet = Child(d, "Mallet", arm, new Vector3(0f, -ArmLength, 0f));
        mallet.transform.localEulerAngles = new Vector3(0f, 0f, hand * MalletLeanDegrees);
        var renderer = MeshRenderer.AddTo(mallet, MalletMesh.Value);
        return (mallet, renderer);
    }

    // One mesh for every mallet, shared like the primitives: the renderer uploads it once, and nothing writes to it.
    private static readonly Lazy<Mesh> MalletMesh = new(() =>
    {
        var head = -MalletLength;
        var along = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        return Mesh.Combine("Mallet",
            (PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.06f, 0.1f, 0.06f) * Matrix4x4.CreateTranslation(0f, -0.08f, 0f)),
            (PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.035f, (MalletLength - 0.2f) / 2f, 0.035f) * Matrix4x4.CreateTranslation(0f, -0.1f - (MalletLength - 0.2f) / 2f, 0f)),
            (PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.05f, 0.05f, 0.05f) * Matrix4x4.CreateTranslation(0f, head + 0.12f, 0f)),
            (PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.15f, 0.03f, 0.15f) * along * Matrix4x4.CreateTranslation(0f, head, 0f)),
            (PrimitiveType.Cylinder, Matrix4x4.CreateScale(0.13f, 0.18f, 0.13f) * along * Matrix4x4.CreateTranslation(0f, head, 0f)));
    });

    /// <summary>The mallet head's trigger at the far end of the mallet: what hits the ball.</summary>
    private static void BuildMalletHead(Device d, Transform mallet)
    {
        var tip = Child(d, "MalletHead", mallet, new Vector3(0f, -MalletLength, 0f));
        tip.AddComponent<LumoView>();
        var reach = tip.AddComponent<SphereCollider>();
        reach.isTrigger = true;
        reach.radius = MalletHeadReach;
        reach.enabled = false; // on only in the swing's contact window
        tip.AddComponent<MalletHit>();
    }
}
