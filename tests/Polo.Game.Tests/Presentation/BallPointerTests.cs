using System.Numerics;
using Polo.Engine;
using Polo.Game.Presentation;

namespace Polo.Game.Tests.Presentation;

public sealed class BallPointerTests : IDisposable
{
    private readonly ScreenFixture screen = new();

    public void Dispose() => screen.Dispose();

    /// <summary>
    /// The expected way is in screen terms, x to the right and y up. A ball straight behind gives
    /// down, and one slightly behind but far to the right, as at (25, 0, -2), still gives right.
    /// </summary>
    public static TheoryData<Vector3, bool, float, float> Balls => new()
    {
        // ball position (camera at 0,4,0 looking along +z, slightly down), arrow shown, expected way (x, y) when shown
        { new Vector3(0, 0, 20), false, 0f, 0f },
        { new Vector3(-6, 0, 30), false, 0f, 0f },
        { new Vector3(0, 0, -20), true, 0f, -1f },
        { new Vector3(60, 0, 12), true, 1f, 0f },
        { new Vector3(-60, 0, 12), true, -1f, 0f },
        { new Vector3(-20, 0, -20), true, -0.71f, -0.71f },
        { new Vector3(25, 0, -2), true, 1f, 0f },
        { new Vector3(0, 40, 12), true, 0f, 1f },
    };

    /// <summary>
    /// The direction passes when its dot product with the expected one is over 0.9, which is within
    /// about 26 degrees.
    /// </summary>
    [Theory]
    [MemberData(nameof(Balls))]
    public void An_out_of_view_ball_gets_an_arrow_at_the_edge_pointing_the_way_to_turn(Vector3 ball, bool shown, float x, float y)
    {
        screen.Look(new Vector3(0, 4, 0), new Vector3(0, 2, 10));
        screen.BallAt(ball);
        var pointer = screen.Find<BallPointer>();

        Assert.Equal(shown, pointer.Showing);
        Assert.Equal(shown, pointer.arrow!.gameObject.activeSelf);
        // A hidden arrow has no direction or position worth checking; those rows carry zeros,
        // which could not be normalized.
        if (!shown) return;
        // Loose on the way: an arrow that roughly points right is what the player needs.
        Assert.True(Vector2.Dot(pointer.Direction, Vector2.Normalize(new Vector2(x, y))) > 0.9f, $"points {pointer.Direction}");
        var area = pointer.GetComponent<Engine.Ui.RectTransform>()!.CanvasRect();
        var at = pointer.arrow.anchoredPosition;
        // The arrow must stay inside the margins on all four sides, with one unit of slack for
        // rounding. Top and bottom have margins of their own.
        Assert.InRange(at.X, pointer.sideMargin - 1, area.width - pointer.sideMargin + 1);
        Assert.InRange(at.Y, pointer.bottomMargin - 1, area.height - pointer.topMargin + 1);
        Assert.EndsWith(" m", pointer.distanceText!.text);
    }

    /// <summary>
    /// Both balls are in view, so the arrow stays hidden and distance alone decides the mark.
    /// </summary>
    [Theory]
    [InlineData(12f, false)]
    [InlineData(70f, true)]
    public void A_far_ball_in_view_has_a_mark_over_it(float ahead, bool marked)
    {
        screen.Look(new Vector3(0, 4, 0), new Vector3(0, 2, 10));
        screen.BallAt(new Vector3(0, 0, ahead));
        var pointer = screen.Find<BallPointer>();
        Assert.False(pointer.Showing);
        Assert.Equal(marked, pointer.overheadMark!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0f, 6f, true)]    // right in the line of sight
    [InlineData(0.6f, 8f, true)]  // a little to the side, still over the ball
    [InlineData(3.5f, 6f, false)] // beside the line
    [InlineData(0f, 16f, false)]  // behind the ball
    public void A_near_ball_hidden_behind_a_rider_gets_its_mark(float x, float z, bool marked)
    {
        screen.Look(new Vector3(0, 4, 0), new Vector3(0, 2, 10));
        screen.Rider(Polo.Game.Riders.LumoAvatar.ComOneTemplate, new Vector3(x, 0, z), yaw: 90f);
        screen.BallAt(new Vector3(0, 0, 12));
        var pointer = screen.Find<BallPointer>();
        Assert.False(pointer.Showing);
        Assert.Equal(marked, pointer.Hidden);
        Assert.Equal(marked, pointer.overheadMark!.gameObject.activeSelf);
    }

    [Fact]
    public void A_ball_that_goes_out_of_view_and_comes_back_takes_its_arrow_with_it()
    {
        screen.Look(new Vector3(0, 4, 0), new Vector3(0, 2, 10));
        screen.BallAt(new Vector3(0, 0, -10));
        Assert.True(screen.Find<BallPointer>().Showing);
        screen.BallAt(new Vector3(0, 0, 15));
        Assert.False(screen.Find<BallPointer>().arrow!.gameObject.activeSelf);
    }

    [Fact]
    public void After_a_goal_the_arrow_points_to_where_the_ball_comes_back_not_to_the_ball_sinking_through_the_turf()
    {
        // Looking away from the centre spot, towards the goal the ball has just gone into.
        screen.Look(new Vector3(0, 4, 40), new Vector3(0, 2, 60));
        // Switched off before the ball is moved, so the pointer and the shadow are updated with
        // the ball already out of play.
        screen.Ball.sphereCollider!.enabled = false;
        screen.BallAt(new Vector3(0, -20, 63));
        var pointer = screen.Find<BallPointer>();
        Assert.True(pointer.Showing);
        // The camera stands at z 40 and faces z 60, so the centre spot is straight behind it,
        // which calls for a downward arrow just as the ball at z -20 does in the table.
        Assert.True(pointer.Direction.Y < -0.9f, $"points {pointer.Direction}");
        Assert.Equal(0f, screen.Ball.GetComponentInChildren<GroundShadow>()!.GetComponent<Engine.Rendering.MeshRenderer>()!.material.color.a);
    }
}
