using Reef;

namespace Shoal;

/// <summary>An always-present object for routines that must outlive the panel that started them.</summary>
public sealed class CoroutineManager : Component
{
    public static CoroutineManager _Instance = null!;

    protected override void Awake()
    {
        if (_Instance == null) _Instance = this;
    }

    /// <summary>The resume countdown after a pause runs here, so hiding panels cannot stop it.</summary>
    public void starContine() => StartCoroutine(GameManager._Instance.play_Panel.CountDown(4));
}
