/*
 * Builds the widget trees of the main menu, the gold counter and the dialogs in code, and hands
 * them to the components that run them. A dialog builder makes a panel under the canvas, adds its
 * controller component, creates the widgets as children and passes those the controller needs to
 * Bind, so Bind has to follow the widgets. BuildMainMenu does the same for the menu and also hangs
 * the desktop keys, the gold counter and the quit question on the canvas. Positions are offsets
 * from the parent's centre, and a later sibling is drawn in front of an earlier one. No state is
 * kept between calls: calling a builder twice makes a second tree.
 */
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>The layout of the main menu, the gold counter and the dialogs.</summary>
public static class MenuScreens
{
    // The country list: rows of this pitch in a view of this height, the first row starting in the middle.
    const float CountryViewWidth = 520, CountryViewHeight = 480, CountryRowHeight = 110, CountrySpacing = 14;

    /// <summary>A vertical scroll view with its viewport and content laid out as a column; the content hangs from the top.</summary>
    static (ScrollRect view, GridLayout grid) Column(string name, Transform parent, float x, float y, float w, float h, float cellW, float cellH, float spacing, float padding)
    {
        var view = Ui.Img(name, parent, null, x, y, w, h, raycast: true);
        view.Color = Ui.Navy.WithAlpha(0.18f);
        // Placed at half the view's height and then given a pivot on its top edge, the viewport
        // covers the view exactly: for a view 480 high its top is at +240 and its bottom at -240.
        var viewport = Ui.Node("Viewport", view.Transform, 0, h / 2, w, h);
        viewport.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var content = Ui.Node("Content", viewport.Transform, 0, 0, w, 0);
        content.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var grid = content.AddComponent<GridLayout>();
        grid.Axis = LayoutAxis.Vertical;
        grid.CellSize = new Vector2(cellW, cellH);
        grid.Spacing = spacing;
        grid.Padding = padding;
        var scroll = view.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Horizontal = false;
            s.Vertical = true;
            s.CullOutside = true;
            // One notch of scrolling is worth one row pitch, cell plus spacing: 110 + 14 = 124
            // units in the country list.
            s.ScrollSensitivity = cellH + spacing;
            s.Viewport = viewport.RectTransform;
            s.Content = content.RectTransform;
        });
        return (scroll, grid);
    }

    /// <summary>The gold counter's widgets: the main menu fills the amount in, the flying coin lands on the icon.</summary>
    public sealed class GoldCounter
    {
        public required SceneObject Counter { get; init; }
        /// <summary>
        /// The menu is bound to the other three widgets but not to this one; whoever needs the
        /// coin's place takes it from the counter that BuildMainMenu returns.
        /// </summary>
        public required Transform CoinIcon { get; init; }
        public required Text Amount { get; init; }
        public required Button AddButton { get; init; }
    }

    /// <summary>The main menu with its sign-up panel, then the gold counter beside it, which the menu fills in.</summary>
    public static (MainMenu Menu, GoldCounter Gold) BuildMainMenu(Transform canvas)
    {
        var panel = Ui.Panel("Main_Panel", canvas, dim: false, active: true);
        var p = panel.Transform;
        // The component goes on first and stays without widgets until Bind at the end of this
        // method.
        var menu = panel.AddComponent<MainMenu>();

        // The corner buttons are 110 wide and stand 130 apart (570, 440, 310), which leaves 20
        // units between them.
        var settings = Ui.IconBtn("Set_Btn", p, "UI/icon_settings", -290, 570, 110);
        var noAds = Ui.IconBtn("ADS_Btn", p, "UI/icon_noads", -290, 440, 110);
        // Last in the corner column, clear of the logo's swing.
        var quit = Ui.IconBtn("Quit_Btn", p, "UI/icon_quit", -290, 310, 110);

        // The player's best game, labelled so that it reads as one.
        var score = Ui.Img("ScoreImage", p, "UI/score_box", 0, 430, 300, 90);
        // Inside the box, 300 wide, the word reaches from -143 to -33 and the number beside it
        // from -35 to 135, so widening either one makes them run into each other.
        Ui.Words("Best_Text", score.Transform, TextIds.Best, 28, -88, 2, 110, 60, Ui.Gold);
        var best = Ui.Label("ScoreText", score.Transform, "0", 44, 50, 2, 170, 70, Ui.Cream);
        var logo = Ui.Img("Logo", p, "UI/logo", 0, 210, 560, 260);
        logo.GameObject.AddComponent<HintPulse>(f => f.IsLogo = true);

        // The words are moved 30 to the right to make room for the flag, which takes up -155 to
        // -85 of the button.
        var flag = Ui.WordsBtn("SeleState_Btn", p, "UI/btn_blue", 0, -130, 340, 110, TextIds.SignUp, 40, labelX: 30);
        Ui.Img("Icon", flag.Transform, "UI/icon_flag", -120, 2, 70, 70);

        var star = Ui.WordsBtn("Star_Btn", p, "UI/btn_green", 0, -300, 360, 130, TextIds.Play, 58);
        var finger = Ui.Img("Finger_Image", star.Transform, "UI/finger", 140, -60, 110, 128);
        finger.GameObject.AddComponent<HintPulse>();

        // The three lower buttons share one parent, so the menu receives the group as a single
        // object besides the separate buttons.
        var group = Ui.Node("Image", p, 0, -500, 720, 200);
        var (gold, goldLabel) = MenuButton("GetGold_Btn", group.Transform, "UI/icon_gift", -220);
        var (shop, shopLabel) = MenuButton("Shop_Btn", group.Transform, "UI/icon_shop", 0);
        var (rank, rankLabel) = MenuButton("Rank_Btn", group.Transform, "UI/icon_rank", 220);

        // Created after the menu's own buttons and under the same panel, so that it covers them
        // when shown.
        var signUp = BuildSignUp(p);
        // Escape and the other desktop habits work on the whole canvas.
        canvas.GameObject.AddComponent<DesktopKeys>();
        // The counter is a child of the canvas, not of the menu's panel, so hiding the menu does
        // not hide it.
        var counter = BuildGoldCounter(canvas);
        // The dialog's confirm button has the same name as the menu's corner button, "Quit_Btn";
        // the two differ only by parent, so a search by name must start from the right panel.
        var quitDialog = BuildConfirmDialog(canvas, "Quit_Panel", TextIds.QuitShoal, null, "Quit_Btn", TextIds.Quit, "UI/btn_red");
        // A question about leaving the game covers the purse too: nothing behind it takes a click.
        var quitLayer = quitDialog.GameObject.AddComponent<Canvas>();
        quitLayer.OverrideSorting = true;
        // Has to stay above the gold counter's order of 1, or the counter would show through and
        // take clicks over the question.
        quitLayer.SortingOrder = 2;

        // Every widget named here must already exist, so this comes after the sign-up panel, the
        // counter and the quit dialog are built.
        menu.Bind(new MainMenu.Widgets
        {
            StartButton = star,
            FingerImage = finger,
            SettingsButton = settings,
            NoAdsButton = noAds,
            QuitButton = quit,
            QuitDialog = quitDialog,
            ScoreBox = score.GameObject,
            BestScoreText = best,
            SignUpButton = flag,
            MenuButtons = group,
            GoldButton = gold,
            GoldLabel = goldLabel,
            ShopButton = shop,
            ShopLabel = shopLabel,
            RankingButton = rank,
            RankingLabel = rankLabel,
            SignUpPanel = signUp.Panel,
            NameField = signUp.NameField,
            CountryPicker = signUp.Countries,
            CountryNameText = signUp.CountryName,
            ConfirmSignUpButton = signUp.Confirm,
            CloseSignUpButton = signUp.Close,
            GoldCounter = counter.Counter,
            GoldText = counter.Amount,
            AddGoldButton = counter.AddButton,
        });
        return (menu, counter);
    }

    static (Button button, Text label) MenuButton(string name, Transform parent, string icon, float x)
    {
        var b = Ui.IconBtn(name, parent, icon, x, 20, 130);
        // The label hangs from the button, so its offset counts from the button's centre at 20: it
        // lands at -75 in the group, with its top at -53, just under the icon's lower edge at -45.
        // It starts empty and is returned for the menu to fill.
        return (b, Ui.Label("Text", b.Transform, "", 30, 0, -95, 200, 44, Ui.Cream));
    }

    static (SceneObject Panel, InputField NameField, CountryPicker Countries, Text CountryName, Button Confirm, Button Close) BuildSignUp(Transform menu)
    {
        var panel = Ui.Panel("SeleState_Panel", menu, dim: true);
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 20, 640, 1040);
        Ui.Title(p, TextIds.SignUp, 500);
        Ui.Words("NameLabel", p, TextIds.YourName, 34, 0, 385, 460, 50);
        var field = Ui.Img("InputField", p, "UI/input_field", 0, 315, 460, 90, raycast: true);
        var typed = Ui.Label("Text", field.Transform, "", 38, 0, 0, 420, 80, Ui.Ink, TextAnchor.MiddleCenter, outline: false);
        // One line whatever is typed: smaller, then cut at the start so the caret's end stays in view.
        typed.FitToBox = true;
        // With shrinking alone a long name would lose its end, which is where the player is
        // typing.
        typed.FitKeepsEnd = true;
        var input = field.GameObject.AddComponent<InputField>();

        Ui.Words("CountryLabel", p, TextIds.ChooseCountry, 34, 0, 215, 460, 50);
        // The list is the scroll view itself: its scroll rect first, then the list that reads it.
        float padding = CountryViewHeight / 2 - CountryRowHeight / 2;
        // The middle of the view, where the chosen row settles; drawn behind the list.
        var mark = Ui.Img("Middle", p, "UI/selection_frame", 0, -60, 470, CountryRowHeight + 16);
        // Slicing keeps the frame's corners in shape while it stretches to 126 high, 8 units more
        // than a row above and below. It shares the position (0, -60) with the list, so the two
        // must be moved together.
        mark.Type = ImageType.Sliced;
        mark.Border = 40;
        // The padding comes to 480 / 2 - 110 / 2 = 185, so the first row spans 185 to 295 from the
        // top and its centre is at 240, the middle of the view. Changing the view or row height
        // keeps this true only because both feed the formula.
        var (view, _) = Column("Scroll View", p, 0, -60, CountryViewWidth, CountryViewHeight, 440, CountryRowHeight, CountrySpacing, padding);
        var v = view.Transform;
        var countries = view.GameObject.AddComponent<CountryPicker>();
        // A child of the view but not of its content, so the name stays still while the rows
        // scroll. Its centre is 42 below the view's lower edge, which puts its top 10 units clear
        // of the list.
        var nameBox = Ui.Node("statename", v, 0, -CountryViewHeight / 2 - 42, 520, 64);
        var countryName = Ui.Label("StateName_Text", nameBox.Transform, "", 40, 0, 0, 500, 60, Ui.Gold);
        // The offset counts from the view, whose centre is at -60 in the panel, so the button
        // stands at 480 there, near the title at 500. Moving the list moves this button too.
        var close = Ui.CloseBtn("BackSeleState_Btn", v, 262, 540);

        var confirm = Ui.WordsBtn("Ensure_Btn", p, "UI/btn_green", 0, -437, 300, 110, TextIds.Confirm, 44);
        return (panel, input, countries, countryName, confirm, close);
    }

    /// <summary>
    /// A question with its confirm button and a cancel button named "Back_Btn", which Escape presses as it presses
    /// every dialog's way back; the note under the question says what confirming does, where that needs saying.
    /// </summary>
    public static ConfirmDialog BuildConfirmDialog(Transform canvas, string name, int question, int? note, string confirmName, int confirmLabel, string confirmSprite)
    {
        var panel = Ui.Panel(name, canvas, dim: true);
        var dialog = panel.AddComponent<ConfirmDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 600, note == null ? 330 : 430, "UI/panel_small");
        // With a note the frame grows by 100 and the question rises by 50, from 65 to 115; the
        // note then takes 70 down to -20.
        float top = note == null ? 0 : 50;
        Ui.Words("Question", p, question, 46, 0, top + 65, 520, 70, Ui.Ink);
        if (note is int id) Ui.Words("Note", p, id, 30, 0, top - 25, 520, 90, Ui.Ink);
        // The buttons drop by 60 to clear the note: their top edge is at -80, under the note's
        // lower edge at -20. Without a note it is at -20, under the question's at 30.
        float buttons = note == null ? -70 : -130;
        var confirm = Ui.WordsBtn(confirmName, p, confirmSprite, -135, buttons, 240, 100, confirmLabel, 40);
        var cancel = Ui.WordsBtn("Back_Btn", p, "UI/btn_blue", 135, buttons, 240, 100, TextIds.Cancel, 40);
        // Only the two buttons are passed on. What confirming does is not set here, and the caller
        // gets the dialog back.
        dialog.Bind(new ConfirmDialog.Widgets { ConfirmButton = confirm, CancelButton = cancel });
        return dialog;
    }

    static GoldCounter BuildGoldCounter(Transform canvas)
    {
        // The counter covers 40 to 340 across and 540 to 630 up. As it lies in front of the
        // panels, their controls must stay out of that area; the dialogs' corner buttons are
        // centred at 480 or lower.
        var gold = Ui.Node("Gold", canvas, 190, 585, 300, 90);
        gold.AddComponent<CanvasGroup>();
        // The counter stays in front of every panel, as the player's purse should.
        var layer = gold.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        // One above the ordinary panels and one below the quit question, which uses 2.
        layer.SortingOrder = 1;
        Ui.Img("Bar", gold.Transform, "UI/gold_bar", 0, 0, 260, 72);
        var icon = Ui.Img("Image", gold.Transform, "UI/icon_coin", -118, 0, 70, 70);
        // The amount has the room between the coin, which ends at -83, and the add button, which
        // starts at 92; its own box runs from -79 to 71. The "0" stands until the menu writes the
        // real sum.
        var amount = Ui.Label("Gold_Text", gold.Transform, "0", 40, -4, 2, 150, 60, Ui.Gold);
        var add = Ui.Btn("AddGold_Btn", gold.Transform, "UI/btn_add", 124, 0, 64, 64);
        return new GoldCounter { Counter = gold, CoinIcon = icon.Transform, Amount = amount, AddButton = add };
    }

    public static SettingsDialog BuildSettingsDialog(Transform canvas)
    {
        var panel = Ui.Panel("Set_Panel", canvas, dim: true);
        var dialog = panel.AddComponent<SettingsDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 15, 600, 810);
        Ui.Title(p, TextIds.Settings, 400);
        var back = Ui.CloseBtn("Back_Btn", p, 262, 420);

        // The four switch rows are 110 apart and 80 high, from 250 down to -80. A fifth at that
        // pitch would be at -190 and run into the rating button at -200.
        var (music, musicIcon) = Switch(p, "Music_Btn", "Music_Image", TextIds.Music, 250);
        var (sound, soundIcon) = Switch(p, "Sound_Btn", "Sound_Image", TextIds.Sound, 140);
        var (shake, shakeIcon) = Switch(p, "Shake_Btn", "Shake_Image", TextIds.Vibration, 30);
        var (fullscreen, fullscreenIcon) = Switch(p, "Fullscreen_Btn", "Fullscreen_Image", TextIds.Fullscreen, -80);

        var rate = Ui.WordsBtn("Rate_Btn", p, "UI/btn_orange", 0, -200, 360, 100, TextIds.RateUs, 40);
        var terms = Ui.WordsBtn("Terms_Btn", p, "UI/btn_blue", -180, -310, 170, 84, TextIds.Terms, 28);
        var privacy = Ui.WordsBtn("Privacy_Btn", p, "UI/btn_blue", 0, -310, 170, 84, TextIds.Privacy, 28);
        var email = Ui.WordsBtn("Email_Btn", p, "UI/btn_blue", 180, -310, 170, 84, TextIds.Email, 28);
        dialog.Bind(new SettingsDialog.Widgets
        {
            VibrationButton = shake,
            VibrationIcon = shakeIcon,
            MusicButton = music,
            MusicIcon = musicIcon,
            SoundButton = sound,
            SoundIcon = soundIcon,
            FullscreenButton = fullscreen,
            FullscreenIcon = fullscreenIcon,
            RateButton = rate,
            EmailButton = email,
            PrivacyButton = privacy,
            TermsButton = terms,
            BackButton = back,
        });
        return dialog;
    }

    // One switch row: the icon (the button's own child), the name, and the on/off picture that is the button.
    static (Button button, Image icon) Switch(Transform dialog, string button, string icon, int label, float y)
    {
        var b = Ui.Btn(button, dialog, "ChangeUI/Set/bt_on", 150, y, 160, 80);
        // The icon is a child of the button, so its offset of -340 from the button at 150 puts it
        // at -190 in the dialog, left of the name. It has no picture yet and is returned so that
        // the dialog can set one.
        var picture = Ui.Img(icon, b.Transform, null, -340, 0, 84, 84, raycast: true);
        var words = Ui.Words(button + "_Label", dialog, label, 38, -35, y, 200, 60);
        // Aligned left, the names of the rows start at the same edge, -135, whatever their length.
        words.Alignment = TextAnchor.MiddleLeft;
        return (b, picture);
    }

    public static RatingDialog BuildRatingDialog(Transform canvas)
    {
        var panel = Ui.Panel("Rate_Panel", canvas, dim: true);
        var dialog = panel.AddComponent<RatingDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 620, 500, "UI/panel_small");
        Ui.Title(p, TextIds.RateUs, 215);
        var back = Ui.CloseBtn("Back_Btn", p, 272, 230);
        Ui.Words("Hint", p, TextIds.TapStarToRate, 34, 0, 95, 520, 56);
        var row = Ui.Node("Parent", p, 0, -10, 560, 110);
        var stars = new RatingDialog.Star[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Index 2 is the middle star, so the five stand at -216, -108, 0, 108 and 216, with 8
            // units between pictures 100 wide. The 2 is tied to the count: another number of stars
            // needs another middle.
            var star = Ui.Btn("Star_" + (i + 1), row.Transform, "UI/star_off", (i - 2) * 108f, 0, 100, 100);
            var lit = Ui.Img("On", star.Transform, "UI/star_on", 0, 0, 100, 100).GameObject;
            // The lit picture lies over the unlit one and starts hidden, so a new dialog shows no
            // stars chosen. The array keeps the pairs from left to right, index 0 being the
            // leftmost.
            lit.SetActive(false);
            stars[i] = new RatingDialog.Star(star, lit);
        }
        var rate = Ui.WordsBtn("Rate_Btn", p, "UI/btn_green", 0, -150, 260, 96, TextIds.Rate, 40);
        dialog.Bind(new RatingDialog.Widgets { Stars = stars, RateButton = rate, BackButton = back });
        return dialog;
    }

    public static GoldDialog BuildGoldDialog(Transform canvas)
    {
        var panel = Ui.Panel("Award_Panel", canvas, dim: true);
        var dialog = panel.AddComponent<GoldDialog>();
        var p = panel.Transform;
        // Sized to the one offer it shows, which stays where it stood at the top of the longer list.
        Ui.Frame("Frame", p, 0, 345, 640, 350);
        Ui.Title(p, TextIds.GetGold, 460);
        var back = Ui.CloseBtn("Back_Btn", p, 282, 480);

        // The view is exactly one row high: the cell of 130 plus the padding of 20 above and below
        // makes 170. The cell size repeats the size Offer gives its rows.
        var (view, grid) = Column("Scroll View", p, 0, 295, 590, 170, 560, 130, 12, 20);
        view.Clamped = true;
        var content = grid.Transform;
        // This has to be the first row put into the content, because the loop below hides by
        // position and spares only child 0. Its button is also the only one of the offers that is
        // kept for Bind.
        var fishing = Offer(content, "Image", "Dioyu_Btn", "UI/icon_fishing", TextIds.FishingNeedsGold, TextIds.GoFishing, "UI/btn_green");
        // Packs and bags of gold have nothing to sell on a desktop: their rows keep their names and stay hidden, and
        // only the fishing trip is offered.
        Offer(content, "Image (1)", "TwoFishi_Btn", "FishItem/fish_2", TextIds.TwoFishPack, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (2)", "ThreeFishi_Btn", "FishItem/fish_5", TextIds.ThreeFishPack, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (3)", "RechargeGoldOne_Btn", "UI/icon_coin", TextIds.SmallBagOfGold, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (4)", "RechargeGoldTwo_Btn", "UI/icon_coin", TextIds.BigBagOfGold, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (5)", "RechargeGoldThree_Btn", "UI/icon_coin", TextIds.ChestOfGold, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (6)", "RechargeGoldFour_Btn", "UI/icon_coin", TextIds.VaultOfGold, TextIds.ComingSoon, "UI/btn_grey");
        // Starts at 1 to leave the fishing trip showing; a row added at the end is hidden as well,
        // without further change.
        for (int i = 1; i < content.ChildCount; i++) content.GetChild(i).GameObject.SetActive(false);
        dialog.Bind(new GoldDialog.Widgets { BackButton = back, GoFishingButton = fishing });
        return dialog;
    }

    static Button Offer(Transform content, string row, string button, string icon, int what, int action, string sprite)
    {
        // The row is created at 0, 0 because the content's grid layout decides where it goes, in
        // the order the offers are made.
        var r = Ui.Img(row, content, "UI/list_row", 0, 0, 560, 130);
        r.Type = ImageType.Sliced;
        r.Border = 30;
        Ui.Img("Icon", r.Transform, icon, -215, 0, 96, 96);
        Ui.Words("Text", r.Transform, what, 28, -35, 0, 250, 110);
        return Ui.WordsBtn(button, r.Transform, sprite, 175, 0, 180, 84, action, 28);
    }

    public static NoAdsDialog BuildNoAdsDialog(Transform canvas)
    {
        var panel = Ui.Panel("NoADS_Panel", canvas, dim: true);
        var dialog = panel.AddComponent<NoAdsDialog>();
        var p = panel.Transform;
        // The frame is sized for the message alone: it ends at -60, while the two hidden buttons
        // reach down to -206, so showing them takes a taller frame.
        Ui.Frame("Frame", p, 0, 110, 620, 340, "UI/panel_small");
        Ui.Title(p, TextIds.RemoveAds, 245);
        var back = Ui.CloseBtn("Back_Btn", p, 272, 262);
        Ui.Words("Message", p, TextIds.NoAdsHere, 32, 0, 100, 520, 130);
        var buy = Ui.WordsBtn("MonyBuy_Btn", p, "UI/btn_grey", 0, -40, 380, 92, TextIds.RemoveAds, 36);
        var restore = Ui.WordsBtn("Recover_Btn", p, "UI/btn_grey", 0, -160, 380, 92, TextIds.RestorePurchases, 36);
        // The message says why: there are no ads here, so there is nothing to buy or restore.
        buy.GameObject.SetActive(false);
        restore.GameObject.SetActive(false);
        // The hidden buttons are not handed over, so the dialog only knows its way back.
        dialog.Bind(new NoAdsDialog.Widgets { BackButton = back });
        return dialog;
    }

    public static NoNetworkDialog BuildNoNetworkDialog(Transform canvas)
    {
        var panel = Ui.Panel("NoNet_Panel", canvas, dim: true);
        var dialog = panel.AddComponent<NoNetworkDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 580, 440, "UI/panel_small");
        Ui.Words("Message", p, TextIds.NoNetwork, 40, 0, 95, 500, 70);
        Ui.Words("Hint", p, TextIds.CheckConnection, 30, 0, 15, 480, 90);
        // There is no corner button here: this one, under the words, is the only way out that the
        // layout offers.
        var close = Ui.WordsBtn("CloseNoInternet_Btn", p, "UI/btn_blue", 0, -120, 260, 100, TextIds.Close, 40);
        dialog.Bind(new NoNetworkDialog.Widgets { CloseButton = close });
        return dialog;
    }

    public static RankingDialog BuildRankingDialog(Transform canvas)
    {
        var panel = Ui.Panel("Top_Panel", canvas, dim: true);
        var dialog = panel.AddComponent<RankingDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 620, 820);
        Ui.Title(p, TextIds.Ranking, 355);
        var back = Ui.CloseBtn("Back_Btn", p, 272, 375);

        // One row per player this machine knows: only its own.
        const float viewHeight = 420, cell = 120;
        // The padding is 420 / 2 - 120 / 2 = 150, so the single row fills 150 to 270 of the view
        // and sits in its middle.
        var (view, grid) = Column("Scroll View", p, 0, 30, 540, viewHeight, 500, cell, 10, viewHeight / 2 - cell / 2);
        // Over the rows' score column: the score a row shows is the player's best game.
        Ui.Words("Best_Text", p, TextIds.Best, 30, 190, 30 + viewHeight / 2 + 24, 160, 44, Ui.Ink);
        // Column turns culling on for its lists; it is turned off again here, where there is a
        // single row that stays in view.
        view.CullOutside = false;
        var row = Ui.Img("Row", grid.Transform, "UI/list_row", 0, 0, 500, cell);
        row.Type = ImageType.Sliced;
        row.Border = 30;
        var r = row.Transform;
        // The rank is fixed text and is not bound to the row's component: with one player listed,
        // the place is always first.
        Ui.Label("Rank", r, "1", 44, -205, 0, 60, 70, Ui.Gold);
        var flag = Ui.Img("Flag", r, null, -120, 0, 96, 60);
        var name = Ui.Label("Name", r, "", 34, 30, 0, 180, 60, Ui.Cream);
        // The name has 180 units between flag and score. Shrinking to fit, together with no
        // wrapping, keeps a long one on a single line instead of spilling over the score.
        name.FitToBox = true;
        name.Alignment = TextAnchor.MiddleLeft;
        name.Wrap = false;
        var score = Ui.Label("Score", r, "0", 38, 190, 0, 110, 60, Ui.Gold);
        // The row gets its widgets inside the AddComponent callback, not through a later Bind as
        // the dialogs do, so the name, score and flag must be created before this line.
        row.GameObject.AddComponent<LocalScoreRow>(s => s.Bind(new LocalScoreRow.Widgets { NameText = name, ScoreText = score, Flag = flag }));
        view.GameObject.AddComponent<RankingList>();

        Ui.Words("Note", p, TextIds.OnlyLocalScores, 28, 0, -290, 540, 110);
        dialog.Bind(new RankingDialog.Widgets { BackButton = back });
        return dialog;
    }

    public static PurchaseDialog BuildPurchaseDialog(Transform canvas)
    {
        var panel = Ui.Panel("IapPanel", canvas, dim: true);
        var dialog = panel.AddComponent<PurchaseDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 560, 360, "UI/panel_small");
        Ui.Words("Message", p, TextIds.ComingSoon, 44, 0, 0, 480, 80);
        // The one dialog returned without a Bind: it holds a frame and a line of words, so there
        // is no widget to hand over.
        return dialog;
    }
}
