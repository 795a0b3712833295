using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>The templates of the game-flow panels: the task row, the bought-fish display and the flying coin.</summary>
public static class GameTemplates
{
    public const string NewFishPanelPath = "Prefabs/NewFish/GetNewFishPanel";
    public const string FlyingCoinPath = "Prefabs/GoldCoin/coinAnimation";
    public const string FishFigurePrefix = "Prefabs/FishItem/fish_";

    public static void Register()
    {
        Resources.RegisterTemplate(TaskRow.TemplatePath, TaskRowTemplate);
        Resources.RegisterTemplate(NewFishPanelPath, NewFishPanelTemplate);
        Resources.RegisterTemplate(FlyingCoinPath, FlyingCoin);
    }

    // The card is narrower than its picture so that it sits inside a dialog's frame (660 wide, 582 inside the rim)
    // with room to spare; sliced, its rounded corners keep their shape. Its contents lie inside its light border:
    // the icon in the well on the left, the change button at the right end, the words and the bar between them.
    const float TaskRowWidth = 560, TaskRowHeight = 200;
    const float WordsX = 11, WordsWidth = 242;

    static SceneObject TaskRowTemplate()
    {
        var row = Ui.Img("TaskItem", null, "UI/task_item", 0, 0, TaskRowWidth, TaskRowHeight);
        row.Type = ImageType.Sliced;
        row.Border = 60;
        var t = row.Transform;
        Ui.Img("Icon", t, null, -186, 4, 110, 110).Color = Color.Clear;
        Ui.Label("TaskName_Text", t, "", 30, WordsX, 44, WordsWidth, 76, Ui.Ink, TextAnchor.MiddleLeft, outline: false);
        var bar = Ui.Img("Image", t, "UI/slider_bg", WordsX, -18, WordsWidth, 26);
        var fill = Ui.Img("SliderImage", bar.Transform, "UI/slider_fill", 0, 0, WordsWidth, 26);
        fill.Type = ImageType.FilledHorizontal;
        Ui.Label("Plan_Text", t, "", 30, WordsX, -56, WordsWidth, 44, Ui.Ink, outline: false);
        // Its words stay on the button's face, above the darker lip along its bottom.
        var change = Ui.Btn("SeeADS_Btn", t, "UI/btn_orange", 202, 0, 120, 150);
        Ui.Img("Icon", change.Transform, "UI/icon_dice", 0, 36, 50, 50);
        Ui.Label("Text", change.Transform, GameServices.Current.Texts.Get(TextIds.ChangeTask, 0, 0), 24, 0, -18, 100, 56, Ui.Cream);
        return row.GameObject;
    }

    static SceneObject NewFishPanelTemplate()
    {
        var panel = Ui.Node("GetNewFishPanel", null, 0, 0, 720, 1280);
        var dim = panel.AddComponent<Image>();
        dim.Color = Ui.Navy.WithAlpha(0.7f);
        dim.RaycastTarget = true;
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 600, 820);
        Ui.Img("Ribbon", p, "UI/title_ribbon", 0, 380, 520, 110);
        Ui.Label("Title", p, GameServices.Current.Texts.Get(TextIds.NewFish, 0, 0), 48, 0, 390, 460, 80, Ui.Cream);
        Ui.Node("GameObject", p, 0, 90, 300, 300);
        Ui.Label("QuaityText", p, "", 36, 0, -110, 500, 54, Ui.Ink, outline: false);
        Ui.Label("NameText", p, "", 50, 0, -175, 500, 70, Ui.Ink, outline: false);
        Ui.Btn("RetryBtn", p, "UI/btn_green", 0, -310, 300, 110, GameServices.Current.Texts.Get(TextIds.Ok, 0, 0), 44);
        return panel;
    }

    static SceneObject FlyingCoin() => Ui.Img("coinAnimation", null, "Coin/coinAnimation", 0, 0, 48, 48).GameObject;

    /// <summary>
    /// The figure of species n for the purchase offer and the new-fish display. Until the shop registers its
    /// figures, a picture of the species with a glow behind it as its "yu_baoxiang" stands in for it.
    /// </summary>
    public static SceneObject FishFigure(int n, Transform parent)
    {
        var figure = Resources.Instantiate(FishFigurePrefix + n, parent);
        if (figure != null) return figure;
        var node = Ui.Node("fish_" + n, parent, 0, 0, 260, 260);
        // The glow comes first so that it lies behind the fish.
        var glow = Ui.Img("yu_baoxiang", node.Transform, "Particles/glow", 0, 0, 420, 420);
        glow.Color = Ui.Gold.WithAlpha(0.9f);
        glow.GameObject.SetActive(false);
        Ui.Img("Image", node.Transform, "FishItem/fish_" + n, 0, 0, 260, 260);
        return node;
    }
}
