/*
 * Checks what a kinematic object does to a ball when only its transform is written. Rider builds
 * it with one box, solid or trigger, on itself or on its child Head, and the tests then move it in
 * small moves, in one long frame or in a single jump. ContactLog on the objects records which
 * contacts each one was told of.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

public class KinematicTests
{
    /// <summary>A rider: a kinematic body moved only by setting its transform, with a child "Head".</summary>
    private static (GameObject Rider, GameObject Head) Rider(Device device, Vector3 at, bool colliderOnChild, bool headTrigger, bool withBody = true)
    {
        return device.Build(() =>
        {
            var rider = new GameObject(device, "Rider") { tag = "Player" };
            rider.transform.position = at;
            if (withBody) rider.AddComponent<Rigidbody>().isKinematic = true;
            rider.AddComponent<ContactLog>();
            var head = new GameObject(device, "Head") { tag = "Mallet" };
            head.transform.SetParent(rider.transform, worldPositionStays: false);
            // Head sits 1 ahead, so a box on it has its front face 1.5 ahead of the rider, against
            // 0.5 for a box on the rider itself.
            head.transform.localPosition = new Vector3(0, 0, 1);
            head.AddComponent<ContactLog>();
            // Only one of the two gets the collider. The ball's log names the tag of the object
            // that holds it, Mallet or Player, not that of the body.
            var box = (colliderOnChild ? head : rider).AddComponent<BoxCollider>();
            box.size = new Vector3(1, 1, 1);
            box.isTrigger = headTrigger;
            return (rider, head);
        });
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)] // a plain transform with a collider and no body
    public void A_kinematic_body_moved_by_its_transform_pushes_a_resting_ball(bool colliderOnChild, bool withBody)
    {
        using var device = PhysicsScene.NewDevice();
        PhysicsScene.Ground(device);
        var (ball, body) = PhysicsScene.Ball(device, new Vector3(0, 0.5f, 3), gravity: true);
        var (rider, _) = Rider(device, new Vector3(0, 0.5f, -1), colliderOnChild, headTrigger: false, withBody);
        device.Steps(10);
        // The ball must rest where it was put before the rider moves, so that later motion can
        // only come from the push.
        Assert.Equal(3f, ball.transform.position.Z, 3);

        // 60 moves of 0.1 take the rider from z = -1 to 5, past the ball's place at 3.
        for (var i = 0; i < 60; i++)
        {
            rider.transform.position += new Vector3(0, 0, 0.1f); // 6 m/s at 60 frames a second
            device.Step();
        }

        Assert.True(body.velocity.Z > 3f, $"ball velocity {body.velocity}");
        // The limits are 0.4 beyond the front face, at 0.5 or 1.5, so the ball must have stayed
        // ahead and not been passed through.
        Assert.True(ball.transform.position.Z > rider.transform.position.Z + (colliderOnChild ? 1.9f : 0.9f));
        // The transform drives a kinematic body; the world never moves it back.
        Assert.Equal(5f, rider.transform.position.Z, 3);
        Assert.Contains(colliderOnChild ? "CollisionEnter:Mallet" : "CollisionEnter:Player", ball.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_kinematic_rider_follows_it_and_reports_to_both_objects()
    {
        using var device = PhysicsScene.NewDevice();
        var (ball, body) = PhysicsScene.Ball(device, new Vector3(0, 0, 4));
        var (rider, head) = Rider(device, Vector3.Zero, colliderOnChild: true, headTrigger: true);
        device.Steps(5);
        // Head's box reaches only to z = 1.5 and the ball is at 4, so nothing touches yet.
        Assert.Empty(ball.GetComponent<ContactLog>()!.Events);

        // 30 moves of 0.1 bring Head to z = 4, right onto the ball. The overlap begins once and
        // does not end, so each log holds a single enter event.
        for (var i = 0; i < 30; i++)
        {
            rider.transform.position += new Vector3(0, 0, 0.1f);
            device.Step();
        }

        Assert.Equal(["TriggerEnter:Ball"], head.GetComponent<ContactLog>()!.Events);
        // The rider has no collider of its own and hears of the contact because its body owns
        // Head's.
        Assert.Equal(["TriggerEnter:Ball"], rider.GetComponent<ContactLog>()!.Events);
        Assert.Equal(["TriggerEnter:Mallet"], ball.GetComponent<ContactLog>()!.Events);
        // A trigger reports the overlap but does not push.
        Assert.Equal(Vector3.Zero, body.velocity);
        // Head has no body, so its collider belongs to the one on its parent.
        Assert.Same(rider.GetComponent<Rigidbody>(), head.GetComponent<Collider>()!.attachedRigidbody);
    }

    /// <summary>
    /// With steps of 0.02 s, a frame of 0.04 s holds 2 of them and one of 0.1 s holds 5.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 2)]
    [InlineData(0.1f, 5)]
    public void A_move_made_in_a_long_frame_is_spread_over_all_its_steps(float frameTime, int steps)
    {
        using var device = PhysicsScene.NewDevice();
        var (_, body) = PhysicsScene.Ball(device, new Vector3(0, 0, 0.6f));
        var (rider, _) = Rider(device, new Vector3(0, 0, -0.5f), colliderOnChild: false, headTrigger: false);
        device.Steps(2);

        // At 0.2 a step the long frame moves the rider 1 m. Spread out, that is 0.2 / 0.02 = 10
        // m/s in each step.
        rider.transform.position += new Vector3(0, 0, 0.2f * steps); // 10 m/s whatever the frame
        device.Step(frameTime);

        // A push at 10 m/s, not the whole move in the frame's first step (50 m/s for the long frame).
        Assert.InRange(body.velocity.Z, 5f, 25f);
        // However the move was divided, the transform ends where it was set, at 0.5 for the long
        // frame.
        Assert.Equal(-0.5f + 0.2f * steps, rider.transform.position.Z, 4);
    }

    [Fact]
    public void A_long_jump_of_a_kinematic_body_is_a_teleport_and_flings_nothing()
    {
        using var device = PhysicsScene.NewDevice();
        var (_, body) = PhysicsScene.Ball(device, new Vector3(0, 0, 10));
        var (rider, _) = Rider(device, Vector3.Zero, colliderOnChild: false, headTrigger: false);
        device.Steps(2);

        // Taken as motion, 20 m within one step would mean 1000 m/s. The jump must instead place
        // the body at its goal without sweeping the space between, so the ball at 10 keeps a
        // velocity of exactly zero.
        rider.transform.position = new Vector3(0, 0, 20); // straight through the ball's place
        device.Steps(5);

        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(20f, rider.transform.position.Z);
    }
}
