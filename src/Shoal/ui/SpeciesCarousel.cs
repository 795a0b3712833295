using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The shop's species carousel: one item per species in a row, the item nearest the middle drawn full size and
/// the others smaller by a factor per cell of distance; released, it snaps the current item to the middle.
/// An arrow press, a wheel notch or a click on a side item glides it one item (or to that item) and it settles there.
/// </summary>
public sealed class SpeciesCarousel : Component, IUpdate, INavigable, IScrollHandler, IPointerClickHandler
{
    const float CurrentScale = 0.92f;
    const float SnapBelowSpeed = 200f;
    const float DeadZone = 5f;
    const float SnapSpeed = 300f;
    const string ItemTemplatePath = "Prefabs/FishItem/FishItem";
    // A glide asked for by a key, the wheel or a click: quick, slowing into its item.
    const float GlideRate = 14f, GlideLeast = 240f;

    public GridLayout Grid = null!;
    ScrollRect view = null!;
    // The generic item template, by path; the items themselves come from the species' own templates.
    public string? ItemTemplate;
    public List<CanvasGroup> ItemGroups = new();
    public List<RectTransform> Items = new();
    public float ShrinkPerCell = 0.2f;
    Vector2 gridSize;
    bool dragging;
    public int CurrentIndex;
    bool built;
    int glideTo = -1;   // the item a glide is taking to the middle, or -1

    PlayerRecord Data => this.Services().Game.Store.Record;

    // Half the screen width in whole pixels: the grid x at which an item at x 0 sits in the middle.
    float HalfWidth => Scene.ScreenWidth / 2;

    protected override void OnEnable()
    {
        if (!built)
        {
            Build();
            CentreOn(Data.LeadSpecies);
            built = true;
            return;
        }
        // Reopening always starts at the current species, not at the one browsed last.
        CentreOn(Data.LeadSpecies);
    }

    // A drag cut short by closing the shop never reports its end.
    protected override void OnDisable()
    {
        dragging = false;
        glideTo = -1;
    }

    public void Build()
    {
        if (ItemGroups.Count > 0) return;
        view = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("The carousel has no scroll view");
        var content = view.Content ?? throw new InvalidOperationException("The carousel's scroll view has no content");
        Grid = content.GetComponent<GridLayout>() ?? throw new InvalidOperationException("The carousel's content has no grid layout");
        ItemTemplate = Resources.HasTemplate(ItemTemplatePath) ? ItemTemplatePath : null;

        var hooks = GetComponent<DragHooks>() ?? GameObject.AddComponent<DragHooks>();
        // A drag takes over from a glide.
        hooks.BeginDrag.AddListener(() => { dragging = true; glideTo = -1; });
        hooks.EndDrag.AddListener(() => dragging = false);
        // The wheel moves one species a notch, here, not the scroll view's few units.
        view.ScrollSensitivity = 0;

        ItemGroups.Clear();
        Items.Clear();
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3((720 - Scene.ScreenWidth) / 2, p.Y, 0);

        var grid = Grid.Transform;
        int species = Data.Species.Count;
        for (int n = 1; n <= species; n++)
        {
            var item = Resources.Instantiate("Prefabs/FishItem/fish_" + n, grid);
            if (item == null)
            {
                Log.Error("There is no carousel item for species " + n);
                continue;
            }
            item.Transform.LocalScale = Vector3.One;
            item.Transform.LocalPosition = Vector3.Zero;
        }
        for (int i = 0; i < grid.ChildCount; i++)
        {
            var child = grid.GetChild(i);
            if (child.GameObject.GetComponent<CanvasGroup>() is { } group) ItemGroups.Add(group);
            if (child is RectTransform rt) Items.Add(rt);
        }
        // Place the items now, so that centring an item works before the first layout pass.
        Grid.Rebuild();
        gridSize = Grid.CellSize;
    }

    /// <summary>Centres an item at once.</summary>
    public void CentreOn(int index)
    {
        if (index < 0 || index >= Items.Count) return;
        var grid = Grid.Transform;
        var p = grid.LocalPosition;
        grid.LocalPosition = new Vector3(HalfWidth - Items[index].AnchoredPosition.X, p.Y, p.Z);
        // A jump lands where it was sent; a glide left over from a swipe would carry it on.
        view.Velocity = Vector2.Zero;
        glideTo = -1;
        Log.Info(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Update()
    {
        int count = Items.Count;
        if (count == 0) return;
        var grid = Grid.Transform;
        float hw = HalfWidth;
        float gx = grid.LocalPosition.X;
        float centre = hw - gx;

        // Neither end item may leave the middle: past it the grid stops and the glide is cancelled.
        float left = hw - Items[0].AnchoredPosition.X;
        float right = hw - Items[count - 1].AnchoredPosition.X;
        if (gx > left) StopAt(left);
        else if (gx < right) StopAt(right);

        float baseScale = 0.8f - ShrinkPerCell;
        for (int i = 0; i < count; i++)
        {
            float d = MathF.Abs(Items[i].AnchoredPosition.X - centre) / gridSize.X;
            float s = MathF.Pow(baseScale, d);
            Items[i].LocalScale = new Vector3(s, s, s);
            if (s > CurrentScale) CurrentIndex = i;
        }

        if (glideTo >= 0 && !dragging)
        {
            Glide(hw);
            return;
        }

        if (!dragging && MathF.Abs(view.Velocity.X) < SnapBelowSpeed)
        {
            view.Velocity = Vector2.Zero;
            float e = hw - Items[CurrentIndex].AnchoredPosition.X - grid.LocalPosition.X;
            if (e > -DeadZone && e < DeadZone) return;
            // The same step on every frame, whatever the frame rate.
            float step = Scene.FixedDeltaTime * SnapSpeed;
            var p = grid.LocalPosition;
            grid.LocalPosition = new Vector3(p.X + (e > 0 ? step : -step), p.Y, p.Z);
        }
    }

    /// <summary>The ring goes round the species in the middle, not round the whole row.</summary>
    public RectTransform? RingArea => CurrentIndex >= 0 && CurrentIndex < Items.Count ? Items[CurrentIndex] : null;

    /// <summary>Moves one species to the right for x = 1, to the left for -1; false when there is none that way.</summary>
    public bool Step(int x, int y)
    {
        if (x == 0 || Items.Count == 0) return false;
        int from = glideTo >= 0 ? glideTo : CurrentIndex;
        return GlideTo(from + Math.Sign(x));
    }

    /// <summary>Takes the item to the middle in a short glide; false when there is no such item.</summary>
    public bool GlideTo(int index)
    {
        if (index < 0 || index >= Items.Count) return false;
        glideTo = index;
        view.Velocity = Vector2.Zero;
        return true;
    }

    // A notch away from the player shows what lies to the left, as on any row.
    public void OnScroll(PointerEvent e)
    {
        if (e.Wheel == 0 || dragging) return;
        int notches = Math.Max(1, (int)MathF.Round(MathF.Abs(e.Wheel)));
        for (int i = 0; i < notches; i++) Step(e.Wheel > 0 ? -1 : 1, 0);
    }

    // A click (not a drag) on a side item brings it to the middle.
    public void OnPointerClick(PointerEvent e)
    {
        int nearest = -1;
        float best = float.MaxValue;
        for (int i = 0; i < Items.Count; i++)
        {
            float d = MathF.Abs(Items[i].WorldCenter.X - e.CanvasPosition.X);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        if (nearest >= 0 && nearest != CurrentIndex && best <= gridSize.X / 2) GlideTo(nearest);
    }

    void Glide(float hw)
    {
        var grid = Grid.Transform;
        var p = grid.LocalPosition;
        float e = hw - Items[glideTo].AnchoredPosition.X - p.X;
        float dt = Scene.DeltaTime;
        float step = MathF.Max(GlideLeast * dt, MathF.Abs(e) * (1f - MathF.Exp(-GlideRate * dt)));
        if (MathF.Abs(e) <= step)
        {
            grid.LocalPosition = p with { X = p.X + e };
            CurrentIndex = glideTo;
            glideTo = -1;
            return;
        }
        grid.LocalPosition = p with { X = p.X + MathF.CopySign(step, e) };
    }

    /// <summary>Lets off an item's purchase sparks.</summary>
    public void Glow(int index)
    {
        if (index < 0 || index >= Items.Count) return;
        var effect = Items[index].Find("yu_baoxiang");
        if (effect == null) return;
        if (!effect.GameObject.ActiveSelf) effect.GameObject.SetActive(true); // starts the burst
        else effect.GetComponent<ParticleSystem>()?.Play();
    }

    void StopAt(float x)
    {
        var grid = Grid.Transform;
        var p = grid.LocalPosition;
        grid.LocalPosition = new Vector3(x, p.Y, 0);
        view.Velocity = Vector2.Zero;
    }
}
