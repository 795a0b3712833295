using Reef;

namespace Shoal;

/// <summary>
/// The colliders' categories and what each one's handlers react to (the tags they look at), so that pairs nobody
/// reacts to, such as two school fish through their alert areas, are never tracked.
/// </summary>
public static class ContactCategories
{
    public const uint FishBody = 1 << 1;       // "food": a predator's reach lists it
    public const uint FreeJoinArea = 1 << 2;   // "SmallFish", of a fish that is not in the school
    public const uint FreeAlertArea = 1 << 3;
    public const uint PredatorBody = 1 << 4;   // "BigFish"
    public const uint PredatorReach = 1 << 5;
    public const uint StaticFish = 1 << 6;     // "StaticFish"
    public const uint Coin = 1 << 7;           // "Coin"
    public const uint Hook = 1 << 8;           // "Fishhook"
    public const uint HookedFish = 1 << 9;
    public const uint MemberJoinArea = 1 << 10;  // "SmallFish", of the lead or a follower
    public const uint MemberAlertArea = 1 << 11;

    // A member's join area takes in free fish, dies on big fish and picks up coins; a free fish's dies on big fish
    // and, made a trigger inside a predator's reach, marks the free fish it touches (a join that cannot happen, as
    // the free fish has no school); it keeps its coins so that a fish joining beside a coin does not meet it anew.
    // Two members' join areas touching each other take nothing in, and a member's alert area notes nothing.
    // A free fish's alert area notes predators; a predator's body turns at a sleeping fish and its reach lists prey;
    // a fish in the fishing game bites the hook.
    public const uint MemberJoinAreaHears = FreeJoinArea | PredatorBody | StaticFish | Coin;
    public const uint FreeJoinAreaHears = FreeJoinArea | PredatorBody | StaticFish | Coin;
    public const uint MemberAlertAreaHears = 0;
    public const uint FreeAlertAreaHears = PredatorBody;
    public const uint PredatorBodyHears = StaticFish;
    public const uint PredatorReachHears = FishBody;
    public const uint HookedFishHears = Hook;

    public static void Set(Collider c, uint category, uint hears)
    {
        c.Category = category;
        c.Mask = hears;
    }

    /// <summary>A fish that has become the lead or joined the school: its areas stop hearing what only a free fish reacts to.</summary>
    public static void JoinSchool(Collider joinArea, Collider? alertArea)
    {
        Set(joinArea, MemberJoinArea, MemberJoinAreaHears);
        if (alertArea != null) Set(alertArea, MemberAlertArea, MemberAlertAreaHears);
    }
}
