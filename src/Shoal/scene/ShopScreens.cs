using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>The layout of the fish shop, the fishing game with its result panels, and the new-fish panel.</summary>
public static class ShopScreens
{
    // The carousel's row: one cell per species, a cell's width apart; the middle of the screen is where the
    // chosen item settles, so the viewport starts at the screen's left edge.
    const float CarouselY = 200, CarouselHeight = 340;
    const float FrameWidth = 660;

    // The fishing field, in the panel's units: the line hangs from the pier, the fish swim below it.
    const float HookX = 200, HookY = 490, LowestPoint = -980;
    /// <summary>
    /// Distance of a slot's start from the middle. A slot is 180 wide, so its outer edge starts at
    /// 310 + 90 = 400, which is 40 units past the panel's edge at 360.
    /// </summary>
    const float SlotReach = 310;
    /// <summary>
    /// One slot is built per entry. Each height must stay above the hook's end point, which lies at
    /// 490 - 980 = -490 in the field; the lowest slot's collider reaches down to -340 - 50 = -390.
    /// </summary>
    static readonly float[] SlotY = { 180, -80, -340 };

    public static ShopPanel BuildShopPanel(Transform canvas)
    {
        var panel = Ui.Panel("Shop_Panel", canvas, dim: true);
        var group = panel.AddComponent<CanvasGroup>();
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, -40, FrameWidth, 1090);
        Ui.Title(p, TextIds.Shop, 500);
        var back = Ui.IconBtn("Back_Btn", p, "UI/icon_close", 292, 470, 96);

        var owned = Ui.Img("Image", p, "UI/score_box", 0, 400, 320, 80);
        Ui.Words("Caption", owned.Transform, TextIds.FishOwned, 28, -50, 2, 200, 60);
        var ownedCount = Ui.Label("HaveFishNum_Text", owned.Transform, "", 40, 95, 2, 110, 60, Ui.Gold);

        // Behind the carousel: the ring that marks an owned species in the middle.
        var bg = Ui.Node("BG", p, 0, CarouselY, 720, CarouselHeight);
        var frame = Ui.Img("yu_xuanzhong", bg.Transform, "UI/selection_frame", 0, 0, 330, 330);
        frame.GameObject.SetActive(false);

        // The row is cut at the inside of the frame's rim: the species beside the middle one slide under the rim
        // rather than over it and off the window, and a press on the rim does not reach the row.
        var level = Ui.Node("LevelPanel", p, 0, CarouselY, FrameWidth - 2 * Ui.FrameRim, CarouselHeight);
        level.AddComponent<ClipRect>();
        // The view takes the drag over its whole height; it draws nothing itself.
        var view = Ui.Img("Scroll View", level.Transform, null, 0, 0, 720, CarouselHeight, raycast: true);
        view.Color = Color.Clear;
        var viewport = Ui.Node("Viewport", view.Transform, -360, 0, 720, CarouselHeight);
        viewport.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var content = Ui.Node("Content", viewport.Transform, 0, 0, 0, CarouselHeight);
        content.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var grid = content.AddComponent<GridLayout>();
        grid.Axis = LayoutAxis.Horizontal;
        grid.CellSize = new Vector2(ShopTemplates.ItemSize, ShopTemplates.ItemSize);
        view.GameObject.AddComponent<ScrollRect>(s =>
        {
            s.Horizontal = true;
            s.Vertical = false;
            s.Viewport = viewport.RectTransform;
            s.Content = content.RectTransform;
        });
        view.GameObject.AddComponent<DragHooks>();
        var carousel = view.GameObject.AddComponent<SpeciesCarousel>();

        var name = Ui.Label("FishName_Text", p, "", 52, 0, 0, 600, 70, Ui.Gold);
        var kind = Ui.Label("FishType_Text", p, "", 34, 0, -55, 500, 50, Ui.Cream);
        var condition = Ui.Label("FishLockCondition_Text", p, "", 32, 0, -115, 580, 60, Ui.Cream);

        var buy = Ui.Btn("Buy_Btn", p, "UI/btn_orange", 0, -235, 300, 110);
        var price = Ui.Caption(buy, "", 44, x: 30);
        Ui.Img("Coin", buy.Transform, "UI/icon_coin", -90, 2, 60, 60);
        // There are no videos to watch here: the offer is shown as the gold dialog's unavailable ones are.
        var ads = Ui.WordsBtn("SeeADS_Btn", p, "UI/btn_grey", 0, -235, 340, 110, TextIds.ComingSoon, 34, labelX: 36);
        Ui.Img("Icon", ads.Transform, "UI/icon_ads", -120, 2, 64, 64);

        var choose = Ui.WordsBtn("Fight_Btn", p, "UI/btn_green", 0, -375, 300, 110, TextIds.Choose, 46);
        // The lock lies over the choose button while the species in the middle is not the player's.
        var locked = Ui.WordsBtn("UnLocked_Btn", p, "UI/btn_grey", 0, -375, 300, 110, TextIds.Locked, 40, labelX: 30);
        Ui.Img("Icon", locked.Transform, "UI/icon_lock", -95, 2, 64, 64);

        var random = Ui.IconBtn("Random_Button", p, "UI/icon_dice", -240, -375, 104);
        Ui.Words("Text", random.Transform, TextIds.Random, 26, 0, -70, 160, 40);

        // Added after its widgets; the game manager's Init sets it up before it is ever shown.
        return panel.AddComponent<ShopPanel>(shop => shop.Bind(new ShopPanel.Widgets
        {
            Group = group,
            Carousel = carousel,
            BackButton = back,
            OwnedCountText = ownedCount,
            SelectionFrame = frame.GameObject,
            SpeciesNameText = name,
            SpeciesKindText = kind,
            UnlockConditionText = condition,
            BuyButton = buy,
            PriceText = price,
            WatchVideoButton = ads,
            ChooseButton = choose,
            LockCover = locked,
            RandomButton = random,
        }));
    }

    public static FishingPanel BuildFishingPanel(Transform canvas)
    {
        var panel = Ui.Panel("FishingPanel", canvas, dim: false);
        var p = panel.Transform;
        Ui.Img("Backdrop", p, "Fishing/backdrop", 0, 0, 720, 1280, raycast: true);

        var field = Ui.Node("FishPanel", p, 0, 0, 720, 1280);
        var f = field.Transform;
        // Left of the line, so that the hook never hides it.
        Ui.Words("Hint", f, TextIds.CatchTheMarkedFish, 38, -90, 330, 500, 60);

        var point = Ui.Node("FishPoint", f, 0, 0, 720, 1280);
        var slots = new FishingSlot[SlotY.Length];
        for (int i = 0; i < SlotY.Length; i++)
        {
            // The first and the last slot start mirrored (facing left), so they start on the right.
            float x = i == 1 ? -SlotReach : SlotReach;
            var slot = Ui.Node("fish_" + (i + 1), point.Transform, x, SlotY[i], 180, 120);
            slot.AddComponent<SphereCollider>(c =>
            {
                c.Radius = 50;
                ContactCategories.Set(c, ContactCategories.HookedFish, ContactCategories.HookedFishHears);
            });
            float y = SlotY[i];
            slots[i] = slot.AddComponent<FishingSlot>(a => { a.HomeX = x; a.HomeY = y; });
        }

        var cast = Ui.WordsBtn("FishBtn", f, "UI/btn_green", 0, -555, 300, 110, TextIds.Cast, 50);
        var hook = Ui.Node("Fishhook", f, HookX, HookY, 80, 80);
        var line = Ui.Img("Line", hook.Transform, "Fishing/line", 0, 0, 5, 120);
        line.RectTransform.Pivot = new Vector2(0.5f, 1f);
        line.Color = Ui.Cream;
        var hookImage = Ui.Img("FishhookImag", hook.Transform, "Fishing/hook", 0, Hook.RestY, 60, 90);
        hookImage.GameObject.Tag = "Fishhook";
        hookImage.GameObject.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 30;
            c.Center = new Vector3(0, -20, 0);
            ContactCategories.Set(c, ContactCategories.Hook, 0);
        });
        var bait = Ui.Img("Bait", hookImage.Transform, "Fishing/bait_glow", 0, -30, 90, 90);
        bait.Color = Color.White.WithAlpha(0.7f);
        var lowest = Ui.Node("EndPoint", hook.Transform, 0, LowestPoint, 10, 10);
        var fisher = hook.AddComponent<Hook>(h => h.Bind(new Hook.Widgets
        {
            Line = line.RectTransform,
            HookImage = hookImage.Transform,
            LowestPoint = lowest.Transform,
            CastButton = cast,
        }));

        var caught = BuildCatchPanel(p);
        var miss = BuildMissPanel(p);
        return panel.AddComponent<FishingPanel>(fishing => fishing.Bind(new FishingPanel.Widgets
        {
            Water = f,
            FishPoint = point.Transform,
            Slots = slots,
            Hook = fisher,
            CatchView = caught.View,
            CatchImage = caught.Image,
            CatchName = caught.Name,
            CatchCloseButton = caught.Close,
            Miss = miss,
        }));
    }

    static (Transform View, Image Image, Text Name, Button Close) BuildCatchPanel(Transform fishing)
    {
        var panel = Ui.Panel("GetNewFishPanel", fishing, dim: true);
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 600, 760);
        Ui.Title(p, TextIds.Caught, 330);
        Ui.Words("New", p, TextIds.NewFish, 40, 0, 225, 500, 60, Ui.Gold);
        Ui.Img("Glow", p, "Particles/glow", 0, 40, 340, 340).Color = Ui.Gold.WithAlpha(0.6f);
        var image = Ui.Img("FishImage", p, null, 0, 40, 256, 256);
        var name = Ui.Label("FishName_Text", p, "", 46, 0, -140, 520, 64, Ui.Cream);
        var close = Ui.WordsBtn("RetryBtn", p, "UI/btn_green", 0, -270, 300, 110, TextIds.Collect, 44);
        return (p, image, name, close);
    }

    static MissPanel BuildMissPanel(Transform fishing)
    {
        var panel = Ui.Panel("GetOldFishPanel", fishing, dim: true);
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, -10, 620, 900);
        Ui.Title(p, TextIds.Missed, 420);
        var circle = Ui.Img("Countdown", p, "UI/countdown_circle", 230, 300, 110, 110);
        var time = Ui.Label("Time_Text", circle.Transform, "10", 46, 0, 2, 100, 70, Ui.Gold);

        var b1 = Ui.Node("b1", p, 0, 0, 620, 700);
        var b = b1.Transform;
        var image = Ui.Img("FishImage", b, null, 0, 170, 230, 230);
        var none = Ui.Words("NoTarget_Text", b, TextIds.NoFishingTarget, 34, 0, 170, 520, 180);
        none.GameObject.SetActive(false);
        var take = Ui.WordsBtn("AdsBtn", b, "UI/btn_orange", 0, -20, 340, 110, TextIds.TakeIt, 42);
        var money = Ui.WordsBtn("MoneyBtn", b, "UI/btn_green", 0, -150, 340, 110, TextIds.AnotherCast, 34, labelY: 18);
        Ui.Img("Coin", money.Transform, "UI/icon_coin", -40, -26, 36, 36);
        Ui.Label("Price", money.Transform, Purse.FishingPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, 20, -26, 100, 40, Ui.Gold);

        var leave = Ui.WordsBtn("RetryBtn", p, "UI/btn_blue", 0, -330, 300, 100, TextIds.Leave, 42);
        return panel.AddComponent<MissPanel>(miss => miss.Bind(new MissPanel.Widgets
        {
            CountdownText = time,
            FishImage = image,
            NoTarget = none.GameObject,
            TakeButton = take,
            AnotherCastButton = money,
            LeaveButton = leave,
        }));
    }

    public static NewFishPanel BuildNewFishPanel(Transform canvas)
    {
        var panel = Ui.Panel("NewFish_Panel", canvas, dim: true);
        var p = panel.Transform;
        Ui.Frame("Frame", p, 0, 0, 600, 700);
        Ui.Title(p, TextIds.NewFish, 300);
        var figures = Ui.Node("fishParent", p, 0, 60, 300, 300);
        var name = Ui.Label("FishName_Text", p, "", 46, 0, -130, 520, 64, Ui.Gold);
        var kind = Ui.Label("Type_Text", p, "", 34, 0, -190, 520, 50, Ui.Cream);
        var owned = Ui.Label("HaveFishNum_Text", p, "", 34, 0, -250, 520, 50, Ui.Cream);
        return panel.AddComponent<NewFishPanel>(newFish => newFish.Bind(new NewFishPanel.Widgets
        {
            FigureParent = figures,
            SpeciesNameText = name,
            SpeciesKindText = kind,
            OwnedCountText = owned,
        }));
    }
}
