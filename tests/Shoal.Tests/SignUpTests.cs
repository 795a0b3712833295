/*
 * Checks the sign-up panel, where a player types a name and picks a country from a scrolling list.
 * OpenSignUp starts a game and opens the panel; the tests then move the list by wheel or drag, let
 * time run so that it settles, and confirm or back out. Row n is centred when the content's Y
 * equals n times the row pitch, and most position checks rest on that rule. What was stored is
 * read back from the saved record.
 */
using System.Numerics;
using Reef;

namespace Shoal.Tests;

public class SignUpTests
{
    const string Panel = "Canvas/Main_Panel/SeleState_Panel/";
    const string List = Panel + "Scroll View";

    /// <summary>
    /// No record edit is passed, so the player has not signed up yet and the button that opens the
    /// panel is available.
    /// </summary>
    static TestGame OpenSignUp()
    {
        var g = new TestGame();
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/SeleState_Btn");
        g.Frames(2);
        return g;
    }

    static CountryPicker Countries(TestGame g) => g.Find(List).GetComponent<CountryPicker>()!;
    static Transform Content(TestGame g) => g.Find(List + "/Viewport/Content").Transform;
    static float ContentY(TestGame g) => Content(g).LocalPosition.Y;
    static float Pitch(TestGame g) => Content(g).GameObject.GetComponent<GridLayout>()!.Pitch;
    static Vector2 ListCentre(TestGame g) => g.Find(List).RectTransform.WorldCenter;
    /// <summary>
    /// The label names the country in the middle, so it should agree with the name at CurrentIndex.
    /// </summary>
    static string Shown(TestGame g) => g.TextAt(Panel + "Scroll View/statename/StateName_Text");

    /// <summary>Drags the list by this many canvas units in even steps, then holds still so that it is let go slowly.</summary>
    static void Drag(TestGame g, params float[] legs)
    {
        // The pointer is still down when this method returns, so the caller has to call Release.
        var at = ListCentre(g);
        g.Press(at);
        g.Frame();
        foreach (var leg in legs)
        {
            // Limits each frame's move to 6 units: a leg of 100 takes 17 steps of about 5.9. A leg
            // of zero takes no steps, so the division below is not reached.
            int steps = (int)Math.Ceiling(Math.Abs(leg) / 6f);
            for (int i = 0; i < steps; i++)
            {
                // The point carries over between legs, so a second leg starts where the first one
                // ended.
                at += new Vector2(0, leg / steps);
                g.MoveTo(at);
                g.Frame();
            }
        }
        g.Run(0.5);
    }

    [Fact]
    public void The_first_row_starts_in_the_middle_and_confirming_without_scrolling_stores_it_with_the_typed_name()
    {
        using var g = OpenSignUp();
        var states = g.Game.Store.Countries;
        Assert.Equal(states.Count, Content(g).ChildCount);
        Assert.Equal(0, Countries(g).CurrentIndex);
        Assert.Equal(states[0].Name, Shown(g));
        Assert.NotNull(Content(g).GetChild(0).Find("Banner")!.GameObject.GetComponent<Image>());

        var field = g.Find(Panel + "InputField").GetComponent<InputField>()!;
        g.Click(Panel + "InputField");
        // Clears whatever name the field starts with; the assertion after it proves that 40
        // presses were enough.
        for (int i = 0; i < 40; i++) g.PressKey(Key.Backspace);
        Assert.Equal("", field.text);
        // Letters outside ASCII and a space check that the name survives both typing and the saved
        // file unchanged.
        g.Type("小鱼 Ünï");
        g.Click(Panel + "Ensure_Btn");

        var saved = Records.OnDisk(g);
        Assert.True(saved.IsSignedUp);
        Assert.Equal("小鱼 Ünï", saved.UserName);
        Assert.Equal(0, saved.CountryIndex);
        Assert.False(g.Shown(Panel.TrimEnd('/')));
        Assert.False(g.Shown("Canvas/Main_Panel/SeleState_Btn"));
        Assert.True(g.Shown("Canvas/Main_Panel/Star_Btn/Finger_Image"));
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.SignedUpTip, 0, 0), g.TextAt("Canvas/TipPrefab(Clone)"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Fact]
    public void An_empty_name_is_accepted_as_typed()
    {
        using var g = OpenSignUp();
        g.Find(Panel + "InputField").GetComponent<InputField>()!.text = "";
        g.Click(Panel + "Ensure_Btn");
        Assert.Equal("", Records.OnDisk(g).UserName);
        Assert.True(Records.OnDisk(g).IsSignedUp);
    }

    [Fact]
    public void Backing_out_stores_nothing_and_the_centred_country_survives_reopening()
    {
        using var g = OpenSignUp();
        string before = File.ReadAllText(g.RecordFile);
        // Negative notches go down the list, so -2 takes it from row 0 to row 2.
        g.Wheel(ListCentre(g), -2);
        g.Run(1.0);
        Assert.Equal(2, Countries(g).CurrentIndex);
        g.Click(Panel + "Scroll View/BackSeleState_Btn");
        Assert.Equal(before, File.ReadAllText(g.RecordFile));
        Assert.False(g.Data.IsSignedUp);

        g.Click("Canvas/Main_Panel/SeleState_Btn");
        g.Run(0.5);
        Assert.Equal(2, Countries(g).CurrentIndex);
        g.Click(Panel + "Ensure_Btn");
        // Confirming stores the centred row, so the position kept across closing and reopening is
        // also what gets saved.
        Assert.Equal(2, Records.OnDisk(g).CountryIndex);
    }

    /// <summary>
    /// The last row scrolls up from row 0, where there is nothing above, so the list must stay at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-3, 3)]
    [InlineData(2, 0)]
    public void Each_notch_of_the_wheel_moves_one_country_and_the_list_settles_on_it(float notches, int expected)
    {
        using var g = OpenSignUp();
        g.Wheel(ListCentre(g), notches);
        g.Run(1.0);
        var states = g.Game.Store.Countries;
        Assert.Equal(expected, Countries(g).CurrentIndex);
        Assert.Equal(states[expected].Name, Shown(g));
        Assert.Equal(expected * Pitch(g), ContentY(g), 5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Dragging_past_either_end_stops_with_that_row_centred_and_no_speed_left(bool pastTheLast)
    {
        using var g = OpenSignUp();
        int last = g.Game.Store.Countries.Count - 1;
        if (!pastTheLast)
        {
            // Starts from row 2 when testing the top end, so that the list has some way to travel
            // before it is stopped.
            g.Wheel(ListCentre(g), -2);
            g.Run(1.0);
        }
        var scroll = g.Find(List).GetComponent<ScrollRect>()!;
        // A fast fling far beyond the end: the list stops there at once.
        var at = ListCentre(g);
        g.Press(at);
        g.Frame();
        // Dragging upwards raises the content's Y towards the last row. Over 20 frames this is 100
        // units a frame one way and 30 the other.
        float far = pastTheLast ? 2000f : -600f;
        for (int i = 1; i <= 20; i++)
        {
            g.MoveTo(at + new Vector2(0, far * i / 20));
            g.Frame();
        }
        // Let go while still moving, unlike in Drag, so there is speed for the end stop to cancel.
        g.Release();
        g.Frame();
        g.Frame();
        float limit = pastTheLast ? last * Pitch(g) : 0f;
        // Checked closely, two frames after the release; the wider tolerance below applies once
        // the list has settled.
        Assert.Equal(limit, ContentY(g), 0.5f);
        Assert.Equal(0f, scroll.Velocity.Y);
        g.Run(1.0);
        Assert.Equal(pastTheLast ? last : 0, Countries(g).CurrentIndex);
        Assert.Equal(limit, ContentY(g), 5f);
    }

    [Fact]
    public void A_slow_release_between_two_rows_snaps_back_to_the_last_row_that_passed_the_middle_not_the_nearest()
    {
        using var g = OpenSignUp();
        float pitch = Pitch(g);
        // Up past row 1 so that it becomes current, then back until row 0 is the nearer one.
        Drag(g, 1.25f * pitch, -0.8f * pitch);
        // The legs leave about 1.25 - 0.8 = 0.45 of a pitch. That is nearer to row 0, yet row 0
        // has not passed the middle again, so row 1 stays current.
        float y = ContentY(g);
        Assert.InRange(y, 0.3f * pitch, 0.49f * pitch);
        Assert.Equal(1, Countries(g).CurrentIndex);

        g.Release();
        g.Run(1.5);
        Assert.Equal(1, Countries(g).CurrentIndex);
        Assert.Equal(pitch, ContentY(g), 5f);
    }

    [Fact]
    public void Rows_shrink_with_their_distance_from_the_middle()
    {
        using var g = OpenSignUp();
        var c = Content(g);
        float s0 = c.GetChild(0).LocalScale.X, s1 = c.GetChild(1).LocalScale.X, s2 = c.GetChild(2).LocalScale.X;
        Assert.Equal(1f, s0, 3);
        // The expected scale is 0.6 to the power of distance over list height: 1 in the middle and
        // 0.6 one full height away. With a pitch of a fifth of the height, row 1 would be about
        // 0.90 and row 2 about 0.82.
        float h = g.Find(List).RectTransform.SizeDelta.Y;
        Assert.Equal(MathF.Pow(0.6f, Pitch(g) / h), s1, 3);
        Assert.Equal(MathF.Pow(0.6f, 2 * Pitch(g) / h), s2, 3);
    }
}
