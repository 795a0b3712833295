/*
 * Tests the shop's fish carousel by dragging a real pointer over it and reading back the grid's
 * position, the scroll speed and the current item. The tests open the game with a prepared record,
 * open the shop, drag, and then let frames run so that gliding and snapping can play out.
 * Positions are judged against the grid x that would centre a given item, which gets smaller as
 * the index grows. How fast a drag moves per frame decides whether its release ends in a glide or
 * a snap.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

public class CarouselTests
{
    const float Row = 200; // the carousel's height on the canvas
    /// <summary>
    /// The distance between neighbouring items; the drags below are measured against it.
    /// </summary>
    const float Cell = 300;

    static ScrollRect View(TestGame g) => g.Find(ShopGame.Shop + "LevelPanel/Scroll View").GetComponent<ScrollRect>()!;

    static float GridX(TestGame g) => ShopGame.Carousel(g).Grid.Transform.LocalPosition.X;

    // The grid x at which item i sits in the middle of the screen.
    static float Centred(TestGame g, int i) => g.Scene.ScreenWidth / 2 - ShopGame.Carousel(g).Items[i].AnchoredPosition.X;

    /// <summary>Drags the real pointer across the carousel by dx canvas units, in even steps, one a frame.</summary>
    static void Drag(TestGame g, float fromX, float dx, int frames, bool release = true)
    {
        // The press gets a frame of its own, so the drag is seen to start at fromX before the
        // pointer moves. With dx = -500 over 5 frames the pointer then moves 100 units left per
        // frame. When release is false the pointer stays down and the caller has to let go.
        g.Press(new Vector2(fromX, Row));
        g.Frame();
        for (int i = 1; i <= frames; i++)
        {
            g.MoveTo(new Vector2(fromX + dx * i / frames, Row));
            g.Frame();
        }
        if (!release) return;
        g.Release();
        g.Frame();
    }

    [Fact]
    public void The_items_shrink_by_six_tenths_per_cell_from_the_middle_and_the_middle_one_is_current()
    {
        // Species indices count from 0, so index 4 is fish_5. As the lead species it is the one
        // the shop opens on.
        using var g = ShopGame.Open(d => { d.Species[4].IsOwned = true; d.LeadSpecies = 4; });
        ShopGame.OpenShop(g);
        var c = ShopGame.Carousel(g);

        Assert.Equal(12, c.ItemGroups.Count);
        Assert.Equal(Centred(g, 4), GridX(g));
        Assert.Equal(4, c.CurrentIndex);
        Assert.Equal(1f, c.Items[4].LocalScale.X, 4);
        Assert.Equal(0.6f, c.Items[3].LocalScale.X, 4);
        Assert.Equal(0.6f, c.Items[5].LocalScale.X, 4);
        // Two cells away the factor applies twice: 0.6 × 0.6 = 0.36.
        Assert.Equal(0.36f, c.Items[6].LocalScale.X, 4);
        // Item i is species i + 1, in child order.
        for (int i = 0; i < 12; i++) Assert.Equal("fish_" + (i + 1) + "(Clone)", c.Items[i].Name);
        Assert.All(c.ItemGroups, item => Assert.Equal(1f, item.Alpha));
    }

    [Theory]
    [InlineData(0, 400f)]    // past the first item, dragging right
    [InlineData(11, -400f)]  // past the last item, dragging left
    public void Dragging_beyond_an_end_stops_where_the_end_item_is_centred_and_cancels_the_speed(int end, float dx)
    {
        using var g = ShopGame.Open(d => { d.Species[end].IsOwned = true; d.LeadSpecies = end; });
        ShopGame.OpenShop(g);
        Assert.Equal(Centred(g, end), GridX(g));

        // The pointer is still held after pulling 400 units, more than a whole cell, so the limit
        // is shown to work during the drag and not just after release.
        Drag(g, 0, dx, 8, release: false);
        g.Frame();
        Assert.Equal(Centred(g, end), GridX(g));
        g.Release();
        g.Frames(2);
        Assert.Equal(Centred(g, end), GridX(g));
        Assert.Equal(Vector2.Zero, View(g).Velocity);

        // A further second shows that no leftover speed moves the grid off the end.
        g.Run(1.0);
        Assert.Equal(Centred(g, end), GridX(g));
        Assert.Equal(end, ShopGame.Carousel(g).CurrentIndex);
    }

    [Fact]
    public void A_fast_swipe_glides_on_and_the_snap_starts_only_below_200_a_second()
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);
        float start = GridX(g);

        Drag(g, 250, -500, 5);
        var view = View(g);
        // The swipe has to leave more than 200 of speed, or the snap would begin at once and there
        // would be no glide to test.
        Assert.True(view.Velocity.X < -200, $"speed {view.Velocity.X}");
        float released = GridX(g);

        // The grid glides on, slowing down, and nothing pulls it back until the speed has fallen below 200.
        float last = released;
        int gliding = 0;
        while (true)
        {
            // Read before the frame, because the snap sets the velocity to zero. When that
            // happens, this holds the speed at which the snap cut in.
            float speed = MathF.Abs(view.Velocity.X);
            g.Frame();
            if (view.Velocity.X == 0)
            {
                Assert.True(speed < 200, $"the snap stopped a glide of {speed} a second");
                break;
            }
            Assert.True(GridX(g) <= last, "the glide turned back before it slowed down");
            last = GridX(g);
            // Ends the test with a failure if the grid never comes to rest.
            Assert.True(++gliding < 600);
        }
        Assert.True(gliding > 30);
        Assert.True(released - last > Cell, "the swipe should carry the row on by more than a cell");

        g.Run(3.0);
        var c = ShopGame.Carousel(g);
        Assert.Equal(Vector2.Zero, view.Velocity);
        // The snap may stop slightly short of the centre, so 5 units either way are accepted.
        Assert.InRange(GridX(g) - Centred(g, c.CurrentIndex), -5f, 5f);
        Assert.True(c.CurrentIndex >= 3, $"ended on {c.CurrentIndex}");
        Assert.True(GridX(g) < start);
    }

    [Fact]
    public void A_slow_drag_released_between_two_items_snaps_back_to_the_last_item_that_passed_the_middle()
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);

        // 180 units: past half a cell, so item 1 is the nearer, but never close enough to the middle to become current.
        Drag(g, 100, -180, 90);
        var c = ShopGame.Carousel(g);
        Assert.Equal(0, c.CurrentIndex);
        // The grid moves left as later items approach, so this difference is how far it has gone:
        // more than 150, half a cell. The current index still being 0 is what makes the snap go
        // back.
        Assert.True(Centred(g, 0) - GridX(g) > Cell / 2);

        g.Run(2.0);
        Assert.Equal(0, c.CurrentIndex);
        Assert.InRange(GridX(g) - Centred(g, 0), -5f, 5f);
        Assert.Equal("Clownfish", g.TextAt(ShopGame.Shop + "FishName_Text"));
    }

    [Fact]
    public void A_drag_that_brings_an_item_to_the_middle_makes_it_current_and_the_shop_shows_it()
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);

        // 600 units over 120 frames is 5 per frame, slow enough for items 1 and 2 to be noticed as
        // they pass the middle.
        Drag(g, 100, -2 * Cell, 120);
        g.Run(2.0);

        Assert.Equal(2, ShopGame.Carousel(g).CurrentIndex);
        Assert.InRange(GridX(g) - Centred(g, 2), -5f, 5f);
        Assert.Equal("Butterflyfish", g.TextAt(ShopGame.Shop + "FishName_Text"));
        Assert.Equal("Play 3 games to unlock", g.TextAt(ShopGame.Shop + "FishLockCondition_Text"));
        g.AssertNoExceptions();
    }
}
