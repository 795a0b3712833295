/*
 * Drives the real game's shop through its buttons and compares what the player sees with what is
 * saved. ShopGame puts a starting record in the game's data folder, runs the game on it and gives
 * shortcuts to the carousel, the sounds and the saved file. A typical test calls Open, OpenShop
 * and Browse in that order, clicks a button, then checks the screen, the live data and the disk.
 * Species are addressed by zero-based index, so index 1 is the prefab fish_2.
 */
using Reef;

namespace Shoal.Tests;

/// <summary>A game started from the built-in record, edited by the test, and run past start-up.</summary>
internal static class ShopGame
{
    /// <summary>
    /// Ends with a slash so that child paths can be appended; tests trim it to address the panel
    /// itself.
    /// </summary>
    public const string Shop = "Canvas/Shop_Panel/";

    /// <summary>
    /// The edit runs after the three flags are set, so a test can override them, and before the
    /// record is written, so the game loads it as an ordinary save. A null edit leaves the built-in
    /// values otherwise unchanged.
    /// </summary>
    public static TestGame Open(Action<PlayerRecord>? edit = null, int seed = 1)
    {
        var g = new TestGame(seed, dir =>
        {
            var data = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));
            data.IsSignedUp = true;
            data.FirstGameStarted = true;
            data.SoundOn = true;
            edit?.Invoke(data);
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), RecordJson.Serialize(data));
        });
        g.Run(1.0);
        return g;
    }

    /// <summary>
    /// Parses the file anew on each call, so it shows what was really saved, where g.Data shows the
    /// live record.
    /// </summary>
    public static PlayerRecord OnDisk(TestGame g) => RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));

    /// <summary>
    /// Hands out the audio's own list, not a copy: tests clear it just before an action and then
    /// compare the whole list, which also catches an extra sound.
    /// </summary>
    public static List<string> Sounds(TestGame g) => ((SilentAudio)g.Scene.Audio).OneShots;

    public static SpeciesCarousel Carousel(TestGame g) => g.Find(Shop + "LevelPanel/Scroll View").GetComponent<SpeciesCarousel>()!;

    public static void OpenShop(TestGame g)
    {
        // The button is on the main panel, so that panel has to be the one in front when this is
        // called.
        g.Click("Canvas/Main_Panel/Image/Shop_Btn");
        g.Frames(2);
    }

    /// <summary>Centres a species as the random button does, and lets the display follow.</summary>
    public static void Browse(TestGame g, int index)
    {
        Carousel(g).CentreOn(index);
        g.Frames(2);
    }

    /// <summary>
    /// Goes through GameServices.Current, so a game must already be open.
    /// </summary>
    public static string Words(int id, int value = 0) => GameServices.Current.Texts.Get(id, value, 0);

    /// <summary>
    /// The name is the prefab's with "(Clone)" added, numbered one above the index: species 4 gives
    /// fish_5(Clone).
    /// </summary>
    public static string LeadName(TestGame g) => GameServices.Current.School.Lead!.GameObject.Name;
}

/// <summary>
/// Owning and choosing are separate here: a purchase changes gold and IsOwned but leaves
/// LeadSpecies alone, while Fight_Btn sets LeadSpecies and closes the shop.
/// </summary>
public class ShopTests
{
    const string Shop = ShopGame.Shop;

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_gold_owns_the_fish_at_once_and_keeps_the_shop_open()
    {
        // Exactly the price of species 1, so 200 - 200 leaves 0; the next test starts one coin
        // short.
        using var g = ShopGame.Open(d => d.Gold = 200);
        ShopGame.OpenShop(g);
        Assert.Equal("1/12", g.TextAt(Shop + "Image/HaveFishNum_Text"));
        ShopGame.Browse(g, 1);
        Assert.Equal("Blue Tang", g.TextAt(Shop + "FishName_Text"));
        Assert.Equal("200", g.TextAt(Shop + "Buy_Btn/Text"));
        ShopGame.Sounds(g).Clear();

        g.Click(Shop + "Buy_Btn");

        Assert.Equal("2/12", g.TextAt(Shop + "Image/HaveFishNum_Text"));
        Assert.Equal(new[] { "Audio/se_buy" }, ShopGame.Sounds(g));
        // Read straight after the click, with the shop still open, so the purchase must be saved
        // at once and not on closing. LeadSpecies stays 0: the new fish is owned but not chosen.
        var disk = ShopGame.OnDisk(g);
        Assert.Equal(0, disk.Gold);
        Assert.True(disk.Species[1].IsOwned);
        Assert.Equal(0, disk.LeadSpecies);
        Assert.Equal("0", g.TextAt("Canvas/Gold/Gold_Text"));
        Assert.True(g.Shown(Shop.TrimEnd('/')));
        Assert.True(g.Shown(Shop + "LevelPanel/Scroll View/Viewport/Content/fish_2(Clone)/yu_baoxiang"));
        // From the next frame the species reads as owned.
        Assert.True(g.Shown(Shop + "BG/yu_xuanzhong"));
        Assert.False(g.Shown(Shop + "Buy_Btn"));
        Assert.False(g.Shown(Shop + "UnLocked_Btn"));
        Assert.Equal("", g.TextAt(Shop + "FishLockCondition_Text"));
        g.AssertNoExceptions();
    }

    [Fact]
    public void Without_enough_gold_the_buy_button_says_what_the_fish_costs_and_the_shop_stays()
    {
        using var g = ShopGame.Open(d => d.Gold = 199);
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 1);
        // The raw text is kept so that a change to any field of the record would show, not just to
        // gold or ownership.
        string before = File.ReadAllText(g.RecordFile);
        ShopGame.Sounds(g).Clear();

        g.Click(Shop + "Buy_Btn");

        Assert.False(g.Shown("Canvas/Award_Panel"));
        Assert.True(g.Shown(Shop.TrimEnd('/')));
        Assert.Equal("Not enough gold: this needs " + g.Data.Species[1].Amount, g.TextAt("Canvas/TipPrefab(Clone)"));
        Assert.Equal(before, File.ReadAllText(g.RecordFile));
        Assert.False(g.Data.Species[1].IsOwned);
        Assert.Equal(199, g.Data.Gold);
    }

    /// <summary>
    /// Each row is a different lock. Buy_Btn appears for the gold row alone, and SeeADS_Btn in none
    /// of them, not even for the species that needs videos. UnLocked_Btn is the reverse of
    /// ownership.
    /// </summary>
    [Theory]
    [InlineData(0, "", false, false, true)]                               // owned from the start
    [InlineData(1, "Price: 200 gold", true, false, false)]                // for gold
    [InlineData(2, "Play 3 games to unlock", false, false, false)]        // games played
    [InlineData(3, "Catch it in the fishing game", false, false, false)] // fishing
    [InlineData(5, "Not on the desktop: it needs videos", false, false, false)] // videos: none on the desktop
    [InlineData(9, "Own 3000 gold to unlock", false, false, false)]       // gold reached
    public void The_centred_species_shows_its_condition_and_only_the_button_its_lock_offers(int index, string condition, bool buy, bool ads, bool owned)
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, index);

        var species = g.Data.Species[index];
        Assert.Equal(ShopGame.Words(species.NameText), g.TextAt(Shop + "FishName_Text"));
        Assert.Equal(ShopGame.Words(species.KindText), g.TextAt(Shop + "FishType_Text"));
        Assert.Equal(condition, g.TextAt(Shop + "FishLockCondition_Text"));
        Assert.Equal(buy, g.Shown(Shop + "Buy_Btn"));
        Assert.Equal(ads, g.Shown(Shop + "SeeADS_Btn"));
        Assert.Equal(!owned, g.Shown(Shop + "UnLocked_Btn"));
        Assert.Equal(owned, g.Shown(Shop + "BG/yu_xuanzhong"));
        // The choose button stays visible for locked species too; UnLocked_Btn lies over it and
        // takes the click.
        Assert.True(g.Shown(Shop + "Fight_Btn"));
    }

    [Fact]
    public void A_species_that_is_unlocked_by_type_but_not_owned_shows_no_condition_and_no_offer()
    {
        using var g = ShopGame.Open(d =>
        {
            // The lock rule and ownership are separate fields: None removes the condition text and
            // the offers, but IsOwned = false still keeps the cover in place.
            d.Species[6].Unlock = UnlockRule.None;
            d.Species[6].IsOwned = false;
        });
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 6);

        Assert.Equal("", g.TextAt(Shop + "FishLockCondition_Text"));
        Assert.False(g.Shown(Shop + "Buy_Btn"));
        Assert.False(g.Shown(Shop + "SeeADS_Btn"));
        Assert.True(g.Shown(Shop + "UnLocked_Btn"));
        Assert.False(g.Shown(Shop + "BG/yu_xuanzhong"));
    }

    [Fact]
    public void Choosing_an_owned_species_saves_it_closes_the_shop_and_the_next_game_is_led_by_it()
    {
        using var g = ShopGame.Open(d => d.Species[4].IsOwned = true);
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 4);

        g.Click(Shop + "Fight_Btn");
        g.Frame();

        Assert.False(g.Shown(Shop.TrimEnd('/')));
        Assert.Equal(4, ShopGame.OnDisk(g).LeadSpecies);
        Assert.Contains("当前使用得鱼是：4", g.LogLines);
        // The lead is replaced as soon as the shop closes, before any game starts. The same check
        // after Star_Btn shows that starting a game keeps it.
        Assert.Equal("fish_5(Clone)", ShopGame.LeadName(g));

        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Run(0.5);
        Assert.True(g.Shown("Canvas/Play_Panel"));
        Assert.Equal("fish_5(Clone)", ShopGame.LeadName(g));
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_species_not_owned_cannot_be_chosen_the_lock_covers_the_choose_button()
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 1);

        // Click throws when another object lies on top of the target and names that object, so the
        // message proves which one covers the button.
        var e = Assert.Throws<InvalidOperationException>(() => g.Click(Shop + "Fight_Btn"));
        Assert.Contains("UnLocked_Btn", e.Message);
        g.Click(Shop + "UnLocked_Btn");
        Assert.True(g.Shown(Shop.TrimEnd('/')));

        // Pressed anyway (as a keyboard might), it keeps the current species and still closes the shop.
        g.Find(Shop + "Fight_Btn").GetComponent<Button>()!.onClick.Invoke();
        g.Frame();
        Assert.False(g.Shown(Shop.TrimEnd('/')));
        // Invoking onClick directly goes past the cover, so the handler has to check ownership as
        // well: species 1 is not owned, and index 0 stays.
        Assert.Equal(0, g.Data.LeadSpecies);
        Assert.Contains("当前使用得鱼是：0", g.LogLines);
        Assert.Equal("fish_1(Clone)", ShopGame.LeadName(g));
    }

    [Fact]
    public void Back_closes_the_shop_with_a_sound_and_changes_nothing()
    {
        using var g = ShopGame.Open();
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 3);
        string before = File.ReadAllText(g.RecordFile);
        ShopGame.Sounds(g).Clear();

        g.Click(Shop + "Back_Btn");

        Assert.False(g.Shown(Shop.TrimEnd('/')));
        Assert.Equal(new[] { "Audio/se_close" }, ShopGame.Sounds(g));
        Assert.Equal(before, File.ReadAllText(g.RecordFile));
        Assert.Equal("fish_1(Clone)", ShopGame.LeadName(g));
    }

    [Fact]
    public void The_random_button_with_one_owned_species_centres_that_species_without_choosing_it()
    {
        using var g = ShopGame.Open(d =>
        {
            // Species 6 becomes the sole owned one, so the random draw has a single outcome
            // whatever the seed. LeadSpecies moves with it, since species 0 can no longer lead.
            d.Species[0].IsOwned = false;
            d.Species[6].IsOwned = true;
            d.LeadSpecies = 6;
        });
        ShopGame.OpenShop(g);
        // The shop opens at species 6, so the test first moves away; otherwise it would pass even
        // if the button did nothing.
        ShopGame.Browse(g, 2);
        ShopGame.Sounds(g).Clear();

        g.Click(Shop + "Random_Button");
        g.Frames(2);

        Assert.Equal(6, ShopGame.Carousel(g).CurrentIndex);
        Assert.Equal("Neon Tetra", g.TextAt(Shop + "FishName_Text"));
        Assert.Equal(new[] { "Audio/se_chose" }, ShopGame.Sounds(g));
        Assert.True(g.Shown(Shop.TrimEnd('/')));
    }

    [Fact]
    public void The_random_button_with_no_owned_species_does_nothing()
    {
        using var g = ShopGame.Open();
        // The record is repaired on loading so that one species is always owned; only a live change gets here.
        g.Data.Species[0].IsOwned = false;
        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 3);
        var grid = ShopGame.Carousel(g).Grid.Transform;
        // The grid's position is compared exactly after ten frames, so even the start of a scroll
        // would show.
        float x = grid.LocalPosition.X;
        ShopGame.Sounds(g).Clear();

        g.Click(Shop + "Random_Button");
        g.Frames(10);

        Assert.Empty(ShopGame.Sounds(g));
        Assert.Equal(x, grid.LocalPosition.X);
        Assert.Equal(3, ShopGame.Carousel(g).CurrentIndex);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Reopening_the_shop_after_browsing_starts_at_the_current_species()
    {
        using var g = ShopGame.Open(d => { d.Species[2].IsOwned = true; d.LeadSpecies = 2; });
        ShopGame.OpenShop(g);
        Assert.Equal(2, ShopGame.Carousel(g).CurrentIndex);
        ShopGame.Browse(g, 8);
        Assert.Equal("Parrotfish", g.TextAt(Shop + "FishName_Text"));
        g.Click(Shop + "Back_Btn");

        ShopGame.OpenShop(g);

        // Browsing to 8 is not remembered: opening the shop centres it on LeadSpecies again, here
        // 2.
        Assert.Equal(2, ShopGame.Carousel(g).CurrentIndex);
        Assert.Equal("Butterflyfish", g.TextAt(Shop + "FishName_Text"));
        Assert.True(g.Shown(Shop + "BG/yu_xuanzhong"));
    }

    [Fact]
    public void A_games_played_species_is_owned_in_the_shop_after_the_game_that_reaches_its_count()
    {
        // Species 2 asks for three games, so a record standing at 2 needs just one more.
        using var g = ShopGame.Open(d => d.GamesPlayed = 2);
        Assert.False(g.Data.Species[2].IsOwned);

        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Run(0.2);
        var school = g.Find("OceanCanvas/Fishes").Transform;
        // Emptying the fish container ends the game without having to play it out; the game-over
        // panel is up within the half second that follows.
        for (int i = 0; i < school.ChildCount; i++) SceneObject.Destroy(school.GetChild(i).GameObject);
        g.Run(0.5);
        Assert.True(g.Shown("Canvas/Over_Panel"));
        g.Click("Canvas/Over_Panel/Back_Btn");
        Assert.Equal(3, ShopGame.OnDisk(g).GamesPlayed);

        ShopGame.OpenShop(g);
        ShopGame.Browse(g, 2);

        // The two are species 0, owned from the start, and species 2, earned by the third game
        // without a purchase.
        Assert.Equal("2/12", g.TextAt(Shop + "Image/HaveFishNum_Text"));
        Assert.True(g.Shown(Shop + "BG/yu_xuanzhong"));
        Assert.False(g.Shown(Shop + "UnLocked_Btn"));
        Assert.Equal("", g.TextAt(Shop + "FishLockCondition_Text"));
    }
}
