using Reef;

namespace Shoal;

/// <summary>A level item of a list that the game's flow does not use.</summary>
public sealed class ItemLevel : Component
{
    public Image? m_Icon;
    public int m_Id;
    public int m_Key;
    public Transform? bg;
    // Parts a level item would show; no list of the game fills them.
    Text? progressDesc = null;
    Image? progress = null;
    int index;
    SceneObject? pass = null;

    public int Index => index;
    public bool HasProgress => progress != null || pass != null;

    public void ItemInit(int index)
    {
        this.index = index;
        m_Icon = Transform.Find("bg")?.GetComponent<Image>();
        bg = m_Icon?.Transform;
    }

    void UpdateInfo()
    {
        if (progressDesc != null) progressDesc.text = "";
    }
}
