namespace Shoal;

/// <summary>
/// Numbers of the rows of the text table (assets/LanguageData.json) that the code asks for by name.
/// Species, kind, lock and task texts are normally named by the player record; they are listed here
/// for the record that is built in code when the built-in defaults cannot be read.
/// </summary>
public static class TextIds
{
    // Fish species, by species number: 100 + id.
    public const int FirstFishName = 101;
    public const int LastFishName = 112;

    public const int KindCommon = 120;
    public const int KindRare = 121;
    public const int KindEpic = 122;
    public const int KindLegendary = 123;

    // Lock conditions, one per lock type; "{0}" takes the species' Value.
    public const int LockUnlocked = 140;
    public const int LockFishing = 141;
    public const int LockGold = 142;
    public const int LockGames = 143;
    public const int LockVideos = 144;
    public const int LockReachGold = 145;

    // Task descriptions, one per task kind; "{0}" takes the task's target.
    public const int TaskSurvive = 160;
    public const int TaskScore = 161;
    public const int TaskGather = 162;
    public const int TaskCoins = 163;

    public const int SignedUpTip = 217;
    public const int StartBeforeSignUpTip = 218;
    public const int RankButton = 222;
    public const int GoldButton = 223;
    public const int ShopButton = 224;

    public const int Play = 300;
    public const int Settings = 301;
    public const int Back = 302;
    public const int Confirm = 303;
    public const int SignUp = 304;
    public const int YourName = 305;
    public const int ChooseCountry = 306;
    public const int Paused = 307;
    public const int KeepSwimming = 308;
    public const int ChangeTask = 309;
    public const int GameOver = 310;
    public const int GoFishing = 311;
    public const int Buy = 312;
    public const int Choose = 313;
    public const int Random = 314;
    public const int Owned = 315;
    public const int Locked = 316;
    public const int TaskComplete = 317;
    public const int NewScore = 318;
    public const int TripleReward = 319;
    public const int Collect = 320;
    public const int Cast = 321;
    public const int Caught = 322;
    public const int Missed = 323;
    public const int AnotherCast = 324;
    public const int TakeIt = 325;
    public const int Leave = 326;
    public const int Music = 327;
    public const int Sound = 328;
    public const int Vibration = 329;
    public const int RateUs = 330;
    public const int Terms = 331;
    public const int Privacy = 332;
    public const int Email = 333;
    public const int Ranking = 334;
    public const int RemoveAds = 335;
    public const int RestorePurchases = 336;
    public const int NoNetwork = 337;
    public const int Close = 338;
    public const int YourFish = 339;
    public const int FishOwned = 340;
    public const int Score = 341;
    public const int Gold = 342;
    public const int CurrentTask = 343;
    public const int AllTasksDone = 344;
    public const int Share = 345;
    public const int Rate = 346;
    public const int CheckConnection = 347;
    public const int TapStarToRate = 348;
    public const int Offers = 349;
    public const int You = 350;
    public const int On = 351;
    public const int Off = 352;
    public const int Reward = 353;
    public const int BestScore = 354;
    public const int NotEnoughGold = 355;
    public const int GetGold = 356;
    public const int WatchVideo = 357;
    public const int TryAgainForGold = 358; // "Try again for {0} gold"
    public const int MainMenu = 359;
    public const int Shop = 360;
    public const int NewFish = 361;
    public const int ResumeIn = 362; // "Resume in {0}"
    public const int PlusGold = 363; // "+{0} gold"
    public const int RewardGold = 364; // "Reward: {0} gold"
    public const int ChangesLeft = 365; // "Changes left: {0}"
    public const int DragToSteer = 366;
    public const int Fishing = 367;
    public const int CatchThisFish = 368;
    public const int TryAgain = 369;
    public const int PlayAgain = 370;
    public const int Cancel = 371;
    public const int Ok = 372;
    public const int Continue = 373;
    public const int ThanksForRating = 374;
    public const int Player = 375;
    public const int Tasks = 376;
    public const int Fish = 377;
    public const int PurchasesRestored = 378;
    public const int ComingSoon = 379;
    public const int ScoreValue = 380; // "Score: {0}"
    public const int TimeLeft = 381; // "Time left: {0} s"
    public const int EveryFishOwned = 382;

    // The menus' own labels.
    public const int TwoFishPack = 400;
    public const int ThreeFishPack = 401;
    public const int SmallBagOfGold = 402;
    public const int BigBagOfGold = 403;
    public const int ChestOfGold = 404;
    public const int VaultOfGold = 405;
    public const int FishingNeedsGold = 406;
    public const int NoAdsHere = 407;
    public const int OnlyLocalScores = 408;
    /// <summary>The label of the best game's score, on the menu and the ranking.</summary>
    public const int Best = 481;
    public const int NeedsGold = 482; // "{0}" takes the price
    public const int NameAndCountry = 409;

    // The fishing game's and the shop's own labels.
    public const int TargetMark = 450;
    public const int NoFishingTarget = 451;
    public const int CatchTheMarkedFish = 452;

    // Names, the fishing game's paid cast and sharing.
    public const int CharacterNotShown = 460;
    public const int CastNeedsGold = 461; // "{0}" takes the price
    public const int ShareText = 462; // "{0}" the name, "{1}" the best score
    public const int ShareCopied = 463;
    public const int ShareNotCopied = 464;
    public const int RateNeedsAStar = 465;
    public const int RatingThanks = 466; // "{0}" the stars lit
    public const int PageNotOpened = 467;
    public const int MailNotOpened = 468;

    // The store's word to the player.
    public const int SavedGameDamaged = 480; // "{0}" the file beside the record that holds the old one
    public const int SavesFailing = 483;
    public const int SteerHint = 484;
    public const int NoVideosOnDesktop = 485; // a species that only videos unlock

    // Leaving: the game from the main menu, a paused game for the main menu; the window's own switch.
    public const int Quit = 520;
    public const int QuitShoal = 521;
    public const int BackToMainMenu = 522;
    public const int GameEndsProgressKept = 523;
    public const int Fullscreen = 524;
}
