using System.Collections;
using Reef;

namespace Shoal;

/// <summary>Hides its object three seconds after each time it is shown (the in-game task banner).</summary>
public sealed class AutoHide : Component
{
    static readonly WaitForSeconds ShownFor = new(3f);

    protected override void OnEnable() => StartCoroutine(HideLater());

    IEnumerator HideLater()
    {
        yield return ShownFor;
        GameObject.SetActive(false);
    }
}
