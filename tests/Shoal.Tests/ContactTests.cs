using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>
/// What touching does, in the real game: free fish join, big fish kill, coins pay. The map is held still so that
/// every creature stays where the test puts it; the school sits at (0, -120) on the canvas.
/// </summary>
public sealed class ContactTests : IDisposable
{
    static readonly Vector3 Lead = new(0, ShoalScene.SchoolY, 0);

    readonly TestGame _g = new(seed: 3);

    public ContactTests()
    {
        _g.Run(1.0);
        _g.Data.IsSignedUp = true;
        School.Map.Speed = 0f;
        _g.Click("Canvas/Main_Panel/Star_Btn");
        Assert.True(School.IsPlaying);
        // The game opens on a full sea; these tests want only the creatures they put there.
        School.Map.DestroyAllCreatures();
        _g.Frame();
    }

    public void Dispose() => _g.Dispose();

    SchoolManager School => GameServices.Current.School;
    Fish TheLead => School.Lead!;
    PlayPanel Panel => _g.Game.Play;
    List<string> Sounds => ((SilentAudio)_g.Scene.Audio).OneShots;

    SceneObject Spawn(string template, Vector3 canvas, bool free = false)
    {
        var o = Resources.Instantiate(template)!;
        o.Transform.SetParent(free ? School.Map.FreeFishContainer : School.Map.BigCreatureContainer, worldPositionStays: true);
        o.Transform.Position = canvas;
        return o;
    }

    /// <summary>A free fish laid against the lead: it joins at the next step, as any fish that swims into the school.</summary>
    Fish Join(Vector3 at, int species = 4)
    {
        int before = TheLead.Members.Count;
        var fish = Spawn("Prefabs/Fishes/fish_" + species, at, free: true).GetComponent<Fish>()!;
        for (int i = 0; i < 5 && TheLead.Members.Count == before; i++) _g.Frame();
        Assert.True(fish.InSchool, "the fish did not join");
        return fish;
    }

    /// <summary>A follower placed 250 units to the right of the lead, out of reach of whatever touches the lead.</summary>
    Fish Follower()
    {
        var f = Join(Lead + new Vector3(0, 60, 0));
        f.Transform.LocalPosition = new Vector3(250, 0, 0);
        _g.Frame();
        return f;
    }

    void FramesUntil(Func<bool> done, int max = 20)
    {
        for (int i = 0; i < max && !done(); i++) _g.Frame();
        Assert.True(done());
    }

    [Fact]
    public void A_lead_alone_takes_in_a_fish_scores_two_shows_plus_two_and_the_next_join_adds_three()
    {
        int sounds = Sounds.Count;
        var first = Join(Lead + new Vector3(40, 50, 0), species: 6);

        Assert.Equal(new[] { TheLead.Transform, first.Transform }, TheLead.Members);
        Assert.Same(TheLead, first.Lead);
        Assert.Same(School.SchoolContainer, first.Transform.Parent);
        Assert.True(Vector3.Distance(TheLead.Transform.Up, first.Transform.Up) < 1e-4f);
        Assert.True(first.Transform.Find("JoinFishArea")!.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.Equal(2, Panel.GameScore);
        Assert.Equal("2", _g.TextAt("Canvas/Play_Panel/ScoreImage/OnceScore_Text"));
        var label = first.Transform.Find("ScoreText(Clone)")!.GetComponent<Text>()!;
        Assert.Equal("+2", label.text);
        Assert.Equal(new[] { "Audio/se_get" }, Sounds.Skip(sounds));

        var second = Join(Lead + new Vector3(-40, 50, 0), species: 2);
        Assert.Equal(5, Panel.GameScore);
        Assert.Equal("+3", second.Transform.Find("ScoreText(Clone)")!.GetComponent<Text>()!.text);

        // The "+N" drifts off and fades out within half a second.
        _g.Run(0.6);
        Assert.True(label.IsDestroyed);
        Assert.Null(first.Transform.Find("ScoreText(Clone)"));

        // A member no longer wanders: after the 7 s wander period it still points where the lead does.
        var heading = first.Transform.Up;
        _g.Run(7.5);
        Assert.True(Vector3.Distance(heading, first.Transform.Up) < 1e-4f);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_join_pulses_the_score_icon_of_the_in_game_display_to_one_and_a_half_and_back_in_half_a_second()
    {
        // The display's score icon: a ScoreIconPulse handed its picture, as the builder hands it.
        var widget = Ui.Node("JoinFish", _g.Find("Canvas/Play_Panel").Transform, -200, 450, 80, 80);
        var icon = Ui.Img("Image", widget.Transform, "UI/heart", 0, 0, 64, 64).Transform;
        widget.AddComponent<ScoreIconPulse>().Bind(new ScoreIconPulse.Widgets { Icon = icon });
        _g.Frame();

        Join(Lead + new Vector3(30, 60, 0));
        double joined = _g.Scene.Time;
        _g.RunUntil(joined + 0.25);
        Assert.Equal(1.5f, icon.LocalScale.X, 2);
        _g.RunUntil(joined + 0.5);
        Assert.Equal(Vector3.One, icon.LocalScale);
    }

    [Fact]
    public void A_follower_touching_a_predator_dies_with_a_flash_and_no_sound_and_goes_two_frames_later()
    {
        var follower = Follower();
        int sounds = Sounds.Count;
        var predator = Spawn("Prefabs/BigDynamicFish/BigDynamicFish_1", follower.Transform.Position).GetComponent<Predator>()!;
        FramesUntil(() => follower.DeathEffect!.ActiveSelf);

        Assert.DoesNotContain(follower.Transform, TheLead.Members);
        Assert.DoesNotContain(follower.Transform, predator.Prey);
        Assert.True(_g.Shown("Canvas/Play_Panel/Hurt_Image"));
        Assert.Equal("DWX_attack", predator.Armature!.CurrentClip);
        Assert.Empty(Sounds.Skip(sounds));

        Assert.False(follower.IsDestroyed);
        _g.Frame();
        Assert.True(follower.IsDestroyed);
        Assert.True(School.IsPlaying);
        _g.Run(0.6);
        Assert.Equal("DWX_swim", predator.Armature.CurrentClip);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_lead_touching_a_predator_hands_the_school_to_a_survivor_plays_se_die_and_does_not_flash()
    {
        var follower = Follower();
        var lead = TheLead;
        int sounds = Sounds.Count;
        Spawn("Prefabs/BigDynamicFish/BigDynamicFish_2", lead.Transform.Position);
        FramesUntil(() => lead.DeathEffect!.ActiveSelf);

        Assert.Same(follower, School.Lead);
        Assert.Equal(Steering.Player, follower.SteeredBy);
        Assert.Equal(new[] { follower.Transform }, follower.Members);
        Assert.Same(follower, follower.Lead);
        Assert.Contains("Audio/se_die", Sounds.Skip(sounds));
        Assert.False(_g.Shown("Canvas/Play_Panel/Hurt_Image"));

        _g.Frames(3);
        Assert.True(lead.IsDestroyed);
        Assert.True(School.IsPlaying);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void The_game_ends_only_after_the_last_members_object_is_gone()
    {
        var lead = TheLead;
        Spawn("Prefabs/BigStaticFish/BigStaticFish_4", lead.Transform.Position + new Vector3(0, 120, 0));
        FramesUntil(() => lead.DeathEffect!.ActiveSelf);

        // It dies, but keeps its place for the rest of this frame and the next, so the school is not empty yet.
        Assert.Same(lead, School.Lead);
        int frames = 0;
        while (!lead.IsDestroyed)
        {
            Assert.True(School.IsPlaying);
            Assert.True(_g.Shown("Canvas/Play_Panel"));
            _g.Frame();
            frames++;
        }
        Assert.Equal(1, frames);
        _g.Frame();
        Assert.False(School.IsPlaying);
        Assert.False(_g.Shown("Canvas/Play_Panel"));
        Assert.True(_g.Shown("Canvas/Over_Panel") || _g.Shown("Canvas/TaskFInish_Panel"));
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_static_fish_kills_a_follower_the_same_way_without_an_attack()
    {
        var follower = Follower();
        Spawn("Prefabs/BigStaticFish/BigStaticFish_1", follower.Transform.Position + new Vector3(60, 0, 0));
        FramesUntil(() => follower.DeathEffect!.ActiveSelf);
        Assert.DoesNotContain(follower.Transform, TheLead.Members);
        Assert.True(_g.Shown("Canvas/Play_Panel/Hurt_Image"));
        _g.Frames(3);
        Assert.True(follower.IsDestroyed);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_coin_pays_only_a_school_member_one_gold_half_a_second_after_the_touch()
    {
        int gold = _g.Game.Rules.Purse.Shown;
        var free = Spawn("Prefabs/Fishes/fish_8", new Vector3(-250, 300, 0), free: true).GetComponent<Fish>()!;
        _g.Frame();
        free.BecomeEdible(); // its join area is a trigger now, as inside a predator's reach: it could touch a coin
        var ignored = Spawn("Prefabs/GoldCoin/GoldCoin_3", free.Transform.Position);
        _g.Run(1.0);
        Assert.False(ignored.IsDestroyed);
        Assert.Equal(gold, _g.Game.Rules.Purse.Shown);

        int sounds = Sounds.Count;
        var coin = Spawn("Prefabs/GoldCoin/GoldCoin_4", Lead + new Vector3(0, 90, 0));
        FramesUntil(() => Sounds.Count > sounds);
        double touched = _g.Scene.Time;
        Assert.Equal("Audio/se_get", Sounds[^1]);
        _g.RunUntil(touched + 0.45);
        Assert.False(coin.IsDestroyed);
        Assert.Equal(gold, _g.Game.Rules.Purse.Shown);
        _g.RunUntil(touched + 0.55);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(gold + Purse.GoldPerCoin, _g.Game.Rules.Purse.Shown);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_packed_school_tracks_no_pair_among_its_own_fish_and_still_takes_in_collects_and_dies_at_its_edge()
    {
        // Three rings of free fish round the lead, each touching its neighbours: they join ring after ring.
        for (int ring = 1; ring <= 3; ring++)
            for (int k = 0; k < 6 * ring; k++)
            {
                float a = MathF.Tau * k / (6 * ring);
                Spawn("Prefabs/Fishes/fish_" + (1 + k % 10), Lead + 58 * ring * new Vector3(MathF.Cos(a), MathF.Sin(a), 0), free: true);
            }
        FramesUntil(() => TheLead.Members.Count == 37);
        _g.Run(0.1); // a few steps, so that the pairs of the last joins' own step have ended
        // Their join areas overlap all round and their alert areas cover one another, yet nothing there acts.
        Assert.Equal(0, _g.Scene.Physics.ContactCount);
        _g.Scene.Physics.UseMasks = false;
        _g.Run(0.1);
        Assert.True(_g.Scene.Physics.ContactCount > 37 * 10, $"{_g.Scene.Physics.ContactCount} pairs without masks");
        _g.Scene.Physics.UseMasks = true;
        _g.Run(0.1);
        Assert.Equal(0, _g.Scene.Physics.ContactCount);

        // At the outer ring, all the school's contacts still act: a free fish joins, a coin pays, a sleeping fish kills.
        var edge = Lead + new Vector3(0, 58 * 3, 0);
        Join(edge + new Vector3(0, 60, 0));
        Assert.Equal(38, TheLead.Members.Count);
        int gold = _g.Game.Rules.Purse.Shown;
        Spawn("Prefabs/GoldCoin/GoldCoin_4", Lead + new Vector3(0, -58 * 3 - 120, 0));
        _g.Run(1.0);
        Assert.True(_g.Game.Rules.Purse.Shown > gold, "the coin at the school's edge paid nothing"); // each member it touches pays
        Spawn("Prefabs/BigStaticFish/BigStaticFish_1", Lead + new Vector3(58 * 3 + 100, 0, 0));
        FramesUntil(() => TheLead.Members.Count < 38);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void A_contact_that_fails_is_reported_with_its_trace_and_the_game_goes_on()
    {
        // A coin without its pickup: collecting it throws inside the school's contact handler.
        var broken = Ui.Node("Broken coin", School.Map.BigCreatureContainer, 0, 0, 64, 64);
        broken.Tag = "Coin";
        broken.AddComponent<SphereCollider>(c =>
        {
            c.Radius = OceanTemplates.CoinRadius;
            ContactCategories.Set(c, ContactCategories.Coin, 0);
        });
        broken.Transform.Position = Lead + new Vector3(0, 90, 0);
        FramesUntil(() => _g.Scene.ExceptionCount > 0);

        var report = Assert.Single(_g.LogLines, l => l.StartsWith("Exception in JoinArea", StringComparison.Ordinal));
        Assert.Contains("at Shoal.JoinArea.PickUp", report);
        Join(Lead + new Vector3(60, 0, 0));
        Assert.True(School.IsPlaying);
    }

    [Fact]
    public void A_free_fish_inside_a_predators_reach_is_eaten_quietly()
    {
        var predator = Spawn("Prefabs/BigDynamicFish/BigDynamicFish_3", new Vector3(300, 500, 0)).GetComponent<Predator>()!;
        _g.Frame();
        var prey = Spawn("Prefabs/Fishes/fish_5", predator.Transform.Position + predator.Transform.Up * 60f, free: true).GetComponent<Fish>()!;
        FramesUntil(() => prey.DeathEffect?.ActiveSelf == true);
        Assert.False(_g.Shown("Canvas/Play_Panel/Hurt_Image"));
        Assert.NotEqual("DWX_attack", predator.Armature!.CurrentClip);
        _g.Frames(3);
        Assert.True(prey.IsDestroyed);
        Assert.Single(TheLead.Members);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }

    [Fact]
    public void Members_destroyed_behind_the_schools_back_are_skipped_by_the_steering_and_the_handover()
    {
        var a = Follower();
        var b = Join(Lead + new Vector3(-60, 40, 0));
        var gone = a.Transform;
        SceneObject.Destroy(a.GameObject); // gone without leaving the lead's list
        _g.Frame();
        Assert.Contains(gone, TheLead.Members);

        _g.Press(new Vector2(0, -400));
        _g.Frames(2); // at 60 frames a second some frames run no physics step; the press must reach one
        _g.MoveTo(new Vector2(-200, -400));
        _g.Frames(2);
        Assert.True(Vector3.Distance(new Vector3(-1, 0, 0), b.Transform.Up) < 1e-3f);

        var lead = TheLead;
        lead.Members.Remove(lead.Transform);
        School.SetLead(null);
        Assert.Same(b, School.Lead);
        _g.Release();
        _g.Frames(2);
        Assert.Equal(0, _g.Scene.ExceptionCount);
    }
}

/// <summary>
/// A fish that touches a lead in the two frames it takes to die. At 50 frames a second every frame runs one
/// physics step, so the touch surely falls into those frames.
/// </summary>
public sealed class DyingLeadTests
{
    static readonly Vector3 Lead = new(0, ShoalScene.SchoolY, 0);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fish_touching_a_dying_lead_joins_the_school_that_goes_on_or_is_not_taken(bool survivor)
    {
        using var g = Flow.Open(frameTime: 1f / 50f, seed: 3);
        Flow.Start(g);
        g.Frame();
        var school = GameServices.Current.School;
        var lead = school.Lead!;
        Fish? heir = null;
        if (survivor)
        {
            heir = Spawn(school, "Prefabs/Fishes/fish_4", Lead + new Vector3(0, 60, 0));
            for (int i = 0; i < 5 && !heir.InSchool; i++) g.Frame();
            Assert.True(heir.InSchool, "the survivor did not join");
            heir.Transform.LocalPosition = new Vector3(250, 0, 0); // out of reach of what touches the lead
            g.Frame();
        }

        var predator = Resources.Instantiate("Prefabs/BigDynamicFish/BigDynamicFish_2")!;
        predator.Transform.SetParent(school.Map.BigCreatureContainer, worldPositionStays: true);
        predator.Transform.Position = lead.Transform.Position;
        for (int i = 0; i < 10 && !lead.DeathEffect!.ActiveSelf; i++) g.Frame();
        Assert.True(lead.DeathEffect!.ActiveSelf, "the lead did not die");
        Assert.False(lead.IsDestroyed);
        predator.Transform.Position = lead.Transform.Position + new Vector3(600, 0, 0); // it has eaten; it leaves

        // In the dead lead's last frame a free fish swims into it.
        var stray = Spawn(school, "Prefabs/Fishes/fish_6", lead.Transform.Position + new Vector3(0, 40, 0));
        school.Map.Creatures.Add(stray.GameObject); // the map's own, as every creature it spawns
        for (int i = 0; i < 4 && !lead.IsDestroyed; i++) g.Frame();
        Assert.True(lead.IsDestroyed);

        if (survivor)
        {
            // The stray is steered with the school: it is in the new lead's list, as every fish in the school is.
            g.Frames(3);
            Assert.Same(heir, school.Lead);
            Assert.Contains(stray.Transform, heir!.Members);
            Assert.Same(heir, stray.Lead);
            var members = school.SchoolContainer;
            for (int i = 0; i < members.ChildCount; i++) Assert.Contains(members.GetChild(i), heir.Members);
            Assert.True(school.IsPlaying);
        }
        else
        {
            // Nobody is left to lead: the stray stays in the sea and the game ends.
            Assert.False(stray.InSchool);
            Assert.Same(school.Map.FreeFishContainer, stray.Transform.Parent);
            g.Frames(3);
            Assert.False(school.IsPlaying);
            Assert.True(g.Shown("Canvas/Over_Panel") || g.Shown("Canvas/TaskFInish_Panel"));
        }
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_dying_lead_touched_by_a_second_predator_hands_the_school_over_only_once()
    {
        using var g = Flow.Open(frameTime: 1f / 50f, seed: 1);
        Flow.Start(g);
        g.Frame();
        var school = GameServices.Current.School;
        var lead = school.Lead!;
        var members = new List<Fish>();
        for (int i = 0; i < 3; i++)
        {
            var f = Spawn(school, "Prefabs/Fishes/fish_4", Lead + new Vector3(0, 60, 0));
            for (int k = 0; k < 5 && !f.InSchool; k++) g.Frame();
            Assert.True(f.InSchool, "a member did not join");
            f.Transform.LocalPosition = new Vector3(250 + 60 * i, 0, 0); // out of reach of what touches the lead
            members.Add(f);
            g.Frame();
        }
        var sounds = Records.Sounds(g);

        var first = Resources.Instantiate("Prefabs/BigDynamicFish/BigDynamicFish_2")!;
        first.Transform.SetParent(school.Map.BigCreatureContainer, worldPositionStays: true);
        first.Transform.Position = lead.Transform.Position;
        int before = sounds.Count;
        for (int i = 0; i < 10 && !lead.DeathEffect!.ActiveSelf; i++) g.Frame();
        Assert.True(lead.DeathEffect!.ActiveSelf, "the lead did not die");
        var heir = school.Lead!;
        Assert.Contains(heir, members);
        first.Transform.Position = lead.Transform.Position + new Vector3(-600, 0, 0);

        // A second predator reaches the body before it is gone.
        var second = Resources.Instantiate("Prefabs/BigDynamicFish/BigDynamicFish_1")!;
        second.Transform.SetParent(school.Map.BigCreatureContainer, worldPositionStays: true);
        second.Transform.Position = lead.Transform.Position;
        for (int i = 0; i < 4 && !lead.IsDestroyed; i++) g.Frame();
        Assert.True(lead.IsDestroyed);

        Assert.Same(heir, school.Lead);
        Assert.Single(members, m => m.SteeredBy == Steering.Player);
        Assert.All(members, m => Assert.Same(heir, m.Lead));
        Assert.Single(sounds.Skip(before), s => s == "Audio/se_die");
        g.AssertNoExceptions();
    }

    static Fish Spawn(SchoolManager school, string template, Vector3 canvas)
    {
        var o = Resources.Instantiate(template)!;
        o.Transform.SetParent(school.Map.FreeFishContainer, worldPositionStays: true);
        o.Transform.Position = canvas;
        return o.GetComponent<Fish>()!;
    }
}
