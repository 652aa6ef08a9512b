using System.Numerics;
using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Scenes.Kit;
using Polo.Game.Presentation;
using static Polo.Game.Scenes.FieldLayout;

namespace Polo.Game.Scenes;

/// <summary>The network templates of the match.</summary>
public static class MatchTemplates
{
    public static void Register(Device device)
    {
        device.Resources.Register(BallManager.BallAvatarTemplate, d => SceneKit.Networked<BallAvatar>(d, "BallAvatar"));
        device.Resources.Register(BallAvatar.BallTemplate, BuildBall);
    }

    // Every ball shares one shadow mesh; only its material changes.
    private static readonly Lazy<Mesh> BallShadowMesh = new(GroundMarks.SoftDisc);

    private static GameObject BuildBall(Device d)
    {
        var go = new GameObject(d, "Ball") { tag = Ball.BallTag };
        go.AddComponent<LumoView>();
        var body = go.AddComponent<Rigidbody>();
        body.mass = BallMass;
        body.drag = BallDrag;
        body.angularDrag = BallAngularDrag;
        body.maxLinearVelocity = BallMaxSpeed;
        body.interpolate = true;
        body.useGravity = false; // it waits at the centre spot until the first hit
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        sphere.bounciness = BallBounce;
        sphere.friction = BallFriction;
        go.AddComponent<AudioSource>().clip = GameSounds.MalletHit();
        go.AddComponent<Ball>();
        go.AddComponent<LumoStateStream>();
        // The shadow is its own mark on the turf: a resting ball would cast no blob.
        var look = SceneKit.Shape(d, Ball.LookName, go.transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(BallRadius * 2), Palette.BallOrange, shadow: false);
        look.AddComponent<BallLook>().diameter = BallRadius * 2;
        var shadow = SceneKit.Child(d, "BallShadow", go.transform);
        MeshRenderer.AddTo(shadow, BallShadowMesh.Value, new Material(Color.Black, "BallShadow")).castShadows = false;
        var lay = shadow.AddComponent<GroundShadow>();
        lay.groundHeight = Ground;
        lay.diameter = BallRadius * 4;
        lay.restHeight = BallRadius;
        return go;
    }
}
