using System.Numerics;
using Polo.Engine;
using Polo.Engine.Animation;
using Polo.Engine.Rendering;
using Polo.Game.Art;
using Polo.Game.Riders;
using Polo.Game.Scenes.Kit;
using static Polo.Game.Scenes.Kit.SceneKit;

namespace Polo.Game.Scenes.Showcase;

/// <summary>Twelve riders on a field under one camera: the load of a full match, for frame rates.</summary>
public static class BenchScene
{
    public const int Riders = 12;

    public static void Build(Device d)
    {
        SceneKit.Camera(d, new Vector3(0, 16, -30), new Vector3(0, 0, 2), Palette.Sky);
        Sun(d);
        Lawn(d, 60, 90, 12);
        for (var i = 0; i < Riders; i++)
        {
            var rider = RiderTemplates.BuildFigure(d, $"Rider{i + 1}", i % 2 == 0 ? Palette.Team1 : Palette.Team2, Palette.Coat);
            var circle = rider.AddComponent<Circler>();
            circle.radius = 6f + (i % 3) * 5f;
            circle.angle = i * 360f / Riders;
            circle.degreesPerSecond = i % 2 == 0 ? 18f : -14f;
            // The circle moves the rider; the horse only gallops at the matching pace.
            var motion = rider.GetComponent<HorseMotion>()!;
            motion.applyRootMotion = false;
            motion.Intent = new HorseIntent(circle.Speed / RiderTemplates.MetresPerVertical, 0f);
        }
        var ball = Shape(d, "Ball", null, PrimitiveType.Sphere, new Vector3(1.5f, 0.8f, 2f), new Vector3(0.4f), Palette.BallWhite);
        var roll = ball.AddComponent<Circler>();
        roll.centre = ball.transform.position;
        roll.radius = 2f;
    }
}
