/*
 * Builds the play, pause, game-over and task-finished panels in code. Each public method creates a
 * panel under the canvas, adds its component, places the children, then hands the component its
 * widgets through Bind and returns it. Positions are a child's middle measured from its parent's
 * middle, y upwards, followed by width and height, so moving a parent moves everything under it.
 * Empty texts, a null sprite and hidden nodes are starting states that the panel components fill
 * in or switch. The play panel also needs a gold counter that is already built, because the coin
 * flight is attached to it.
 */
using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>The layout of the in-game display and the panels that pause and end a game.</summary>
public static class GameScreens
{
    /// <summary>
    /// Each call hangs another coin-flight node on the counter passed in, so build this panel once
    /// for a given counter.
    /// </summary>
    public static PlayPanel BuildPlayPanel(Transform canvas, MenuScreens.GoldCounter gold)
    {
        // Not dimmed, unlike the other three panels, because the game goes on behind it.
        var panel = Ui.Panel("Play_Panel", canvas, dim: false);
        var play = panel.AddComponent<PlayPanel>();
        var p = panel.Transform;

        // Left of the gold counter, right of the pause button.
        var score = Ui.Img("ScoreImage", p, "UI/score_box", -100, 570, 220, 80);
        var gameScore = Ui.Label("OnceScore_Text", score.Transform, "0", 46, 0, 2, 200, 64, Ui.Cream);
        // A child of the score box, so the two move together. The box ends 40 below its middle and
        // this label spans 50 to 102 below, which leaves a gap of 10.
        var progress = Ui.Label("Plan_Text", score.Transform, "", 36, 0, -76, 250, 52, Ui.Gold);
        // The task's icon before its progress says which task the numbers count; it hides with them.
        var progressIcon = Ui.Img("Plan_Icon", progress.Transform, "UI/star_on", -82, 0, 40, 40);
        // The score's star at its left edge beats when a fish joins. (The object keeps the name scripts know.)
        var scoreIcon = Ui.Node("Heart", p, -188, 570, 60, 60);
        // The component sits on the outer node but is bound to the image inside it, so the node's
        // own place does not depend on what is animated.
        var pulse = scoreIcon.AddComponent<ScoreIconPulse>();
        var scoreIconImage = Ui.Img("Image", scoreIcon.Transform, "UI/star_on", 0, 0, 54, 54);
        pulse.Bind(new ScoreIconPulse.Widgets { Icon = scoreIconImage.Transform });

        var countdown = Ui.Label("Countdown_Text", p, "", 64, 0, 400, 300, 90, Ui.Cream);
        var pause = Ui.IconBtn("Puase_Btn", p, "UI/icon_pause", -290, 570, 110);

        // The banner hides itself 3 s after each game's set-up; the progress under the score stays.
        // Everything on it lies inside its gold line (from 30 below its middle to 36 above, the ends round) and
        // clear of the studs at its ends: the task's name above, the bar and its numbers below.
        var banner = Ui.Img("TaskItem", p, "UI/banner", 0, 250, 640, 120);
        banner.GameObject.AddComponent<AutoHide>();
        // The box spans 0 to 32 above the banner's middle, within the 36 the gold line allows.
        // Fitting keeps a long name inside it, so a taller box or a larger offset has to be
        // checked against that line.
        var taskName = Ui.Label("TaskName_Text", banner.Transform, "", 28, 0, 16, 500, 32, Ui.Cream);
        taskName.FitToBox = true;
        Ui.Img("SliderBack", banner.Transform, "UI/slider_bg", -50, -13, 360, 20);
        // Same place and size as the back image, so the filled part lies exactly over its track.
        // The bar spans -230 to 130 across and the numbers start at 140; widening one means moving
        // the other.
        var fill = Ui.Img("Slider_Image", banner.Transform, "UI/slider_fill", -50, -13, 360, 20);
        // With a horizontal fill the panel can show a share of the task by changing the fill
        // amount, while the image keeps its size and its left edge.
        fill.Type = ImageType.FilledHorizontal;
        var taskProgress = Ui.Label("TaskProgress_Text", banner.Transform, "", 24, 195, -13, 110, 28, Ui.Gold);

        var circle = Ui.Img("PauseCountDown_Circle", p, "UI/countdown_circle", 0, 60, 240, 240);
        circle.GameObject.SetActive(false);
        // Empty text shows nothing, so this label needs no hiding, while the ring behind it is
        // switched off as an object. That is why the panel gets one as a label and the other as a
        // GameObject.
        var resume = Ui.Label("PauseCountDown_Text", p, "", 150, 0, 66, 400, 220, Ui.Gold);
        var hint = Ui.Words("SteerHint_Text", p, TextIds.SteerHint, 34, 0, -430, 600, 110, Ui.Cream);
        hint.GameObject.AddComponent<SteerHint>();
        var hurt = Ui.Img("Hurt_Image", p, "UI/hurt", 0, 0, 720, 1280);
        // Covers the full 720 by 1280 layout, so it has to start hidden or the game would begin
        // under it.
        hurt.GameObject.SetActive(false);

        play.Bind(new PlayPanel.Widgets
        {
            GameScoreText = gameScore,
            ProgressText = progress,
            ProgressIcon = progressIcon,
            SteerHint = hint.GameObject,
            CountdownText = countdown,
            PauseButton = pause,
            TaskBanner = banner.GameObject,
            TaskNameText = taskName,
            ProgressBar = fill,
            TaskProgressText = taskProgress,
            ResumeCountdownCircle = circle.GameObject,
            ResumeCountdownText = resume,
            HurtOverlay = hurt.GameObject,
        });
        BuildGoldCounterAnimation(gold);
        return play;
    }

    /// <summary>
    /// Builds two things: the pause panel and the question asked before leaving the game. The
    /// question hangs on the canvas, not on the panel, so hiding the panel does not hide it; the
    /// panel reaches it through its LeaveDialog widget.
    /// </summary>
    public static PausePanel BuildPausePanel(Transform canvas)
    {
        var panel = Ui.Panel("Puase_Panel", canvas, dim: true);
        var pause = panel.AddComponent<PausePanel>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, -20, 660, 840);
        Ui.Title(p, TextIds.Paused, 380);
        var label = Ui.Words("TaskLabel", p, TextIds.CurrentTask, 38, 0, 250, 560, 56, Ui.Ink);
        // An empty holder for the task row, which is not built here. It spans 10 to 210 above the
        // middle, just under the heading.
        var holder = Ui.Node("GameObject", p, 0, 110, 620, 200);
        // In the heading's and the row's place once the task is done in this game.
        var done = Ui.Words("TaskDone_Text", p, TextIds.TaskComplete, 48, 0, 180, 560, 80, Ui.Ink).GameObject;
        // Hidden at first because it spans 140 to 220 and would overlap the row; the heading and
        // row, or this text, may show, not both.
        done.SetActive(false);
        var keep = Ui.WordsBtn("Keep_Btn", p, "UI/btn_green", 0, -190, 380, 124, TextIds.KeepSwimming, 44);
        var menu = Ui.WordsBtn("MainMenu_Btn", p, "UI/btn_blue", 0, -330, 300, 96, TextIds.MainMenu, 38);
        // In front of the pause panel, so that Escape answers the question before it reaches the panel.
        var leave = MenuScreens.BuildConfirmDialog(canvas, "LeaveGame_Panel", TextIds.BackToMainMenu, TextIds.GameEndsProgressKept,
            "MainMenu_Btn", TextIds.MainMenu, "UI/btn_orange");
        pause.Bind(new PausePanel.Widgets
        {
            TaskLabel = label.GameObject,
            TaskRowHolder = holder.Transform,
            TaskDone = done,
            KeepSwimmingButton = keep,
            MainMenuButton = menu,
            LeaveDialog = leave,
        });
        return pause;
    }

    /// <summary>
    /// The three views under the items node share one 620 by 560 box and are left switched on here,
    /// so the panel has to pick which of them shows. It gets their common parent as well as each
    /// view.
    /// </summary>
    public static GameOverPanel BuildGameOverPanel(Transform canvas)
    {
        var panel = Ui.Panel("Over_Panel", canvas, dim: true);
        var over = panel.AddComponent<GameOverPanel>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 660, 1000);
        Ui.Title(p, TextIds.GameOver, 480);
        var scoreText = Ui.Label("Score_Text", p, "", 44, 0, 370, 560, 64, Ui.Ink, outline: false);

        var items = Ui.Node("OvreItems", p, 0, 40, 620, 560);

        var icon = Ui.Node("Icon", items.Transform, 0, 0, 620, 560);
        Ui.Words("Title", icon.Transform, TextIds.YourFish, 38, 0, 220, 560, 56, Ui.Ink);
        // Built without a sprite, since the species to show is known only when the panel opens.
        var fishImage = Ui.Img("FishImage", icon.Transform, null, 0, 20, 256, 256);
        var fishName = Ui.Label("FishName_Text", icon.Transform, "", 48, 0, -160, 560, 70, Ui.Ink, outline: false);

        var fishing = Ui.Node("Diaoyu", items.Transform, 0, 0, 620, 560);
        Ui.Words("Title", fishing.Transform, TextIds.GoFishing, 42, 0, 220, 560, 60, Ui.Ink);
        Ui.Img("Picture", fishing.Transform, "UI/icon_fishing", 0, 60, 200, 200);
        var go = Ui.Btn("GoFishi_Btn", fishing.Transform, "UI/btn_blue", 0, -140, 320, 120);
        // Only the amount's label is kept, as the coin beside it does not change.
        var goPrice = PriceLabel(go.Transform);

        var buy = Ui.Node("BuyFish", items.Transform, 0, 0, 620, 560);
        Ui.Words("Title", buy.Transform, TextIds.Offers, 38, 0, 240, 560, 56, Ui.Ink);
        var figureHolder = Ui.Node("GameObject", buy.Transform, 0, 60, 300, 300);
        var buyName = Ui.Label("BuyFishName_Text", buy.Transform, "", 44, 0, -130, 560, 64, Ui.Ink, outline: false);
        var purchase = Ui.Btn("BuyFishi_Btn", buy.Transform, "UI/btn_green", 0, -232, 320, 110);
        var buyPrice = PriceLabel(purchase.Transform);

        var back = Ui.WordsBtn("Back_Btn", p, "UI/btn_blue", -150, -390, 280, 110, TextIds.MainMenu, 40);
        // The label is moved 24 to the right to make room for the share icon on the left. The two
        // buttons span -290 to -10 and 10 to 290, a gap of 20 between them.
        var share = Ui.WordsBtn("Share_Btn", p, "UI/btn_orange", 150, -390, 280, 110, TextIds.Share, 40, labelX: 24);
        Ui.Img("Icon", share.Transform, "UI/icon_share", -92, 2, 64, 64);

        over.Bind(new GameOverPanel.Widgets
        {
            ScoreText = scoreText,
            Views = items.Transform,
            FishView = icon,
            FishImage = fishImage,
            SpeciesNameText = fishName,
            FishingOffer = fishing,
            GoFishingButton = go,
            GoFishingPrice = goPrice,
            BuyOffer = buy,
            BuyFigureHolder = figureHolder.Transform,
            BuyFishNameText = buyName,
            BuyFishButton = purchase,
            BuyFishPrice = buyPrice,
            BackButton = back,
            ShareButton = share,
        });
        return over;
    }

    /// <summary>
    /// Three views of equal size lie on one frame: the reward, the new score and the completed
    /// task. Their closing buttons share one place and size, so the button stays put when one view
    /// follows another.
    /// </summary>
    public static TaskFinishedPanel BuildTaskFinishedPanel(Transform canvas)
    {
        var panel = Ui.Panel("TaskFInish_Panel", canvas, dim: true);
        var finished = panel.AddComponent<TaskFinishedPanel>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 640, 820);

        var award = Ui.Node("Award", p, 0, 0, 640, 820);
        var a = award.Transform;
        Ui.Title(a, TextIds.Reward, 380);
        Ui.Img("Coin", a, "UI/icon_coin", -120, 130, 110, 110);
        // Left-aligned so that the amount starts at the same place however many digits it has: the
        // box begins at -50, and the coin ends at -65.
        var reward = Ui.Label("Glod_Text", a, "", 80, 110, 130, 320, 110, Ui.Gold, TextAnchor.MiddleLeft);
        var triple = Ui.WordsBtn("Triple_Btn", a, "UI/btn_orange", 0, -90, 400, 120, TextIds.TripleReward, 40);
        var back = Ui.WordsBtn("Back_Btn", a, "UI/btn_green", 0, -250, 340, 120, TextIds.Collect, 44);

        var score = Ui.Node("ScoreType", p, 0, 0, 640, 820);
        var s = score.Transform;
        Ui.Title(s, TextIds.NewScore, 380);
        Ui.Words("Label", s, TextIds.Score, 42, 0, 200, 500, 60, Ui.Ink);
        var newScore = Ui.Label("NewScoreType_Text", s, "", 120, 0, 50, 560, 160, Ui.Gold);
        var scoreContinue = Ui.WordsBtn("BackScoreType_Btn", s, "UI/btn_green", 0, -250, 340, 120, TextIds.Continue, 44);

        var done = Ui.Node("TimeType", p, 0, 0, 640, 820);
        var d = done.Transform;
        Ui.Title(d, TextIds.TaskComplete, 380);
        Ui.Img("Star_1", d, "UI/star_on", -150, 110, 120, 120);
        Ui.Img("Star_2", d, "UI/star_on", 0, 150, 140, 140);
        Ui.Img("Star_3", d, "UI/star_on", 150, 110, 120, 120);
        var taskName = Ui.Label("TaskName_Text", d, "", 40, 0, -50, 540, 110, Ui.Ink, outline: false);
        var keep = Ui.WordsBtn("Keep_Btn", d, "UI/btn_green", 0, -250, 340, 120, TextIds.Continue, 44);

        // All three views overlap, so none is on until the panel chooses one; until then only the
        // frame would show.
        award.SetActive(false);
        score.SetActive(false);
        done.SetActive(false);
        finished.Bind(new TaskFinishedPanel.Widgets
        {
            AwardView = award,
            RewardText = reward,
            TripleButton = triple,
            BackButton = back,
            ScoreView = score,
            NewScoreText = newScore,
            ScoreContinueButton = scoreContinue,
            CompleteView = done,
            TaskNameText = taskName,
            ContinueButton = keep,
        });
        return finished;
    }

    /// <summary>The flying-coin and icon-pulse component under the gold counter, with the coin's path points.</summary>
    static void BuildGoldCounterAnimation(MenuScreens.GoldCounter gold)
    {
        // Everything below hangs on the counter, so the flight moves with it. The two nodes in
        // between sit at 0, 0 and add no offset to the points.
        var counter = gold.Counter.Transform;
        var anim = Ui.Node("EatGoldCoinAnimation", counter, 0, 0, 10, 10);
        var flight = anim.AddComponent<GoldCounterAnimation>();
        var path = Ui.Node("Path", anim.Transform, 0, 0, 10, 10).Transform;
        // From the school up to the counter's coin icon, in counter-local units (the counter sits at 190, 585).
        var icon = gold.CoinIcon.LocalPosition;
        // Listed in flight order. Adding the counter's 190, 585 gives canvas places: the first
        // point is 0, -120, the second -60, 150 and the third 60, 420. If the counter moves, these
        // three need new offsets to keep starting at the school. The last point is the icon's own
        // local position, which fits only while the icon's parent is the counter, and it is read
        // once, here.
        Vector2[] points = { new(-190, -705), new(-250, -435), new(-130, -165), new(icon.X, icon.Y) };
        var stops = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++) stops[i] = Ui.Node("Point_" + i, path, points[i].X, points[i].Y, 10, 10).Transform;
        flight.Bind(new GoldCounterAnimation.Widgets { Path = path, Points = stops, CoinIcon = gold.CoinIcon });
    }

    // A price on a button: the coin icon, then the amount in the child "Text" that the panel fills in.
    static Text PriceLabel(Transform button)
    {
        // The coin spans -110 to -50 and the label's box reaches 120, so a button needs a
        // half-width above 120; both callers use 160.
        Ui.Img("Coin", button, "UI/icon_coin", -80, 2, 60, 60);
        return Ui.Label("Text", button, "", 46, 30, 4, 180, 80, Ui.Cream);
    }
}
