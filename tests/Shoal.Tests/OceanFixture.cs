using System.Numerics;
using Reef;

namespace Shoal.Tests;

/// <summary>
/// The ocean alone, built by hand with the real components and templates: a camera, the map with its nine tiles
/// and creature containers, the school container and the school manager, but no panels. For rules that need a
/// precise set-up; the whole game is played in <see cref="TestGame"/>.
/// </summary>
public sealed class OceanFixture : IDisposable
{
    public const float Dt = 1f / 50f; // one fixed step a frame, so every frame steers exactly once

    public readonly Scene Scene;
    public readonly Map Map;
    public readonly SchoolManager School;
    public readonly Transform Fishes;
    public readonly Transform Camera;
    public readonly List<string> LogLines = new();
    readonly Action<LogLevel, string> _sink;

    public OceanFixture(int seed = 1, float schoolY = ShoalScene.SchoolY, Action<Map>? setUp = null)
    {
        Resources.Root = TestGame.AssetsFolder;
        GameRandom.Seed(seed);
        Log.ToStandardError = false;
        _sink = (_, line) => LogLines.Add(line);
        Log.Written += _sink;

        Scene = new Scene();
        Scene.MakeCurrent();
        OceanTemplates.Register();
        Map map = null!;
        SceneObject.Build(() =>
        {
            new SceneObject("Main Camera") { Tag = "MainCamera" };
            var ocean = Ui.Node("OceanCanvas", null, 0, 0, 720, 1280);
            ocean.AddComponent<Canvas>().SortingOrder = ShoalScene.OceanSortingOrder;
            var mapObject = Ui.Node("map", ocean.Transform, 0, 0, 720, 1280);
            map = mapObject.AddComponent<Map>(m => setUp?.Invoke(m));
            var tiles = Ui.Node("Tiles", mapObject.Transform, 0, 0, 720, 1280);
            for (int i = 0; i < 9; i++)
            {
                var p = Map.StartPosition(i);
                int row = i / 3;
                var tile = Ui.Img("Tile_" + i, tiles.Transform, "mapbackItem/bg_" + (row + 1), p.X, p.Y, 720, 1280);
                Ui.Img("TransitionImag_1", tile.Transform, "mapbackItem/bg_q", 0, 0, 720, 1280).GameObject.SetActive(row > 0);
                Ui.Img("TransitionImag_2", tile.Transform, "mapbackItem/bg_s", 0, 0, 720, 1280).GameObject.SetActive(false);
            }
            Ui.Node("BigFishes", mapObject.Transform, 0, 0, 720, 1280);
            Ui.Node("freeFishes", mapObject.Transform, 0, 0, 720, 1280);
            Ui.Node("Fishes", ocean.Transform, 0, schoolY, 720, 200);
            new SceneObject("FishesManager").AddComponent<SchoolManager>();
            return ocean;
        });
        Map = map;
        School = GameServices.Of(Scene).School;
        Fishes = School.SchoolContainer;
        Camera = SceneObject.FindWithTag("MainCamera")!.Transform;
        Frame();
    }

    public void Frame(Action<InputState>? input = null)
    {
        Scene.Input.BeginFrame();
        input?.Invoke(Scene.Input);
        Scene.Frame(Dt);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>A lead fish as the school manager loads one, started and registered.</summary>
    public Fish LoadLead(int species = 1)
    {
        var o = Resources.Instantiate("Prefabs/Fishes/fish_" + species)!;
        o.Transform.SetParent(Fishes, worldPositionStays: true);
        o.Transform.LocalPosition = Vector3.Zero;
        var fish = o.GetComponent<Fish>()!;
        fish.SteeredBy = Steering.Player;
        Frame();
        return fish;
    }

    /// <summary>A creature from its template, placed in a container of the map at a local position.</summary>
    public SceneObject Spawn(string template, Vector2 at, bool free = false)
    {
        var o = Resources.Instantiate(template) ?? throw new InvalidOperationException("no template " + template);
        o.Transform.SetParent(free ? Map.FreeFishContainer : Map.BigCreatureContainer, worldPositionStays: true);
        o.Transform.LocalPosition = new Vector3(at, 0);
        return o;
    }

    /// <summary>A follower placed at a local position in the school, as a join leaves it.</summary>
    public Fish AddFollower(Fish lead, Vector2 at, int species = 2)
    {
        var o = Resources.Instantiate("Prefabs/Fishes/fish_" + species)!;
        o.Transform.SetParent(Fishes, worldPositionStays: true);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var fish = o.GetComponent<Fish>()!;
        bool running = School.IsPlaying;
        School.IsPlaying = false;
        Frame(); // its first frame, as a free fish has had before it joins
        School.IsPlaying = running;
        fish.InSchool = true;
        fish.Lead = lead;
        var joinArea = o.Transform.Find("JoinFishArea")!.GetComponent<SphereCollider>()!;
        joinArea.IsTrigger = true;
        ContactCategories.JoinSchool(joinArea, o.Transform.Find("AlertArea")?.GetComponent<SphereCollider>());
        lead.Members.Add(o.Transform);
        fish.StopWandering();
        return fish;
    }

    public Vector2 ScreenOf(Vector2 canvas) => Scene.Ui.CanvasToScreen(canvas);

    public void Dispose()
    {
        Log.Written -= _sink;
        Scene.ClearCurrent();
    }
}
