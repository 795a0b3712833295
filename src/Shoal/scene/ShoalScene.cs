using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>Builds the game's one scene: the ocean behind, the panels in front, and the services.</summary>
public static class ShoalScene
{
    public const int OceanSortingOrder = -10;
    // Fish bodies have a layer of their own above the rest of the ocean, and every fish stays behind every panel
    // and the in-game display (the panel canvas is at 0), the lead as much as the rest.
    public const int FishSortingOrder = OceanSortingOrder + 1;
    // The school sits at the centre of the screen: the map recycles a row once the centre tile is a whole screen
    // from the school, which keeps the screen covered only when the school is halfway between its edges.
    public const float SchoolY = 0f;

    /// <summary>A fresh scene, made current, with every single instance of a previous run forgotten.</summary>
    public static Scene Create()
    {
        var scene = new Scene();
        scene.MakeCurrent();
        Templates.Register();
        SceneObject.Build(() =>
        {
            var game = BuildServices();
            BuildOcean();
            game.Bind(BuildCanvas());
            return new SceneObject("Scene");
        });
        scene.Quitting += SaveOnQuit;
        return scene;
    }

    static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    static void SaveOnQuit()
    {
        // Whatever the record holds when the player leaves is kept, even mid-game, with that game's coins.
        GameServices.Current.Rules?.Quit();
        // A disk that hangs must not keep the game from ending: what it has not taken by then is named in the log.
        SaveQueue.FlushBeforeExit(QuitWait);
    }

    static GameManager BuildServices()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" };
        new SceneObject("JsonLanguage").AddComponent<TextTableLoader>();

        var audio = new SceneObject("AudioManager");
        audio.AddComponent<AudioSource>(s =>
        {
            s.Clip = Resources.LoadMusic("Audio/bgm");
            s.Loop = true;
            s.Volume = 0.55f;
        });
        var sound = new SceneObject("Sound");
        sound.Transform.SetParent(audio.Transform, false);
        sound.AddComponent<AudioSource>();
        audio.AddComponent<AudioManager>();

        new SceneObject("CoroutineManager").AddComponent<RoutineHost>();
        var game = new SceneObject("GameManager").AddComponent<GameManager>();
        new SceneObject("FishesManager").AddComponent<SchoolManager>();
        return game;
    }

    static void BuildOcean()
    {
        var ocean = Ui.Node("OceanCanvas", null, 0, 0, 720, 1280);
        ocean.AddComponent<Canvas>().SortingOrder = OceanSortingOrder;

        var map = Ui.Node("map", ocean.Transform, 0, 0, 720, 1280);
        map.AddComponent<Map>(m =>
        {
            // 230 canvas units a second: a screen width in about three seconds, quick enough to chase
            // a fish yet slow enough to steer round a predator.
            m.Speed = 230f;
            // One of each big fish per tile at most: the sea stays dangerous without walls of teeth.
            m.MaxStaticFishPerTile = 1;
            m.MaxPredatorsPerTile = 1;
        });
        var tiles = Ui.Node("Tiles", map.Transform, 0, 0, 720, 1280);
        for (int i = 0; i < 9; i++)
        {
            int row = i / 3, col = i % 3;
            string bg = row == 0 ? "mapbackItem/bg_1" : row == 1 ? "mapbackItem/bg_2" : "mapbackItem/bg_3";
            var tile = Ui.Img("Tile_" + i, tiles.Transform, bg, (col - 1) * 720f, (1 - row) * 1280f, 720, 1280);
            var overlayQ = Ui.Img("TransitionImag_1", tile.Transform, "mapbackItem/bg_q", 0, 0, 720, 1280);
            overlayQ.GameObject.SetActive(row > 0);
            var overlayS = Ui.Img("TransitionImag_2", tile.Transform, "mapbackItem/bg_s", 0, 0, 720, 1280);
            overlayS.GameObject.SetActive(false);
        }
        Ui.Node("BigFishes", map.Transform, 0, 0, 720, 1280);
        Ui.Node("freeFishes", map.Transform, 0, 0, 720, 1280);

        Ui.Node("Fishes", ocean.Transform, 0, SchoolY, 720, 200);
    }

    // Each screen is handed the widgets its builder made, as a Widgets object whose members are all required, through
    // Bind before it wakes; the game manager gets the panels the same way. Names stay what scripts and tests click
    // (Canvas/Main_Panel/Star_Btn), and lookup by name stays only for what is made from a template at run time (the
    // task row, the new-fish display, the fishing figures, the country rows, the carousel's items) and for Escape,
    // which presses the close button of whichever panel is in front by the names the panels give those buttons.

    /// <summary>The panel canvas; its children, in drawing order, are the panels and the gold counter.</summary>
    static GameManager.Panels BuildCanvas()
    {
        var canvasObject = Ui.Node("Canvas", null, 0, 0, 720, 1280);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 0;
        var root = canvasObject.Transform;

        var (menu, gold) = MenuScreens.BuildMainMenu(root);
        var shop = ShopScreens.BuildShopPanel(root);
        var goldDialog = MenuScreens.BuildGoldDialog(root);
        var settings = MenuScreens.BuildSettingsDialog(root);
        var play = GameScreens.BuildPlayPanel(root, gold);
        var pause = GameScreens.BuildPausePanel(root);
        var gameOver = GameScreens.BuildGameOverPanel(root);
        var purchase = MenuScreens.BuildPurchaseDialog(root);
        var taskFinished = GameScreens.BuildTaskFinishedPanel(root);
        var rating = MenuScreens.BuildRatingDialog(root);
        var noAds = MenuScreens.BuildNoAdsDialog(root);
        var noNetwork = MenuScreens.BuildNoNetworkDialog(root);
        var newFish = ShopScreens.BuildNewFishPanel(root);
        var ranking = MenuScreens.BuildRankingDialog(root);
        var fishing = ShopScreens.BuildFishingPanel(root);
        return new GameManager.Panels
        {
            Canvas = canvas,
            MainMenu = menu,
            Shop = shop,
            GoldDialog = goldDialog,
            Settings = settings,
            Play = play,
            Pause = pause,
            GameOver = gameOver,
            Purchase = purchase,
            TaskFinished = taskFinished,
            Rating = rating,
            NoAds = noAds,
            NoNetwork = noNetwork,
            NewFish = newFish,
            Ranking = ranking,
            Fishing = fishing,
        };
    }
}
