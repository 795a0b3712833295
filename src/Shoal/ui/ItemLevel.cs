using Reef;

namespace Shoal;

/// <summary>A level item of a list that the game's flow does not use.</summary>
public sealed class ItemLevel : Component
{
    public Image? Icon;
    public int Id;
    public int Key;
    public Transform? Background;
    // Parts a level item would show; no list of the game fills them.
    Text? progressDesc = null;
    Image? progress = null;
    int index;
    SceneObject? pass = null;

    public int Index => index;
    public bool HasProgress => progress != null || pass != null;

    public void Init(int index)
    {
        this.index = index;
        Icon = Transform.Find("bg")?.GetComponent<Image>();
        Background = Icon?.Transform;
    }

    void UpdateInfo()
    {
        if (progressDesc != null) progressDesc.text = "";
    }
}
