using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The creatures of the map: ten on a 5 × 5 lattice of each recycled tile and of every tile when a game opens (but
/// none near the school's start), and their removal.
/// </summary>
public sealed partial class Map
{
    public const int CreaturesPerTile = 10;
    public const float LatticeX = 120f;
    public const float LatticeY = 256f;
    const int LatticePoints = 25;

    // Nothing starts this near the school: of the screen it starts on, only the four corner points of the lattice,
    // (±240, ±512), 565 away, are left. Every nearer point lies in the lane the school first swims up (a sleeping
    // fish kills from up to 149 off its path) or a short wander from where a predator notices it (214): a school
    // left to swim on met those within a second or two. From a corner a sleeping fish never touches it, and a
    // predator takes longer to reach it than one that comes into view ahead does.
    public const float OpeningClearRadius = 540f;

    // Built once: a fill must not make strings.
    static readonly string[] StaticFishPaths = Paths("Prefabs/BigStaticFish/BigStaticFish_", 5);
    static readonly string[] PredatorPaths = Paths("Prefabs/BigDynamicFish/BigDynamicFish_", 5);
    static readonly string[] SmallFishPaths = Paths("Prefabs/Fishes/fish_", 10);
    const string Coin3 = "Prefabs/GoldCoin/GoldCoin_3";
    const string Coin4 = "Prefabs/GoldCoin/GoldCoin_4";

    readonly List<Vector2> _usedPoints = new(LatticePoints);

    static string[] Paths(string prefix, int count)
    {
        var paths = new string[count + 1];
        for (int n = 1; n <= count; n++) paths[n] = prefix + n;
        return paths;
    }

    /// <summary>
    /// A game opens on a full sea: the nine tiles round the school are filled as recycled ones are, but no creature
    /// is put within <see cref="OpeningClearRadius"/> of where the school starts.
    /// </summary>
    public void FillOpening(Vector3 schoolPosition)
    {
        var school = schoolPosition - Transform.Position; // creatures are placed in the map's own space
        for (int i = 0; i < Tiles.Count; i++) FillTile(Tiles[i], new Vector2(school.X, school.Y), OpeningClearRadius);
    }

    /// <summary>Fills a tile with ten creatures on distinct lattice points around its centre.</summary>
    public void FillTile(SceneObject tile) => FillTile(tile, Vector2.Zero, 0f);

    void FillTile(SceneObject tile, Vector2 clearCentre, float clearRadius)
    {
        var basePosition = tile.Transform.LocalPosition;
        PredatorCount = 0;
        StaticFishCount = 0;
        _usedPoints.Clear();
        if (clearRadius > 0f) TakeClearPoints(new Vector2(basePosition.X, basePosition.Y), clearCentre, clearRadius);

        // Ten distinct points are found, or every free one where fewer are left: all 25 can be drawn.
        int toPlace = Math.Min(CreaturesPerTile, LatticePoints - _usedPoints.Count);
        for (int placed = 0; placed < toPlace;)
        {
            int q = GameRandom.Range(0, 4);
            int x = GameRandom.Range(0, 3);
            int y = GameRandom.Range(0, 3);
            if (q == 0 || q == 2) x = -x;
            if (q == 2 || q == 3) y = -y;
            var point = new Vector2(x, y);
            if (IsUsed(point, _usedPoints)) continue;
            _usedPoints.Add(point);
            placed++;

            ChooseCreature(out var template, out var parent);
            var creature = Make(template);
            if (creature == null || parent == null) continue; // its lattice point stays empty; the sea goes on
            creature.Transform.SetParent(parent, worldPositionStays: true);
            creature.Transform.LocalPosition = basePosition + new Vector3(LatticeX * x, LatticeY * y, 0);
            creature.Transform.LocalScale = Vector3.One;
            Creatures.Add(creature);
        }
    }

    // The points of the clear area count as used before the draw, so the tile gets its creatures on the others.
    void TakeClearPoints(Vector2 tileCentre, Vector2 clearCentre, float radius)
    {
        for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
                if (Vector2.Distance(tileCentre + new Vector2(LatticeX * x, LatticeY * y), clearCentre) < radius)
                    _usedPoints.Add(new Vector2(x, y));
    }

    static SceneObject? Make(string? template)
    {
        try
        {
            var creature = template == null ? null : Resources.Instantiate(template);
            if (creature == null) Log.Error("There is no creature template '" + template + "'");
            return creature;
        }
        catch (Exception e)
        {
            Log.Error("The creature template '" + template + "' could not be built: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Chooses the next creature: a big static fish, a predator, a small fish or a coin, a quarter each;
    /// a big fish whose per-tile cap is reached becomes a small fish.
    /// </summary>
    public void ChooseCreature(out string? template, out Transform? parent)
    {
        template = null;
        parent = null;
        int k = GameRandom.Range(0, 4);
        if (k == 0 && StaticFishCount < MaxStaticFishPerTile)
        {
            template = StaticFishPaths[GameRandom.Range(1, 6)];
            parent = BigCreatureContainer;
            StaticFishCount++;
            return;
        }
        if (k == 1 && PredatorCount < MaxPredatorsPerTile)
        {
            template = PredatorPaths[GameRandom.Range(1, 6)];
            parent = BigCreatureContainer;
            PredatorCount++;
            return;
        }
        if (k == 3)
        {
            template = GameRandom.Range(0, 2) == 0 ? Coin3 : Coin4;
            parent = BigCreatureContainer;
            return;
        }
        template = SmallFishPaths[GameRandom.Range(1, 11)];
        parent = FreeFishContainer;
    }

    public static bool IsUsed(Vector2 point, List<Vector2> points)
    {
        for (int i = 0; i < points.Count; i++)
            if (points[i].X == point.X && points[i].Y == point.Y) return true;
        return false;
    }

    /// <summary>Takes a creature off the list (if it is there) and destroys it.</summary>
    public void DestroyCreature(SceneObject creature)
    {
        Creatures.Remove(creature);
        Destroy(creature);
    }

    /// <summary>Destroys every creature the map has spawned; the ones already gone are skipped.</summary>
    public void DestroyAllCreatures()
    {
        Log.Info("从新刷新所有野怪");
        for (int i = 0; i < Creatures.Count; i++)
            if (Creatures[i].Alive()) Destroy(Creatures[i]);
        Creatures.Clear();
    }
}
