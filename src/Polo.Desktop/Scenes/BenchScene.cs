/*
 * Builds a fixed load for measuring frame rates: camera, sun, striped field, then riders and a
 * ball that each get a Circler with its own settings. Nothing here is random, so runs stay
 * comparable.
 */
using System.Numerics;
using Polo.Engine;
using Polo.Engine.Rendering;

namespace Polo.Desktop.Scenes;

/// <summary>Twelve riders on a field under one camera: the load of a full match, for frame rates.</summary>
internal static class BenchScene
{
    public const int Riders = 12;
    private static readonly Color TeamOne = new(0.85f, 0.2f, 0.2f);
    private static readonly Color TeamTwo = new(0.2f, 0.35f, 0.85f);

    public static void Build(Device device)
    {
        SceneKit.Camera(device, new Vector3(0, 16, -30), new Vector3(0, 0, 2), new Color(0.55f, 0.75f, 0.95f));
        SceneKit.Sun(device);
        SceneKit.Field(device, 60, 90, 12);
        for (var i = 0; i < Riders; i++)
        {
            var team = i % 2 == 0 ? TeamOne : TeamTwo;
            var rider = RiderFigure.Build(device, $"Rider{i + 1}", Vector3.Zero, 0, team);
            var circle = rider.AddComponent<Circler>();
            // Radii cycle through 6, 11 and 16 while start angles step by 30 degrees; rider index
            // 4 gets radius 11 at 120. Even indices are team one with a positive speed, odd ones
            // team two with a negative speed.
            circle.radius = 6f + (i % 3) * 5f;
            circle.angle = i * 360f / Riders;
            circle.degreesPerSecond = i % 2 == 0 ? 18f : -14f;
        }
        var ball = SceneKit.Primitive(device, "Ball", PrimitiveType.Sphere, Color.White, null, new Vector3(1.5f, 0.8f, 2f), new Vector3(0.4f));
        var roll = ball.AddComponent<Circler>();
        roll.centre = ball.transform.position;
        roll.radius = 2f;
    }
}
