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
            s.ScrollSensitivity = cellH + spacing;
            s.Viewport = viewport.RectTransform;
            s.Content = content.RectTransform;
        });
        return (scroll, grid);
    }

    public static void BuildMainMenu(Transform canvas)
    {
        var panel = Ui.Panel("Main_Panel", canvas, dim: false, active: true);
        var p = panel.Transform;
        var menu = panel.AddComponent<MainMenu>();

        Ui.IconBtn("Set_Btn", p, "UI/icon_settings", -290, 570, 110);
        Ui.IconBtn("ADS_Btn", p, "UI/icon_noads", -290, 440, 110);

        var score = Ui.Img("ScoreImage", p, "UI/score_box", 0, 430, 300, 90);
        Ui.Label("ScoreText", score.Transform, "0", 44, 20, 2, 200, 70, Ui.Cream);
        var logo = Ui.Img("Logo", p, "UI/logo", 0, 210, 560, 260);
        logo.GameObject.AddComponent<HintPulse>(f => f.IsLogo = true);

        var flag = Ui.WordsBtn("SeleState_Btn", p, "UI/btn_blue", 0, -130, 340, 110, TextIds.SignUp, 40, labelX: 30);
        Ui.Img("Icon", flag.Transform, "UI/icon_flag", -120, 2, 70, 70);

        var star = Ui.WordsBtn("Star_Btn", p, "UI/btn_green", 0, -300, 360, 130, TextIds.Play, 58);
        var finger = Ui.Img("Finger_Image", star.Transform, "UI/finger", 140, -60, 110, 128).GameObject;
        finger.AddComponent<HintPulse>();
        menu.Finger = finger;

        var group = Ui.Node("Image", p, 0, -500, 720, 200);
        MenuButton("GetGold_Btn", group.Transform, "UI/icon_gift", -220);
        MenuButton("Shop_Btn", group.Transform, "UI/icon_shop", 0);
        MenuButton("Rank_Btn", group.Transform, "UI/icon_rank", 220);

        BuildSignUp(p);
        // Escape and the other desktop habits work on the whole canvas.
        canvas.GameObject.AddComponent<DesktopKeys>();
    }

    static void MenuButton(string name, Transform parent, string icon, float x)
    {
        var b = Ui.IconBtn(name, parent, icon, x, 20, 130);
        Ui.Label("Text", b.Transform, "", 30, 0, -95, 200, 44, Ui.Cream);
    }

    static void BuildSignUp(Transform menu)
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
        typed.FitKeepsEnd = true;
        field.GameObject.AddComponent<InputField>();

        Ui.Words("CountryLabel", p, TextIds.ChooseCountry, 34, 0, 215, 460, 50);
        // The list is the scroll view itself: its scroll rect first, then the list that reads it.
        float padding = CountryViewHeight / 2 - CountryRowHeight / 2;
        // The middle of the view, where the chosen row settles; drawn behind the list.
        var mark = Ui.Img("Middle", p, "UI/selection_frame", 0, -60, 470, CountryRowHeight + 16);
        mark.Type = ImageType.Sliced;
        mark.Border = 40;
        var (view, _) = Column("Scroll View", p, 0, -60, CountryViewWidth, CountryViewHeight, 440, CountryRowHeight, CountrySpacing, padding);
        var v = view.Transform;
        view.GameObject.AddComponent<CountryPicker>();
        var nameBox = Ui.Node("statename", v, 0, -CountryViewHeight / 2 - 42, 520, 64);
        Ui.Label("StateName_Text", nameBox.Transform, "", 40, 0, 0, 500, 60, Ui.Gold);
        Ui.CloseBtn("BackSeleState_Btn", v, 262, 540);

        Ui.WordsBtn("Ensure_Btn", p, "UI/btn_green", 0, -437, 300, 110, TextIds.Confirm, 44);
    }

    public static void BuildGoldCounter(Transform canvas)
    {
        var gold = Ui.Node("Gold", canvas, 190, 585, 300, 90);
        gold.AddComponent<CanvasGroup>();
        // The counter stays in front of every panel, as the player's purse should.
        var layer = gold.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 1;
        Ui.Img("Bar", gold.Transform, "UI/gold_bar", 0, 0, 260, 72);
        Ui.Img("Image", gold.Transform, "UI/icon_coin", -118, 0, 70, 70);
        Ui.Label("Gold_Text", gold.Transform, "0", 40, -4, 2, 150, 60, Ui.Gold);
        Ui.Btn("AddGold_Btn", gold.Transform, "UI/btn_add", 124, 0, 64, 64);
    }

    public static void BuildSettingsDialog(Transform canvas)
    {
        var panel = Ui.Panel("Set_Panel", canvas, dim: true);
        panel.AddComponent<SettingsDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 15, 600, 810);
        Ui.Title(p, TextIds.Settings, 400);
        Ui.CloseBtn("Back_Btn", p, 262, 420);

        Switch(p, "Music_Btn", "Music_Image", TextIds.Music, 250);
        Switch(p, "Sound_Btn", "Sound_Image", TextIds.Sound, 130);
        Switch(p, "Shake_Btn", "Shake_Image", TextIds.Vibration, 10);

        Ui.WordsBtn("Rate_Btn", p, "UI/btn_orange", 0, -130, 360, 100, TextIds.RateUs, 40);
        Ui.WordsBtn("Terms_Btn", p, "UI/btn_blue", -180, -260, 170, 84, TextIds.Terms, 28);
        Ui.WordsBtn("Privacy_Btn", p, "UI/btn_blue", 0, -260, 170, 84, TextIds.Privacy, 28);
        Ui.WordsBtn("Email_Btn", p, "UI/btn_blue", 180, -260, 170, 84, TextIds.Email, 28);
    }

    // One switch row: the icon (the button's own child), the name, and the on/off picture that is the button.
    static void Switch(Transform dialog, string button, string icon, int label, float y)
    {
        var b = Ui.Btn(button, dialog, "ChangeUI/Set/bt_on", 150, y, 160, 80);
        Ui.Img(icon, b.Transform, null, -340, 0, 84, 84, raycast: true);
        var words = Ui.Words(button + "_Label", dialog, label, 38, -35, y, 200, 60);
        words.Alignment = TextAnchor.MiddleLeft;
    }

    public static void BuildRatingDialog(Transform canvas)
    {
        var panel = Ui.Panel("Rate_Panel", canvas, dim: true);
        panel.AddComponent<RatingDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 620, 500, "UI/panel_small");
        Ui.Title(p, TextIds.RateUs, 215);
        Ui.CloseBtn("Back_Btn", p, 272, 230);
        Ui.Words("Hint", p, TextIds.TapStarToRate, 34, 0, 95, 520, 56);
        var stars = Ui.Node("Parent", p, 0, -10, 560, 110);
        for (int i = 0; i < 5; i++)
        {
            var star = Ui.Btn("Star_" + (i + 1), stars.Transform, "UI/star_off", (i - 2) * 108f, 0, 100, 100);
            Ui.Img("On", star.Transform, "UI/star_on", 0, 0, 100, 100).GameObject.SetActive(false);
        }
        Ui.WordsBtn("Rate_Btn", p, "UI/btn_green", 0, -150, 260, 96, TextIds.Rate, 40);
    }

    public static void BuildGoldDialog(Transform canvas)
    {
        var panel = Ui.Panel("Award_Panel", canvas, dim: true);
        panel.AddComponent<GoldDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, -20, 640, 1080);
        Ui.Title(p, TextIds.GetGold, 460);
        Ui.CloseBtn("Back_Btn", p, 282, 480);

        var (view, grid) = Column("Scroll View", p, 0, -60, 590, 860, 560, 130, 12, 10);
        view.Clamped = true;
        var content = grid.Transform;
        Offer(content, "Image", "Dioyu_Btn", "UI/icon_fishing", TextIds.FishingNeedsGold, TextIds.GoFishing, "UI/btn_green");
        Offer(content, "Image (1)", "TwoFishi_Btn", "FishItem/fish_2", TextIds.TwoFishPack, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (2)", "ThreeFishi_Btn", "FishItem/fish_5", TextIds.ThreeFishPack, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (3)", "RechargeGoldOne_Btn", "UI/icon_coin", TextIds.SmallBagOfGold, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (4)", "RechargeGoldTwo_Btn", "UI/icon_coin", TextIds.BigBagOfGold, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (5)", "RechargeGoldThree_Btn", "UI/icon_coin", TextIds.ChestOfGold, TextIds.ComingSoon, "UI/btn_grey");
        Offer(content, "Image (6)", "RechargeGoldFour_Btn", "UI/icon_coin", TextIds.VaultOfGold, TextIds.ComingSoon, "UI/btn_grey");
    }

    static void Offer(Transform content, string row, string button, string icon, int what, int action, string sprite)
    {
        var r = Ui.Img(row, content, "UI/list_row", 0, 0, 560, 130);
        r.Type = ImageType.Sliced;
        r.Border = 30;
        Ui.Img("Icon", r.Transform, icon, -215, 0, 96, 96);
        Ui.Words("Text", r.Transform, what, 28, -35, 0, 250, 110);
        Ui.WordsBtn(button, r.Transform, sprite, 175, 0, 180, 84, action, 28);
    }

    public static void BuildNoAdsDialog(Transform canvas)
    {
        var panel = Ui.Panel("NoADS_Panel", canvas, dim: true);
        panel.AddComponent<NoAdsDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 620, 560, "UI/panel_small");
        Ui.Title(p, TextIds.RemoveAds, 245);
        Ui.CloseBtn("Back_Btn", p, 272, 262);
        Ui.Words("Message", p, TextIds.NoAdsHere, 32, 0, 100, 520, 130);
        Ui.WordsBtn("MonyBuy_Btn", p, "UI/btn_grey", 0, -40, 380, 92, TextIds.RemoveAds, 36);
        Ui.WordsBtn("Recover_Btn", p, "UI/btn_grey", 0, -160, 380, 92, TextIds.RestorePurchases, 36);
    }

    public static void BuildNoNetworkDialog(Transform canvas)
    {
        var panel = Ui.Panel("NoNet_Panel", canvas, dim: true);
        panel.AddComponent<NoNetworkDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 580, 440, "UI/panel_small");
        Ui.Words("Message", p, TextIds.NoNetwork, 40, 0, 95, 500, 70);
        Ui.Words("Hint", p, TextIds.CheckConnection, 30, 0, 15, 480, 90);
        Ui.WordsBtn("CloseNoInternet_Btn", p, "UI/btn_blue", 0, -120, 260, 100, TextIds.Close, 40);
    }

    public static void BuildRankingDialog(Transform canvas)
    {
        var panel = Ui.Panel("Top_Panel", canvas, dim: true);
        panel.AddComponent<RankingDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 620, 820);
        Ui.Title(p, TextIds.Ranking, 355);
        Ui.CloseBtn("Back_Btn", p, 272, 375);

        // One row per player this machine knows: only its own.
        const float viewHeight = 420, cell = 120;
        var (view, grid) = Column("Scroll View", p, 0, 30, 540, viewHeight, 500, cell, 10, viewHeight / 2 - cell / 2);
        view.CullOutside = false;
        var row = Ui.Img("Row", grid.Transform, "UI/list_row", 0, 0, 500, cell);
        row.Type = ImageType.Sliced;
        row.Border = 30;
        var r = row.Transform;
        Ui.Label("Rank", r, "1", 44, -205, 0, 60, 70, Ui.Gold);
        Ui.Img("Flag", r, null, -120, 0, 96, 60);
        var name = Ui.Label("Name", r, "", 34, 30, 0, 180, 60, Ui.Cream);
        name.FitToBox = true;
        name.Alignment = TextAnchor.MiddleLeft;
        name.Wrap = false;
        Ui.Label("Score", r, "0", 38, 190, 0, 110, 60, Ui.Gold);
        row.GameObject.AddComponent<LocalScoreRow>();
        view.GameObject.AddComponent<RankingList>();

        Ui.Words("Note", p, TextIds.OnlyLocalScores, 28, 0, -290, 540, 110);
    }

    public static void BuildPurchaseDialog(Transform canvas)
    {
        var panel = Ui.Panel("IapPanel", canvas, dim: true);
        panel.AddComponent<PurchaseDialog>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 560, 360, "UI/panel_small");
        Ui.Words("Message", p, TextIds.ComingSoon, 44, 0, 0, 480, 80);
    }
}
