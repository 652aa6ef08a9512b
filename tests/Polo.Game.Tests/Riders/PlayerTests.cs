using System.Numerics;
using Polo.Engine.Physics;
using Polo.Engine.Rendering;
using Polo.Game.Profile;
using Polo.Game.Riders;

namespace Polo.Game.Tests.Riders;

public sealed class PlayerTests : IDisposable
{
    private readonly RiderFixture bench = new();

    public void Dispose() => bench.Dispose();

    // Start speeds, stick, frame time -> speeds after one step and what the animations get.
    [Theory]
    [InlineData(2f, 3f, 1f, 0f, 0.02f, 1.8f, 0f, 1.8f, 0f)]        // pushed sideways only: the idle rule, no turning
    [InlineData(4f, 4f, 0f, 0f, 0.02f, 3.6f, 0f, 3.6f, 0f)]        // released: 10 % of the speed goes per 50 Hz frame
    [InlineData(3f, 2f, 0f, 0f, 0.5f, 0f, 0f, 0f, 0f)]             // the decay fraction is clamped
    [InlineData(0f, 0f, 0f, 1f, 0.02f, 0.08f, 0.08f, 0.08f, 0f)]   // from rest, both speeds ramp by dt
    [InlineData(2f, 2f, 0.5f, 0.5f, 0.1f, 2.2f, 2.2f, 1.1f, 1.1f)] // half deflection: full ramp, half what the horse gets
    [InlineData(1f, 1f, -1f, -1f, 0.5f, 2.5f, 2.5f, -2.5f, -2.5f)] // backwards, turning left
    [InlineData(1f, 1f, 0f, 1f, 2f, 4f, 4f, 4f, 0f)]               // the ramp fraction is clamped
    public void Controls_ramp_towards_the_maxima_and_the_stick_scales_what_the_horse_gets(
        float move, float turn, float x, float y, float dt, float moveAfter, float turnAfter, float vertical, float horizontal)
    {
        var p = bench.Spawn();
        bench.Device.Step();
        p.moveSpeed = move;
        p.turnSpeed = turn;
        p.RunAxis = new Vector2(x, y);

        p.UpdateControls(dt);

        Assert.Equal(moveAfter, p.moveSpeed, 4);
        Assert.Equal(turnAfter, p.turnSpeed, 4);
        Assert.Equal(vertical, p.horseAnimator!.GetFloat("Vertical"), 4);
        Assert.Equal(horizontal, p.horseAnimator.GetFloat("Horizontal"), 4);
        Assert.Equal(vertical, p.riderAnimator!.GetFloat("Speed"), 4);
    }

    [Theory]
    [InlineData(null, "phong2 blinn2 lambert3 blinn3 phong1")]
    [InlineData(1, "phong2 mallet1Material lambert3 blinn3 mallet1Material")]
    [InlineData(2, "phong2 mallet2Material lambert3 blinn3 mallet2Material")]
    [InlineData(3, "phong2 mallet3Material lambert3 mallet3Material mallet3Material")]
    [InlineData(4, "phong2 mallet4Material lambert3 blinn3 mallet4Material")]
    [InlineData(5, "phong2 mallet5Material lambert3 blinn3 mallet5Material")]
    [InlineData(0, "asBuilt asBuilt asBuilt asBuilt asBuilt")]
    [InlineData(6, "asBuilt asBuilt asBuilt asBuilt asBuilt")]
    public void The_mallet_wears_the_equipped_look(int? equip, string slots)
    {
        if (equip is { } e) bench.Device.Prefs.SetInt(PrefKeys.Equip, e);
        var p = bench.Spawn(LumoAvatar.ComTwoTemplate); // every copy wears this device's mallet
        var look = p.mallet!.GetComponent<MeshRenderer>()!;
        look.sharedMaterials = [.. Enumerable.Range(0, 5).Select(_ => new Material(Polo.Engine.Color.Gray, "asBuilt"))];

        bench.Device.Step();

        Assert.Equal(slots, string.Join(' ', look.sharedMaterials.Select(m => m.name)));
    }

    private bool Contact(Player p) => p.mallet!.GetComponentInChildren<SphereCollider>(includeInactive: true)!.enabled;

    private (bool Swinging, bool Contact, bool Counted) State(Player p) => (p.riderAnimator!.GetBool("Hit"), Contact(p), p.IsSwinging);

    [Fact]
    public void A_swing_opens_the_contact_window_at_0_55_s_and_ends_at_1_5_s()
    {
        var p = bench.Spawn();
        bench.Device.Step();
        Assert.Equal((false, false, false), State(p));

        p.RPC_Hit();
        Assert.Equal(1, bench.Device.Log.Count("Hit button pressed."));
        Assert.Equal((true, false, true), State(p));
        bench.Run(0.5f);
        Assert.Equal((true, false, true), State(p));
        bench.Run(0.1f);
        Assert.Equal((true, true, true), State(p));
        bench.Run(0.85f);
        Assert.Equal((true, true, true), State(p));
        bench.Run(0.1f);
        Assert.Equal((false, false, false), State(p));
    }

    [Fact]
    public void A_second_swing_within_the_first_opens_its_own_window_after_the_first_one_closed()
    {
        var p = bench.Spawn();
        var other = bench.Spawn(LumoAvatar.ComOneTemplate);
        bench.Device.Step();
        p.RPC_Hit();
        bench.Run(1.2f);
        p.RPC_Hit();
        other.RPC_Hit();
        bench.Run(0.4f);         // 1.6 s: the first exit step ran, though the second swing is still on
        Assert.Equal((false, false, true), State(p));
        bench.Run(0.2f);         // 1.8 s: the second window is open
        Assert.True(Contact(p));
        bench.Run(1f);           // 2.8 s: both swings are over
        Assert.Equal((false, false, false), State(p));
        Assert.Equal(3, bench.Device.Log.Count("Hit button pressed."));
    }

    /// <summary>
    /// Why a computer rider need not ask again while it swings: requests repeated through the first
    /// 0.95 s of a swing leave that copy's swing and contact window as one request does; only a
    /// request later than that opens a contact window after the swing has ended.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.9f, true)]
    [InlineData(1.2f, false)]
    public void Requests_repeated_early_in_a_swing_change_nothing(float repeatFor, bool same)
    {
        var once = bench.Spawn(LumoAvatar.ComOneTemplate);
        var repeated = bench.Spawn(LumoAvatar.ComTwoTemplate);
        bench.Device.Step();
        once.RPC_Hit();
        var differs = false;
        for (var t = 0f; t < 3f; t += bench.Device.FixedFrameTime)
        {
            if (t < repeatFor) repeated.RPC_Hit();
            bench.Device.Step();
            differs |= (once.riderAnimator!.GetBool("Hit"), Contact(once)) != (repeated.riderAnimator!.GetBool("Hit"), Contact(repeated));
        }
        Assert.Equal(same, !differs);
    }

    [Fact]
    public void The_aim_line_is_a_faint_yellow_to_red_band_in_world_space()
    {
        var p = bench.Spawn();
        bench.Device.Step();
        var line = p.lineRenderer!;
        Assert.Equal(("Sprites/Default", 0.02f, 2, true), (line.material!.shaderName, line.widthMultiplier, line.positionCount, line.useWorldSpace));
        Assert.Equal(new Polo.Engine.Color(1f, 235f / 255f, 4f / 255f, 0.25f), line.colorGradient.Evaluate(0f));
        Assert.Equal(new Polo.Engine.Color(1f, 0f, 0f, 0.25f), line.colorGradient.Evaluate(1f));
        Assert.Equal(0.25f, line.colorGradient.Evaluate(0.5f).a, 5);
    }
}
