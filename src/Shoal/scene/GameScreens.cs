using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>The layout of the in-game display and the panels that pause and end a game.</summary>
public static class GameScreens
{
    public static void BuildPlayPanel(Transform canvas)
    {
        var panel = Ui.Panel("Play_Panel", canvas, dim: false);
        panel.AddComponent<PlayPanel>();
        var p = panel.Transform;

        // Left of the gold counter, right of the pause button.
        var score = Ui.Img("ScoreImage", p, "UI/score_box", -100, 570, 220, 80);
        Ui.Label("OnceScore_Text", score.Transform, "0", 46, 0, 2, 200, 64, Ui.Cream);
        Ui.Label("Plan_Text", score.Transform, "", 36, 0, -76, 250, 52, Ui.Gold);
        // The heart at the score's left edge beats when a fish joins.
        var heart = Ui.Node("Heart", p, -188, 570, 60, 60);
        heart.AddComponent<HeartPulse>();
        Ui.Img("Image", heart.Transform, "UI/heart", 0, 0, 54, 54);

        Ui.Label("Countdown_Text", p, "", 64, 0, 400, 300, 90, Ui.Cream);
        Ui.IconBtn("Puase_Btn", p, "UI/icon_pause", -290, 570, 110);

        // The banner hides itself 3 s after each game's set-up; the progress under the score stays.
        var banner = Ui.Img("TaskItem", p, "UI/banner", 0, 250, 640, 120);
        banner.GameObject.AddComponent<AutoHide>();
        Ui.Label("TaskName_Text", banner.Transform, "", 34, 0, 22, 600, 50, Ui.Cream);
        Ui.Img("SliderBack", banner.Transform, "UI/slider_bg", -70, -26, 380, 26);
        var fill = Ui.Img("Slider_Image", banner.Transform, "UI/slider_fill", -70, -26, 380, 26);
        fill.Type = ImageType.FilledHorizontal;
        Ui.Label("TaskProgress_Text", banner.Transform, "", 30, 190, -26, 120, 44, Ui.Gold);

        var circle = Ui.Img("PauseCountDown_Circle", p, "UI/countdown_circle", 0, 60, 240, 240);
        circle.GameObject.SetActive(false);
        Ui.Label("PauseCountDown_Text", p, "", 150, 0, 66, 400, 220, Ui.Gold);
        var hurt = Ui.Img("Hurt_Image", p, "UI/hurt", 0, 0, 720, 1280);
        hurt.GameObject.SetActive(false);

        BuildGoldCounterAnimation(canvas);
    }

    public static void BuildPausePanel(Transform canvas)
    {
        var panel = Ui.Panel("Puase_Panel", canvas, dim: true);
        panel.AddComponent<PausePanel>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 20, 660, 760);
        Ui.Title(p, TextIds.Paused, 380);
        Ui.Words("TaskLabel", p, TextIds.CurrentTask, 38, 0, 250, 560, 56, Ui.Ink);
        Ui.Node("GameObject", p, 0, 110, 620, 200);
        // In the heading's and the row's place once the task is done in this game.
        Ui.Words("TaskDone_Text", p, TextIds.TaskComplete, 48, 0, 180, 560, 80, Ui.Ink).GameObject.SetActive(false);
        Ui.WordsBtn("Keep_Btn", p, "UI/btn_green", 0, -190, 380, 124, TextIds.KeepSwimming, 44);
    }

    public static void BuildGameOverPanel(Transform canvas)
    {
        var panel = Ui.Panel("Over_Panel", canvas, dim: true);
        panel.AddComponent<GameOverPanel>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 660, 1000);
        Ui.Title(p, TextIds.GameOver, 480);
        Ui.Label("Score_Text", p, "", 44, 0, 370, 560, 64, Ui.Ink, outline: false);

        var items = Ui.Node("OvreItems", p, 0, 40, 620, 560).Transform;

        var icon = Ui.Node("Icon", items, 0, 0, 620, 560).Transform;
        Ui.Words("Title", icon, TextIds.YourFish, 38, 0, 220, 560, 56, Ui.Ink);
        Ui.Img("FishImage", icon, null, 0, 20, 256, 256);
        Ui.Label("FishName_Text", icon, "", 48, 0, -160, 560, 70, Ui.Ink, outline: false);

        var fishing = Ui.Node("Diaoyu", items, 0, 0, 620, 560).Transform;
        Ui.Words("Title", fishing, TextIds.GoFishing, 42, 0, 220, 560, 60, Ui.Ink);
        Ui.Img("Picture", fishing, "UI/icon_fishing", 0, 60, 200, 200);
        var go = Ui.Btn("GoFishi_Btn", fishing, "UI/btn_blue", 0, -140, 320, 120);
        PriceLabel(go.Transform);

        var buy = Ui.Node("BuyFish", items, 0, 0, 620, 560).Transform;
        Ui.Words("Title", buy, TextIds.Offers, 38, 0, 240, 560, 56, Ui.Ink);
        Ui.Node("GameObject", buy, 0, 60, 300, 300);
        Ui.Label("BuyFishName_Text", buy, "", 44, 0, -130, 560, 64, Ui.Ink, outline: false);
        var purchase = Ui.Btn("BuyFishi_Btn", buy, "UI/btn_green", 0, -232, 320, 110);
        PriceLabel(purchase.Transform);

        Ui.WordsBtn("Back_Btn", p, "UI/btn_blue", -150, -390, 280, 110, TextIds.MainMenu, 40);
        var share = Ui.WordsBtn("Share_Btn", p, "UI/btn_orange", 150, -390, 280, 110, TextIds.Share, 40, labelX: 24);
        Ui.Img("Icon", share.Transform, "UI/icon_share", -92, 2, 64, 64);
    }

    public static void BuildTaskFinishedPanel(Transform canvas)
    {
        var panel = Ui.Panel("TaskFInish_Panel", canvas, dim: true);
        panel.AddComponent<TaskFinishedPanel>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 640, 820);

        var award = Ui.Node("Award", p, 0, 0, 640, 820).Transform;
        Ui.Title(award, TextIds.Reward, 380);
        Ui.Img("Coin", award, "UI/icon_coin", -120, 130, 110, 110);
        Ui.Label("Glod_Text", award, "", 80, 110, 130, 320, 110, Ui.Gold, TextAnchor.MiddleLeft);
        var triple = Ui.WordsBtn("Triple_Btn", award, "UI/btn_orange", 0, -90, 400, 120, TextIds.TripleReward, 40, labelX: 30);
        Ui.Img("Icon", triple.Transform, "UI/icon_ads", -150, 2, 64, 64);
        Ui.WordsBtn("Back_Btn", award, "UI/btn_green", 0, -250, 340, 120, TextIds.Collect, 44);

        var score = Ui.Node("ScoreType", p, 0, 0, 640, 820).Transform;
        Ui.Title(score, TextIds.NewScore, 380);
        Ui.Words("Label", score, TextIds.Score, 42, 0, 200, 500, 60, Ui.Ink);
        Ui.Label("NewScoreType_Text", score, "", 120, 0, 50, 560, 160, Ui.Gold);
        Ui.WordsBtn("BackScoreType_Btn", score, "UI/btn_green", 0, -250, 340, 120, TextIds.Continue, 44);

        var done = Ui.Node("TimeType", p, 0, 0, 640, 820).Transform;
        Ui.Title(done, TextIds.TaskComplete, 380);
        Ui.Img("Star_1", done, "UI/star_on", -150, 110, 120, 120);
        Ui.Img("Star_2", done, "UI/star_on", 0, 150, 140, 140);
        Ui.Img("Star_3", done, "UI/star_on", 150, 110, 120, 120);
        Ui.Label("TaskName_Text", done, "", 40, 0, -50, 540, 110, Ui.Ink, outline: false);
        Ui.WordsBtn("Keep_Btn", done, "UI/btn_green", 0, -250, 340, 120, TextIds.Continue, 44);

        award.GameObject.SetActive(false);
        score.GameObject.SetActive(false);
        done.GameObject.SetActive(false);
    }

    /// <summary>The flying-coin and icon-pulse component under the gold counter, with the coin's path points.</summary>
    public static void BuildGoldCounterAnimation(Transform canvas)
    {
        var gold = canvas.Find("Gold") ?? throw new InvalidOperationException("The gold counter 'Gold' must be built first");
        var anim = Ui.Node("EatGoldCoinAnimation", gold, 0, 0, 10, 10);
        anim.AddComponent<GoldCounterAnimation>();
        var path = Ui.Node("Path", anim.Transform, 0, 0, 10, 10).Transform;
        // From the school up to the counter's coin icon, in counter-local units (the counter sits at 190, 585).
        var icon = gold.Find("Image")?.LocalPosition ?? Vector3.Zero;
        Vector2[] points = { new(-190, -705), new(-250, -435), new(-130, -165), new(icon.X, icon.Y) };
        for (int i = 0; i < points.Length; i++) Ui.Node("Point_" + i, path, points[i].X, points[i].Y, 10, 10);
    }

    // A price on a button: the coin icon, then the amount in the child "Text" that the panel fills in.
    static void PriceLabel(Transform button)
    {
        Ui.Img("Coin", button, "UI/icon_coin", -80, 2, 60, 60);
        Ui.Label("Text", button, "", 46, 30, 4, 180, 80, Ui.Cream);
    }
}
