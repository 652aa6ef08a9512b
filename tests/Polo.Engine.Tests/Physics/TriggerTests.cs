/*
 * Checks when contact calls begin and end and which scripts hear them, for triggers and for solid
 * colliders. Each test places boxes and a ball, advances the device, then reads the ContactLog on
 * both objects. The cases cover crossing a trigger, colliders switched off before or during
 * contact, a script that throws, and a script that disables the ball from inside its own enter
 * call.
 */
using System.Numerics;
using Polo.Engine.Physics;

namespace Polo.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_trigger_reports_one_begin_per_entry_on_both_sides_and_pushes_nothing()
    {
        using var device = PhysicsScene.NewDevice();
        var goal = PhysicsScene.Box(device, "Goal", Vector3.Zero, new Vector3(1, 3, 3), trigger: true);
        var (ball, body) = PhysicsScene.Ball(device, new Vector3(-3, 0, 0));
        body.velocity = new Vector3(5, 0, 0);

        // The ball starts at x = -3 and overlaps the box while its centre is between about -1 and
        // 1: half the box width plus the radius.
        device.Steps(60); // through and out the other side
        // Without gravity the speed should stay exactly 5; a push from the trigger would change
        // it.
        Assert.Equal(5f, body.velocity.X);
        Assert.Equal(["TriggerEnter:Ball", "TriggerExit:Ball"], goal.Log().Events);
        Assert.Equal(["TriggerEnter:Goal", "TriggerExit:Goal"], ball.GetComponent<ContactLog>()!.Events);

        body.velocity = new Vector3(-5, 0, 0);
        device.Steps(60); // and back again
        // These are totals for both crossings, one enter and one exit each.
        Assert.Equal(2, goal.Log().Count("TriggerEnter"));
        Assert.Equal(2, goal.Log().Count("TriggerExit"));
        Assert.Equal(-5f, body.velocity.X);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_disabled_collider_touches_nothing(bool trigger, bool disableBall)
    {
        using var device = PhysicsScene.NewDevice();
        var wall = PhysicsScene.Box(device, "Wall", Vector3.Zero, new Vector3(1, 3, 3), trigger);
        var (ball, body) = PhysicsScene.Ball(device, new Vector3(-3, 0, 0));
        // The collider goes off before the first step, so no contact has begun and no exit is due
        // either. In the rows with trigger false the wall is solid, and a ball that still met it
        // would lose its speed.
        if (disableBall) ball.GetComponent<SphereCollider>()!.enabled = false;
        else wall.enabled = false;
        body.velocity = new Vector3(5, 0, 0);

        device.Steps(60);

        Assert.Empty(wall.Log().Events);
        Assert.Empty(ball.GetComponent<ContactLog>()!.Events);
        Assert.Equal(5f, body.velocity.X);
        // Contact would end at about x = 1, so 2 lies clearly beyond the wall.
        Assert.True(ball.transform.position.X > 2f);
    }

    public enum Toggle { TriggerCollider, BallCollider, TriggerObject, Ground }

    [Theory]
    [InlineData(Toggle.TriggerCollider, "Trigger")]
    [InlineData(Toggle.BallCollider, "Trigger")]
    [InlineData(Toggle.TriggerObject, "Trigger")]
    [InlineData(Toggle.Ground, "Collision")]
    public void Switching_a_collider_off_mid_contact_ends_it_and_on_again_begins_anew(Toggle toggle, string kind)
    {
        using var device = PhysicsScene.NewDevice();
        var zone = PhysicsScene.Box(device, "Zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        var ground = PhysicsScene.Ground(device);
        // At y = 0.5 the ball touches the ground and is also inside the zone, which reaches from
        // -1.5 to 1.5. Gravity is on only for the ground case, where it presses the ball onto the
        // surface; in the trigger cases the ball just hangs there.
        var (ball, _) = PhysicsScene.Ball(device, new Vector3(0, 0.5f, 0), gravity: toggle == Toggle.Ground);
        var log = ball.GetComponent<ContactLog>()!;
        var watched = toggle == Toggle.Ground ? ground : zone;
        // TriggerObject deactivates the whole game object, scripts included, while the other cases
        // only disable a collider.
        void Switch(bool on)
        {
            switch (toggle)
            {
                case Toggle.TriggerCollider: zone.enabled = on; break;
                case Toggle.BallCollider: ball.GetComponent<SphereCollider>()!.enabled = on; break;
                case Toggle.TriggerObject: zone.gameObject.SetActive(on); break;
                case Toggle.Ground: ground.enabled = on; break;
            }
        }

        device.Steps(10);
        // The ball can be in touch with the zone and the ground at once, so counting by kind keeps
        // the two contacts apart.
        Assert.Equal(1, log.Count(kind + "Enter"));

        Switch(false);
        // The exit has to arrive within a single step of the switch.
        device.Steps(1);
        Assert.Equal(1, log.Count(kind + "Exit"));
        // A switched-off object's own scripts are not live and hear nothing.
        if (toggle != Toggle.TriggerObject) Assert.Equal(1, watched.Log().Count(kind + "Exit"));

        Switch(true);
        device.Steps(3);
        Assert.Equal(2, log.Count(kind + "Enter"));
        // Still one: the renewed contact must not bring a second exit with it.
        Assert.Equal(1, log.Count(kind + "Exit"));
    }

    [Fact]
    public void An_exception_in_a_contact_script_is_logged_and_the_other_scripts_still_hear_of_it()
    {
        using var device = PhysicsScene.NewDevice();
        var goal = PhysicsScene.Box(device, "Goal", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        // The goal now holds ContactLog and Throws side by side. The exception must end up as an
        // error line in the device log instead of leaving Steps, and both ContactLogs must still
        // get their call.
        device.Build(() => goal.gameObject.AddComponent<Throws>());
        var (ball, _) = PhysicsScene.Ball(device, Vector3.Zero);

        device.Steps(2);

        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("goal script failed"));
        Assert.Equal(["TriggerEnter:Ball"], goal.Log().Events);
        Assert.Equal(["TriggerEnter:Goal"], ball.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void A_ball_switched_off_by_the_first_of_two_triggers_it_enters_in_one_step_touches_only_that_one()
    {
        using var device = PhysicsScene.NewDevice();
        var goal = PhysicsScene.Box(device, "Goal", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        // Both triggers surround the ball's position, so both contacts would begin in the same
        // step.
        var boundary = PhysicsScene.Box(device, "Boundary", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        device.Build(() =>
        {
            goal.gameObject.AddComponent<SwitchesTheBallOff>();
            boundary.gameObject.AddComponent<SwitchesTheBallOff>();
            return 0;
        });
        var (ball, _) = PhysicsScene.Ball(device, Vector3.Zero);

        device.Steps(5);

        // Either trigger may be served first, so the test adds the two counts rather than naming
        // one.
        Assert.Equal(1, goal.Log().Count("TriggerEnter") + boundary.Log().Count("TriggerEnter"));
        var log = ball.GetComponent<ContactLog>()!;
        Assert.Equal(1, log.Count("TriggerEnter"));
        Assert.Equal(1, log.Count("TriggerExit")); // the contact it did have ends; the other never began
    }

    private sealed class SwitchesTheBallOff : MonoBehaviour
    {
        /// <summary>
        /// Here other is the ball's collider, disabled while the step is still handing out
        /// contacts; the second trigger's enter must then be dropped.
        /// </summary>
        public override void OnTriggerEnter(Collider other) => other.enabled = false;
    }

    private sealed class Throws : MonoBehaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("goal script failed");
    }
}
