using Polo.Engine;
using Polo.Engine.Audio;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Match;
using Polo.Game.Platform.Lumo;
using Polo.Game.Scenes.Kit;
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

    private static GameObject BuildBall(Device d)
    {
        var go = new GameObject(d, "Ball") { tag = Ball.BallTag };
        go.AddComponent<LumoView>();
        var body = go.AddComponent<Rigidbody>();
        body.mass = BallMass;
        body.drag = BallDrag;
        body.angularDrag = BallAngularDrag;
        body.useGravity = false; // it waits at the centre spot until the first hit
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        sphere.bounciness = BallBounce;
        sphere.friction = BallFriction;
        go.AddComponent<AudioSource>().clip = GameSounds.MalletHit();
        go.AddComponent<Ball>();
        go.AddComponent<LumoStateStream>();
        var look = SceneKit.Shape(d, "BallLook", go.transform, PrimitiveType.Sphere, System.Numerics.Vector3.Zero, new System.Numerics.Vector3(BallRadius * 2), Palette.BallWhite);
        look.GetComponent<MeshRenderer>()!.castShadows = true;
        return go;
    }
}
