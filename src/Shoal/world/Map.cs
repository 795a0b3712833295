using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The endless ocean: a 3 × 3 grid of screen-sized tiles that scrolls opposite to the lead's heading. A game opens
/// with every tile filled with creatures but for a clear space round the school. When the centre tile has drifted a
/// screen away, the row or column left behind is moved ahead and filled; swimming up or down also moves a depth
/// counter that picks the backgrounds.
/// </summary>
public sealed partial class Map : Component, IUpdate
{
    public const float TileWidth = 720f;
    public const float TileHeight = 1280f;

    const string Bg1 = "mapbackItem/bg_1";
    const string Bg2 = "mapbackItem/bg_2";
    const string Bg3 = "mapbackItem/bg_3";
    const string Bg4 = "mapbackItem/bg_4";
    const string BgQ = "mapbackItem/bg_q";
    const string BgS = "mapbackItem/bg_s";

    public float Speed = 1f;
    public List<SceneObject> Tiles = new();
    public int Depth = 1;
    public Transform CameraTarget = null!;
    public Transform BigCreatureContainer = null!;
    public Transform FreeFishContainer = null!;
    public List<SceneObject> Creatures = new();
    public int PredatorCount;
    public int MaxPredatorsPerTile;
    public int StaticFishCount;
    public int MaxStaticFishPerTile;

    readonly SceneObject[] _reordered = new SceneObject[9];

    protected override void Start()
    {
        BigCreatureContainer = Transform.Find("BigFishes") ?? throw new InvalidOperationException("The map has no 'BigFishes'");
        FreeFishContainer = Transform.Find("freeFishes") ?? throw new InvalidOperationException("The map has no 'freeFishes'");
        CameraTarget = SceneObject.FindWithTag("MainCamera")?.Transform ?? throw new InvalidOperationException("The scene has no main camera");
        CollectTiles();
    }

    void CollectTiles()
    {
        Tiles.Clear();
        var tiles = Transform.GetChild(0);
        for (int i = 0; i < tiles.ChildCount; i++) Tiles.Add(tiles.GetChild(i).GameObject);
    }

    public void Update()
    {
        var school = this.Services().School;
        if (school == null || !school.IsPlaying) return;
        var d = school.Heading * (Speed * Scene.DeltaTime);
        Transform.Position += d;
        CameraTarget.Position -= d;
        RecycleTiles();
    }

    /// <summary>At most one recycling move a frame, horizontal first.</summary>
    public void RecycleTiles()
    {
        var centreTile = Scene.Ui.WorldToScreenPoint(Tiles[4].Transform.Position);
        var school = this.Services().School.SchoolScreenPosition;
        float width = Scene.ScreenWidth, height = Scene.ScreenHeight;

        float dx = centreTile.X - school.X;
        if (dx < 0 && MathF.Abs(dx) >= width) { MoveLeftColumnRight(); return; }
        if (dx >= 0 && MathF.Abs(dx) >= width) { MoveRightColumnLeft(); return; }

        float dy = centreTile.Y - school.Y;
        if (dy < 0 && MathF.Abs(dy) >= height) { MoveBottomRowUp(); return; }
        if (dy >= 0 && MathF.Abs(dy) >= height) MoveTopRowDown();
    }

    Vector3 Pos(int index) => Tiles[index].Transform.LocalPosition;

    void Place(int index, Vector3 position) => Tiles[index].Transform.LocalPosition = position;

    // new grid index i takes the tile that was at from[i]
    void Reorder(ReadOnlySpan<int> from)
    {
        for (int i = 0; i < 9; i++) _reordered[i] = Tiles[from[i]];
        for (int i = 0; i < 9; i++) Tiles[i] = _reordered[i];
    }

    void Fill(int a, int b, int c)
    {
        FillTile(Tiles[a]);
        FillTile(Tiles[b]);
        FillTile(Tiles[c]);
    }

    /// <summary>The centre tile drifted right: the right column goes to the left.</summary>
    public void MoveRightColumnLeft()
    {
        var step = new Vector3(TileWidth, 0, 0);
        Vector3 p0 = Pos(0), p3 = Pos(3), p6 = Pos(6);
        Place(2, p0 - step);
        Place(5, p3 - step);
        Place(8, p6 - step);
        Reorder(stackalloc[] { 2, 0, 1, 5, 3, 4, 8, 6, 7 });
        Fill(0, 3, 6);
    }

    /// <summary>The centre tile drifted left: the left column goes to the right.</summary>
    public void MoveLeftColumnRight()
    {
        var step = new Vector3(TileWidth, 0, 0);
        Vector3 p2 = Pos(2), p5 = Pos(5), p8 = Pos(8);
        Place(0, p2 + step);
        Place(3, p5 + step);
        Place(6, p8 + step);
        Reorder(stackalloc[] { 1, 2, 0, 4, 5, 3, 7, 8, 6 });
        Log.Info("野怪左刷新");
        Fill(2, 5, 8);
    }

    /// <summary>The centre tile drifted up (the school went deeper): the top row goes to the bottom.</summary>
    public void MoveTopRowDown()
    {
        var step = new Vector3(0, TileHeight, 0);
        Vector3 p6 = Pos(6), p7 = Pos(7), p8 = Pos(8);
        Place(0, p6 - step);
        Place(1, p7 - step);
        Place(2, p8 - step);
        Reorder(stackalloc[] { 3, 4, 5, 6, 7, 8, 0, 1, 2 });
        Fill(6, 7, 8);
        Depth++;
        for (int column = 0; column < 3; column++) Descended(Depth, Tiles[6 + column], Tiles[3 + column]);
    }

    /// <summary>The centre tile drifted down (the school rose): the bottom row goes to the top.</summary>
    public void MoveBottomRowUp()
    {
        var step = new Vector3(0, TileHeight, 0);
        Vector3 p0 = Pos(0), p1 = Pos(1), p2 = Pos(2);
        Place(6, p0 + step);
        Place(7, p1 + step);
        Place(8, p2 + step);
        Reorder(stackalloc[] { 6, 7, 8, 0, 1, 2, 3, 4, 5 });
        Fill(0, 1, 2);
        Depth--;
        for (int column = 0; column < 3; column++) Rose(Depth, Tiles[column], Tiles[3 + column]);
    }

    // The pictures after a descent to depth d; each cell of the table is applied as it stands.
    static void Descended(int d, SceneObject bottom, SceneObject middle)
    {
        if (d >= 5)
        {
            Background(bottom, Bg4); Overlay(bottom, 1, false); Overlay(bottom, 2, false);
        }
        else if (d >= 3)
        {
            Background(bottom, Bg4); Overlay(bottom, 1, false); Overlay(bottom, 2, false);
            Overlay(middle, 1, false); Overlay(middle, 2, false);
        }
        else if (d == 2)
        {
            Background(bottom, Bg4); Overlay(bottom, 2, false);
            Overlay(middle, 1, true); Overlay(middle, 2, true, BgS);
        }
        else if (d == 1)
        {
            Background(bottom, Bg3); Overlay(bottom, 1, true, BgQ); Overlay(bottom, 2, false);
            Overlay(middle, 1, true); Overlay(middle, 2, false);
        }
        else if (d == 0)
        {
            Background(bottom, Bg2); Overlay(bottom, 1, true, BgQ); Overlay(bottom, 2, false);
            Overlay(middle, 1, false); Overlay(middle, 2, false);
        }
    }

    // The pictures after rising to depth d.
    static void Rose(int d, SceneObject top, SceneObject middle)
    {
        if (d <= 0)
        {
            Background(top, Bg1); Overlay(top, 1, false); Overlay(top, 2, false);
        }
        else if (d == 1)
        {
            Background(top, Bg1); Overlay(top, 2, false);
            Overlay(middle, 1, true, BgQ); Overlay(middle, 2, true);
        }
        else if (d == 2)
        {
            Background(top, Bg2); Overlay(top, 2, false);
            Overlay(middle, 1, true, BgQ); Overlay(middle, 2, true);
        }
        else if (d == 3)
        {
            Background(top, Bg3); Overlay(top, 2, true, BgS);
            Overlay(middle, 1, false); Overlay(middle, 2, false);
        }
        else if (d == 4)
        {
            Background(top, Bg4); Overlay(top, 2, false);
            Overlay(middle, 1, false); Overlay(middle, 2, true);
        }
    }

    static void Background(SceneObject tile, string sprite)
    {
        if (tile.GetComponent<Image>() is { } image) image.Sprite = Resources.LoadSprite(sprite);
    }

    /// <summary>Shows or hides "TransitionImag_1" or "_2" of a tile, changing its picture only when one is given.</summary>
    static void Overlay(SceneObject tile, int which, bool shown, string? sprite = null)
    {
        var child = tile.Transform.Find(which == 1 ? "TransitionImag_1" : "TransitionImag_2");
        if (child == null) return;
        child.GameObject.SetActive(shown);
        if (sprite != null && child.GetComponent<Image>() is { } image) image.Sprite = Resources.LoadSprite(sprite);
    }

    /// <summary>The starting local position of grid index i.</summary>
    public static Vector3 StartPosition(int i) => new((i % 3 - 1) * TileWidth, (1 - i / 3) * TileHeight, 0);

    /// <summary>Back to the starting layout, with no creature left and a fresh lead fish.</summary>
    public void ResetMap()
    {
        var starts = new List<Vector3>(9);
        for (int i = 0; i < 9; i++) starts.Add(StartPosition(i));

        Tiles.Clear();
        var tiles = Transform.GetChild(0);
        for (int i = 0; i < tiles.ChildCount; i++)
        {
            var tile = tiles.GetChild(i).GameObject;
            Tiles.Add(tile);
            tile.Transform.LocalPosition = starts[i];
            Overlay(tile, 1, false);
            Overlay(tile, 2, false);
            if (i <= 2)
            {
                Background(tile, Bg1);
            }
            else if (i <= 5)
            {
                Overlay(tile, 1, true, BgQ);
                Background(tile, Bg2);
            }
            else
            {
                Overlay(tile, 1, true, BgQ);
                Background(tile, Bg3);
            }
        }
        Depth = 1;
        Transform.LocalPosition = Vector3.Zero;
        DestroyAllCreatures();
        this.Services().School.LoadLead();
    }
}
