using Reef;

namespace Shoal;

/// <summary>
/// A panel the game registers at start-up and never shows: it finds its widgets and keeps them for a later use.
/// </summary>
public sealed class NewFish_Panel : Component
{
    public Text SpeciesKindText = null!;
    public Text FishName_Text = null!;
    public Text HaveFishNum_Text = null!;
    public SceneObject fishParent = null!;

    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The new-fish panel has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        SpeciesKindText = Find<Text>("Type_Text");
        FishName_Text = Find<Text>("FishName_Text");
        HaveFishNum_Text = Find<Text>("HaveFishNum_Text");
        fishParent = Transform.Find("fishParent")?.GameObject ?? throw new InvalidOperationException("The new-fish panel has no 'fishParent'");
    }

    // Nothing in the game fills this panel.
    public void Show(int id) { }
}
