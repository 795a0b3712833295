using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The fishing game: three fish swim across the water, the target (a fishing-locked species the player does not
/// own yet) always in the first slot, and the hook catches the first one it touches.
/// </summary>
public sealed class FishingPanel : Component
{
    const int SwimmingFish = 3;
    static readonly Vector3 Mirrored = new(-1, 1, 1);

    /// <summary>What the scene builder made for the fishing game: the water with its slots and hook, and the two result panels.</summary>
    public sealed class Widgets
    {
        public required Transform Water { get; init; }
        public required Transform FishPoint { get; init; }
        public required IReadOnlyList<FishingSlot> Slots { get; init; }
        public required Hook Hook { get; init; }
        public required Transform CatchView { get; init; }
        public required Image CatchImage { get; init; }
        public required Text CatchName { get; init; }
        public required Button CatchCloseButton { get; init; }
        public required MissPanel Miss { get; init; }
    }

    Widgets _ui = null!;
    public List<FishingSlot> Slots = new();
    public List<SceneObject> Figures = new();
    public int TargetSpecies;

    public Transform FishPoint => _ui.FishPoint;
    public Hook Hook => _ui.Hook;
    public Transform MissView => _ui.Miss.Transform;
    public Transform CatchView => _ui.CatchView;
    public Transform Water => _ui.Water;
    public Image CatchImage => _ui.CatchImage;
    public Button CatchCloseButton => _ui.CatchCloseButton;

    /// <summary>Takes the widgets from the builder that made them, before the panel wakes.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    protected override void Awake()
    {
        CatchCloseButton.onClick.AddListener(CloseFishing);
    }

    /// <summary>Sets up a fresh fishing game from the school manager's two lists of species.</summary>
    public void StartFishing()
    {
        Water.GameObject.SetActive(true);
        TargetSpecies = 0;
        Slots.Clear();
        foreach (var f in Figures) Destroy(f);
        Figures.Clear();

        // The slots in the water, in order; one still hanging from the hook is not.
        foreach (var slot in _ui.Slots)
            if (slot.Transform.Parent == FishPoint) Slots.Add(slot);
        foreach (var slot in Slots)
        {
            slot.GoHome();
            slot.GameObject.SetActive(false);
        }

        var school = this.Services().School;
        int first = 0;
        if (school.SpeciesToCatch.Count > 0 && Slots.Count > 0)
        {
            TargetSpecies = school.SpeciesToCatch[GameRandom.Range(0, school.SpeciesToCatch.Count)];
            Launch(Slots[0], TargetSpecies, isTarget: true, mirrored: true);
            first = 1;
        }
        var owned = school.OwnedSpecies;
        for (int i = first; i < SwimmingFish && i < Slots.Count && owned.Count > 0; i++)
            Launch(Slots[i], owned[GameRandom.Range(0, owned.Count)], isTarget: false, mirrored: i == 0 || i == 2);
    }

    void Launch(FishingSlot slot, int id, bool isTarget, bool mirrored)
    {
        slot.SpeciesNumber = id;
        slot.GameObject.SetActive(true);
        var figure = Resources.Instantiate("Prefabs/FishingFish/fish_" + id);
        if (figure == null)
        {
            // An empty slot would still take the hook: keep it out of the water.
            Log.Error("There is no fishing figure for species " + id);
            slot.GameObject.SetActive(false);
            return;
        }
        figure.Transform.SetParent(slot.Transform, worldPositionStays: false);
        figure.Transform.SetAsFirstSibling();
        figure.Transform.LocalScale = Vector3.One;
        figure.Transform.LocalPosition = Vector3.Zero;
        var label = figure.Transform.Find("Text");
        label?.GameObject.SetActive(isTarget);
        Figures.Add(figure);
        if (mirrored)
        {
            figure.Transform.LocalScale = Mirrored;
            if (figure.Transform.ChildCount > 0) figure.Transform.GetChild(0).LocalScale = Mirrored;
        }
        slot.RestartSwim();
    }

    /// <summary>Tears the game down and goes back to whatever lies underneath.</summary>
    public void CloseFishing()
    {
        Hook.HasBite = false;
        foreach (var f in Figures) Destroy(f);
        Figures.Clear();
        foreach (var slot in Slots)
        {
            slot.Transform.SetParent(FishPoint, worldPositionStays: false);
            slot.GameObject.SetActive(true);
            slot.GoHome();
        }
        Slots.Clear();
        // Back to the main menu underneath, where the gold counter has its "+" again.
        this.Services().Game.MainMenu.AddGoldButton.GameObject.SetActive(true);
        MissView.GameObject.SetActive(false);
        CatchView.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Escape: leaves the fishing game as the miss panel's leave does, from the water before a cast or from either
    /// result panel; during a cast the hook is under way and Escape waits for it. True when it left.
    /// </summary>
    public bool Leave()
    {
        if (MissView.GameObject.ActiveSelf)
        {
            _ui.Miss.LeaveButton.onClick.Invoke();
            return true;
        }
        if (CatchView.GameObject.ActiveSelf)
        {
            CatchCloseButton.onClick.Invoke();
            return true;
        }
        if (!Hook.CastButton.GameObject.ActiveSelf) return false;
        Log.Info("回到主界面");
        CloseFishing();
        return true;
    }

    public void HideWater() => Water.GameObject.SetActive(false);

    public void ShowWater() => Water.GameObject.SetActive(true);

    public void ShowCatch()
    {
        CatchView.GameObject.SetActive(true);
        Log.Info("图片id是:" + TargetSpecies + "++++++");
        CatchImage.Sprite = Resources.LoadSprite("ChangeUI/Fish/" + TargetSpecies);
        if (TargetSpecies > 0)
            _ui.CatchName.text = this.Services().Texts.Get(this.Services().Game.Store.Record.Species[TargetSpecies - 1].NameText, 0, 0);
    }

    public void ShowMiss()
    {
        MissView.GameObject.SetActive(true);
        var miss = _ui.Miss;
        miss.ShowTarget(TargetSpecies);
        miss.StartCountdown();
    }
}
