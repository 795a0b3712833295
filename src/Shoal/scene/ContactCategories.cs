using Reef;

namespace Shoal;

/// <summary>
/// The colliders' categories and what each one's handlers react to (the tags they look at), so that pairs nobody
/// reacts to, such as two school fish through their alert areas, are never tracked.
/// </summary>
public static class ContactCategories
{
    public const uint FishBody = 1 << 1;       // "food": a predator's reach lists it
    public const uint JoinArea = 1 << 2;       // "SmallFish"
    public const uint AlertArea = 1 << 3;
    public const uint PredatorBody = 1 << 4;   // "BigFish"
    public const uint PredatorReach = 1 << 5;
    public const uint StaticFish = 1 << 6;     // "StaticFish"
    public const uint Coin = 1 << 7;           // "Coin"
    public const uint Hook = 1 << 8;           // "Fishhook"
    public const uint HookedFish = 1 << 9;

    // A join area takes in free fish, dies on big fish and picks up coins; an alert area notes predators; a
    // predator's body turns at a sleeping fish and its reach lists prey; a fish in the fishing game bites the hook.
    public const uint JoinAreaHears = JoinArea | PredatorBody | StaticFish | Coin;
    public const uint AlertAreaHears = PredatorBody;
    public const uint PredatorBodyHears = StaticFish;
    public const uint PredatorReachHears = FishBody;
    public const uint HookedFishHears = Hook;

    public static void Set(Collider c, uint category, uint hears)
    {
        c.Category = category;
        c.Mask = hears;
    }
}
