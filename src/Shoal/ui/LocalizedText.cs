using Reef;

namespace Shoal;

/// <summary>
/// A fixed label that takes its words from the text table when it wakes. The scene is built before the table is
/// read, so the layout names the number and the text arrives with the first frame.
/// </summary>
public sealed class LocalizedText : Component
{
    public int Id;

    protected override void Awake()
    {
        var text = GetComponent<Text>();
        if (text != null) text.text = this.Services().Texts.Get(Id, 0, 0);
    }
}
