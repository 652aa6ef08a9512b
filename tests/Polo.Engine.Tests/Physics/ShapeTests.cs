/*
 * Checks how collider shapes settle and rebound on the ground by running steps and reading
 * heights. One theory drops a body with each shape from y = 3 and compares where its origin ends
 * up; the other test follows a ball step by step and keeps its highest point after the first
 * impact.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

public class ShapeTests
{
    public enum Shape { Sphere, ScaledSphere, OffsetSphere, TallBox, StandingCapsule, LyingCapsule, ChildSphere }

    /// <summary>
    /// The expected height is the distance from the shape's lowest point up to the object's origin.
    /// The offset sphere has its bottom exactly at the origin, hence 0; the child sphere reaches
    /// 0.5 - 0.25 = 0.25 below it.
    /// </summary>
    [Theory]
    [InlineData(Shape.Sphere, 0.5f)]
    [InlineData(Shape.ScaledSphere, 0.25f)]    // radius 0.5 on an object scaled by 0.5
    [InlineData(Shape.OffsetSphere, 0f)]       // centre 0.5 above the object's origin
    [InlineData(Shape.TallBox, 1f)]            // size 1 x 2 x 1
    [InlineData(Shape.StandingCapsule, 1f)]    // height 2 along y
    [InlineData(Shape.LyingCapsule, 0.5f)]     // height 2 along z
    [InlineData(Shape.ChildSphere, 0.25f)]     // on a child 0.25 above a body without a collider of its own
    public void A_dropped_body_comes_to_rest_on_the_ground_at_its_shape_height(Shape shape, float restHeight)
    {
        using var device = PhysicsScene.NewDevice();
        PhysicsScene.Ground(device);
        var go = device.Build(() =>
        {
            var go = new GameObject(device, "Dropped");
            go.transform.position = new Vector3(0, 3, 0);
            var body = go.AddComponent<Rigidbody>();
            // Strong angular drag damps spin or rocking picked up on landing, which helps the
            // speed fall under the 0.05 checked at the end.
            body.angularDrag = 5f;
            switch (shape)
            {
                case Shape.Sphere: go.AddComponent<SphereCollider>(); break;
                case Shape.ScaledSphere:
                    go.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                    go.AddComponent<SphereCollider>();
                    break;
                case Shape.OffsetSphere: go.AddComponent<SphereCollider>().center = new Vector3(0, 0.5f, 0); break;
                case Shape.TallBox: go.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1); break;
                case Shape.StandingCapsule: go.AddComponent<CapsuleCollider>(); break;
                case Shape.LyingCapsule: go.AddComponent<CapsuleCollider>().direction = 2; break;
                case Shape.ChildSphere:
                    var child = new GameObject(device, "Part");
                    // The collider sits on the child and the Rigidbody on the parent, so this case
                    // holds only if the body also takes its shape from child objects.
                    child.transform.SetParent(go.transform, worldPositionStays: false);
                    child.transform.localPosition = new Vector3(0, 0.25f, 0);
                    child.AddComponent<SphereCollider>();
                    break;
            }
            return go;
        });

        device.Steps(150);

        Assert.Equal(restHeight, go.transform.position.Y, 1);
        Assert.InRange(go.GetComponent<Rigidbody>()!.velocity.Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_bouncy_ball_bounces_and_a_dead_one_does_not()
    {
        float HighestAfterFirstImpact(float bounciness)
        {
            using var device = PhysicsScene.NewDevice();
            PhysicsScene.Ground(device);
            var (ball, _) = PhysicsScene.Ball(device, new Vector3(0, 3, 0), gravity: true);
            ball.GetComponent<SphereCollider>()!.bounciness = bounciness;
            var fell = false;
            var highest = 0f;
            for (var i = 0; i < 150; i++)
            {
                // Advancing one step at a time samples the height after each step, so the peak of
                // the bounce is not missed.
                device.Steps(1);
                var y = ball.transform.position.Y;
                // The ball's radius is 0.5, so a centre below 0.6 is within 0.1 of touching the
                // ground. Until then heights are ignored; otherwise the drop height of about 3
                // would count as the peak.
                if (y < 0.6f) fell = true;
                if (fell) highest = MathF.Max(highest, y);
            }
            return highest;
        }

        // The resting centre is at 0.5, so the bouncy ball must rise more than 0.7 above it and
        // the dead one less than 0.2.
        Assert.True(HighestAfterFirstImpact(0.8f) > 1.2f);
        Assert.True(HighestAfterFirstImpact(0f) < 0.7f);
    }
}
