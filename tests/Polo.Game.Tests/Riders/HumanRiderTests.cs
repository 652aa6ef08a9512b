using System.Numerics;
using Polo.Engine;
using Polo.Engine.Input;
using Polo.Engine.Ui;
using Polo.Game.Profile;
using Polo.Game.Riders;
using Polo.Game.Tests.Support;

namespace Polo.Game.Tests.Riders;

/// <summary>Host, one member and one computer rider; each device steers from its own input.</summary>
public sealed class HumanRiderTests : IDisposable
{
    private readonly MatchWorld match = new();
    private readonly ScriptedInput hostInput = new();
    private readonly ScriptedInput memberInput = new();

    public HumanRiderTests()
    {
        match.Start(members: 1, max: 3, riders: true);
        match.Host.Input.Source = hostInput;
        match.Members[0].Input.Source = memberInput;
        match.World.Step(10);
    }

    public void Dispose() => match.Dispose();

    private static Player[] Riders(Device d) => d.FindObjectsOfType<Player>();

    /// <summary>This device's own human rider.</summary>
    private static Player Own(Device d) => Riders(d).Single(p => !p.AI && p.PV!.IsMine);

    /// <summary>The copy on <paramref name="d"/> of the rider that <paramref name="owner"/> steers.</summary>
    private static Player CopyOf(Device d, Device owner) => Riders(d).Single(p => p.PV!.ViewID == Own(owner).PV!.ViewID);

    private static Button HitButton(Device d) => d.FindObjectOfType<Polo.Game.Match.GameplayManager>()!.hitButton!;

    private static Joystick Stick(Device d) =>
        d.FindObjectOfType<Polo.Game.Match.GameplayManager>()!.moveJoystick!;

    /// <summary>Holds the stick at this angle from straight up (clockwise), at 0.8 of its radius.</summary>
    private void HoldStick(float degrees)
    {
        var rect = Stick(match.Host).rectTransform.GetScreenRect();
        var r = rect.size.X / 2f * 0.8f;
        var a = degrees * Mathf.Deg2Rad;
        hostInput.PressPointer(rect.center + new Vector2(1f, 1f)).NextFrame()
            .MovePointer(rect.center + new Vector2(r * MathF.Sin(a), -r * MathF.Cos(a))).NextFrame();
        match.World.Step(4);
    }

    [Theory]
    [InlineData(30f, AxisOptions.Both, true, true, 0f, 1f, 1f)]
    [InlineData(10f, AxisOptions.Both, true, true, 0f, 0f, 1f)]
    [InlineData(90f, AxisOptions.Both, true, true, 0f, 1f, 0f)]
    [InlineData(200f, AxisOptions.Both, true, true, 0f, 0f, -1f)]
    [InlineData(30f, AxisOptions.Both, false, false, 0f, 0.4f, 0.69282f)]
    [InlineData(30f, AxisOptions.Both, true, false, 0f, 1f, 0.69282f)]
    [InlineData(30f, AxisOptions.HorizontalOnly, true, true, 0f, 1f, 0f)]
    [InlineData(30f, AxisOptions.Both, true, true, 0.9f, 0f, 0f)] // inside the dead zone
    public void The_stick_reaches_only_this_devices_own_human_rider(float degrees, AxisOptions axes, bool snapX, bool snapY, float deadZone, float x, float y)
    {
        var stick = Stick(match.Host);
        stick.AxisOptions = axes;
        stick.SnapX = snapX;
        stick.SnapY = snapY;
        stick.DeadZone = deadZone;

        HoldStick(degrees);

        var run = Own(match.Host).RunAxis;
        Assert.Equal(x, run.X, 4);
        Assert.Equal(y, run.Y, 4);
        Assert.All(Riders(match.Host).Where(p => p != Own(match.Host)), p => Assert.Equal(Vector2.Zero, p.RunAxis));
    }

    [Fact]
    public void Keys_drive_while_the_stick_is_idle_and_the_stick_wins_when_held()
    {
        hostInput.PressKey(Key.W).PressKey(Key.Left).NextFrame();
        match.World.Step(3);
        Assert.Equal(new Vector2(-1f, 1f), Own(match.Host).RunAxis);
        // The knob leans up and left with the keys, at most the stick's reach.
        var knob = Stick(match.Host).handle!.anchoredPosition;
        Assert.True(knob.X < 0 && knob.Y > 0 && MathF.Abs(knob.X + knob.Y) < 0.01f, $"knob at {knob}");

        HoldStick(90f);
        Assert.Equal(0.8f, Own(match.Host).RunAxis.X, 4);
        Assert.Equal(0f, Own(match.Host).RunAxis.Y, 4);
        Assert.True(Stick(match.Host).handle!.anchoredPosition.X > 0, "the knob does not follow the finger");

        hostInput.ReleasePointer().ReleaseKey(Key.W).ReleaseKey(Key.Left).NextFrame();
        match.World.Step(3);
        Assert.Equal(Vector2.Zero, Stick(match.Host).handle!.anchoredPosition);
    }

    [Fact]
    public void A_key_moves_the_rider_in_the_frame_it_is_pressed()
    {
        var rider = Own(match.Host);
        var before = rider.transform.position;
        hostInput.PressKey(Key.W).NextFrame();
        match.Host.Step();
        Assert.True(Vector3.Distance(before, rider.transform.position) > 1e-4f, "the rider waited a frame for the key");
    }

    [Fact]
    public void Only_the_owner_drives_its_rider_and_the_others_follow_it()
    {
        var member = match.Members[0];
        var start = Own(member).transform.position;
        var onHost = CopyOf(match.Host, member);
        onHost.RunAxis = new Vector2(1f, 1f); // never read on a copy that others steer

        memberInput.PressKey(Key.W).NextFrame();
        match.World.Step(90);

        Assert.True(Own(member).moveSpeed > 1f);
        Assert.True(Vector3.Distance(start, Own(member).transform.position) > 2f);
        Assert.Equal(0f, onHost.moveSpeed);
        Assert.Equal(0f, onHost.horseAnimator!.GetFloat("Horizontal"));
        Assert.True(onHost.horseAnimator.GetFloat("Vertical") > 1f); // the gait comes from the owner
        // The host's copy trails the owner's by the stream's delay, never far.
        Assert.InRange(Vector3.Distance(Own(member).transform.position, onHost.transform.position), 0f, 2f);
        Assert.True(Vector3.Distance(start, onHost.transform.position) > 1f);
    }

    [Fact]
    public void The_aim_line_runs_from_the_mallet_head_to_the_ball()
    {
        var own = Own(match.Host);
        var line = own.lineRenderer!;
        var head = own.GetComponentInChildren<MalletHit>()!.transform.position;
        Assert.Equal(head, line.GetPosition(0));
        Assert.Equal(MatchWorld.BallOf(match.Host)!.transform.position, line.GetPosition(1));
    }

    [Fact]
    public void The_F_key_swings_on_every_member_even_while_the_button_is_greyed_out()
    {
        var member = match.Members[0];
        Riders(match.Host).Single(p => p.AI).enabled = false; // no swings but the member's
        memberInput.TapKey(Key.F).NextFrame().Wait(20).TapKey(Key.F).NextFrame();
        match.World.Step(10);
        Assert.True(CopyOf(match.Host, member).riderAnimator!.GetBool("Hit"));
        // Greyed for the player who swings, and only for them.
        Assert.False(HitButton(member).interactable);
        Assert.True(HitButton(match.Host).interactable);
        match.World.Step(20);
        Assert.All(match.All, d => Assert.Equal(2, d.Log.Count("Hit button pressed.")));
        // The mallet head shares the rider's network id and answers no swing; that is no dropped call.
        Assert.All(match.All, d => Assert.DoesNotContain(d.Log.Lines, l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Rebound_keys_and_the_chosen_stick_ride_and_the_old_keys_do_not()
    {
        var bindings = match.Host.Require<ControlBindings>("a test");
        bindings.Bind(GameAction.RideUp, Key.I);
        bindings.Bind(GameAction.RideLeft, Key.J);
        bindings.SetStick(PadStick.Right);

        hostInput.PressKey(Key.I).PressKey(Key.J).NextFrame();
        match.World.Step(3);
        Assert.Equal(new Vector2(-1f, 1f), Own(match.Host).RunAxis);

        hostInput.ReleaseKey(Key.I).ReleaseKey(Key.J).PressKey(Key.W).PressKey(Key.A).NextFrame();
        match.World.Step(3);
        Assert.Equal(Vector2.Zero, Own(match.Host).RunAxis);

        // The arrows ride whatever the ride keys are.
        hostInput.ReleaseKey(Key.W).ReleaseKey(Key.A).PressKey(Key.Up).NextFrame();
        match.World.Step(3);
        Assert.Equal(new Vector2(0f, 1f), Own(match.Host).RunAxis);

        hostInput.ReleaseKey(Key.Up).SetAxis(GamepadAxis.LeftStickX, 1f).NextFrame();
        match.World.Step(3);
        Assert.Equal(Vector2.Zero, Own(match.Host).RunAxis);
        hostInput.SetAxis(GamepadAxis.LeftStickX, 0f).SetAxis(GamepadAxis.RightStickX, 0.9f).NextFrame();
        match.World.Step(3);
        Assert.Equal(new Vector2(0.9f, 0f), Own(match.Host).RunAxis);
    }

    [Fact]
    public void The_rebound_hit_key_and_pad_button_swing_and_F_no_longer_does()
    {
        var member = match.Members[0];
        Riders(match.Host).Single(p => p.AI).enabled = false; // no swings but the member's
        var bindings = member.Require<ControlBindings>("a test");
        bindings.Bind(GameAction.Hit, Key.G);
        bindings.SetPadHit(GamepadButton.East);

        memberInput.TapKey(Key.F).NextFrame().Wait(20).SetButton(GamepadButton.South, true).NextFrame().SetButton(GamepadButton.South, false).NextFrame();
        match.World.Step(40);
        Assert.Equal(0, member.Log.Count("Hit button pressed."));

        memberInput.TapKey(Key.G).NextFrame().Wait(20).SetButton(GamepadButton.East, true).NextFrame().SetButton(GamepadButton.East, false).NextFrame();
        match.World.Step(40);
        Assert.All(match.All, d => Assert.Equal(2, d.Log.Count("Hit button pressed.")));
    }
}
