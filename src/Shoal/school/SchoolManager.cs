using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The school manager: the lead fish, the start and end of a game, culling creatures that drifted away,
/// and the fishing game's target lists.
/// </summary>
public sealed class SchoolManager : Component, IUpdate
{
    const float CullWidth = 720f;
    const float CullHeight = 2560f;

    public Vector3 Heading;
    public Vector3 SchoolScreenPosition;
    public Fish? Lead;
    public Transform SchoolContainer = null!;
    public bool IsPlaying;
    /// <summary>The player has steered in this game (a drag, the keys or the stick).</summary>
    public bool PlayerSteered;
    public Map Map = null!;
    public List<int> SpeciesToCatch = new();
    public List<int> OwnedSpecies = new();

    protected override void Awake()
    {
        this.Services().School ??= this;
        SchoolContainer = SceneObject.Find("Fishes")?.Transform ?? throw new InvalidOperationException("The scene has no school container 'Fishes'");
        SchoolScreenPosition = Scene.Ui.WorldToScreenPoint(SchoolContainer.Position);
        Map = SceneObject.Find("map")?.GetComponent<Map>() ?? throw new InvalidOperationException("The scene has no 'map' with a Map");
    }

    protected override void Start() => Invoke(LoadLeadWhenReady, 0.1f);

    void LoadLeadWhenReady()
    {
        // The record is read at 0.01 s; should start-up be slower than that, wait for it rather than load nothing.
        if (this.Services().Game is not { IsReady: true })
        {
            Invoke(LoadLeadWhenReady, 0.1f);
            return;
        }
        if (SchoolContainer.ChildCount > 0) return; // a game started earlier and loaded its lead itself
        LoadLead();
    }

    public void Update()
    {
        // Fixed steps do not come in every frame, and the lead reads a press only in one. A touch landing in a
        // frame without a step would leave it measuring its first move from where the last drag ended: note
        // every new touch here, whatever the frame and whether or not the game is moving.
        var input = Scene.Input;
        if (input.PointerDown && Lead.Alive()) Lead!.LastPointer = new Vector3(input.PointerPosition, 0);
    }

    public void StartGame()
    {
        // Started in the first tenth of a second, before the lead is loaded: an empty school would end at once.
        if (SchoolContainer.ChildCount == 0) LoadLead();
        // The map is in its starting layout here (as built, or reset at the last game's end): fill it now, not at
        // the reset, so that no creature waits behind the menus and the first game opens as full as the next.
        Map.FillOpening(SchoolContainer.Position);
        IsPlaying = true;
        PlayerSteered = false;
        float frame = Scene.DeltaTime;
        InvokeRepeating(EndGameOnceSchoolIsGone, frame, frame);
    }

    void EndGameOnceSchoolIsGone()
    {
        if (SchoolContainer.ChildCount > 0) return;
        EndGame(left: false);
    }

    /// <summary>
    /// The player left a paused game for the main menu: it ends now as it would with the school gone, and the school
    /// goes with it. A task finished in it is paid on the task-finished panel, which leads to the menu.
    /// </summary>
    public void LeaveGame()
    {
        if (!IsInvoking(nameof(EndGameOnceSchoolIsGone))) return; // no game is running
        for (int i = 0; i < SchoolContainer.ChildCount; i++) Destroy(SchoolContainer.GetChild(i).GameObject);
        EndGame(left: true);
    }

    void EndGame(bool left)
    {
        CancelInvoke(nameof(EndGameOnceSchoolIsGone));
        IsPlaying = false;
        var game = this.Services().Game;
        // The game ends here and only here: the rules bank, commit and count before any panel changes.
        game.Rules.EndGame();
        game.Play.GameObject.SetActive(false);
        // Only a task finished in this very game pays; with every task done the stored flag alone would pay again.
        if (game.Rules.Tasks.HasRewardToPay) game.TaskFinished.GameObject.SetActive(true);
        else if (left) game.MainMenu.ShowAfterGame();
        else game.GameOver.GameObject.SetActive(true);
    }

    public void Resume() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    /// <summary>Makes this fish the lead; with no live fish, a random member of the school takes over.</summary>
    public void SetLead(Fish? newLead)
    {
        if (newLead.Alive())
        {
            Lead = newLead;
            return;
        }
        var old = Lead;
        if (old == null) return;
        var members = old.Members;
        // Only a member that still exists can lead; the list normally holds no other kind.
        members.RemoveAll(static t => !t.Alive());
        if (members.Count == 0) return; // the school is empty: the game is about to end

        var lead = members[GameRandom.Range(0, members.Count)].GetComponent<Fish>()!;
        lead.SteeredBy = Steering.Player;
        // The finger that steered the old lead steers on: a pointer held still must not turn the school.
        lead.LastPointer = old.LastPointer;
        Lead = lead;
        lead.Members = new List<Transform>(members);
        foreach (var member in lead.Members)
            if (member.GetComponent<Fish>() is { } fish) fish.Lead = lead;
    }

    /// <summary>Removes a creature whose offset from the school reaches 720 across or 2560 up or down.</summary>
    public void CullIfFar(SceneObject target)
    {
        if (!target.Alive()) return;
        var own = target.Transform.LocalPosition;
        var sea = Map.Transform.LocalPosition;
        if (MathF.Abs(own.X + sea.X) >= CullWidth) Map.DestroyCreature(target);
        if (MathF.Abs(own.Y + sea.Y) >= CullHeight) Map.DestroyCreature(target);
    }

    /// <summary>Replaces the lead by a fresh fish of the player's current species.</summary>
    public void LoadLead()
    {
        if (Lead.Alive()) Destroy(Lead!.GameObject);
        var data = this.Services().Game?.Store?.Record;
        if (data == null)
        {
            Log.Error("The player record is not read yet: no lead fish to load");
            return;
        }
        int n = data.LeadSpecies + 1;
        Log.Info("Cur_FishIndex:" + n);
        var fish = Resources.Instantiate("Prefabs/Fishes/fish_" + n);
        if (fish == null)
        {
            Log.Error("There is no fish template for species " + n);
            return;
        }
        fish.Transform.SetParent(SchoolContainer, worldPositionStays: true);
        fish.Transform.LocalPosition = Vector3.Zero;
        fish.Transform.LocalScale = Vector3.One;
        fish.GetComponent<Fish>()!.SteeredBy = Steering.Player;
    }

    public void OpenFishing()
    {
        Log.Info("打开钓鱼界面");
        var game = this.Services().Game;
        game.Rules.Unlocks.FishingLists(SpeciesToCatch, OwnedSpecies);
        game.Fishing.GameObject.SetActive(true);
        game.Fishing.StartFishing();
        // The gold counter stays in view over the water, but its "+" would open the gold dialog behind the game.
        game.MainMenu.AddGoldButton.GameObject.SetActive(false);
    }
}
