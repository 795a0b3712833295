using Reef;

namespace Shoal;

/// <summary>
/// A panel the game registers at start-up and never shows: it finds its widgets and keeps them for a later use.
/// </summary>
public sealed class NewFishPanel : Component
{
    public Text SpeciesKindText = null!;
    public Text SpeciesNameText = null!;
    public Text OwnedCountText = null!;
    public SceneObject FigureParent = null!;

    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The new-fish panel has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        SpeciesKindText = Find<Text>("Type_Text");
        SpeciesNameText = Find<Text>("FishName_Text");
        OwnedCountText = Find<Text>("HaveFishNum_Text");
        FigureParent = Transform.Find("fishParent")?.GameObject ?? throw new InvalidOperationException("The new-fish panel has no 'fishParent'");
    }

    // Nothing in the game fills this panel.
    public void Show(int id) { }
}
