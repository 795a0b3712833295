using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The hook: a cast sinks it to the lowest point in 2 s and raises it in 2 s; a fish that bites is reeled in
/// at about 890 units a second, and then the fishing panel decides what was caught.
/// </summary>
public sealed class FishAnimation : Component
{
    public const float RestY = -100f;
    const float CastSeconds = 2f;
    const float ReelSpeed = 890f;
    const float ReelFromY = -170f;

    public RectTransform line = null!;
    public Transform fishhook = null!;
    public Transform endPoint = null!;
    public bool isFished;
    public Tween? Motion;
    public int getIdOfFish;
    public FishingPanel fishingPanel = null!;
    public Button fishBtn = null!;
    public FishCaughtAnimation? caughtAnimation;

    Action? _rise, _nothingCaught, _decide;

    protected override void Awake()
    {
        line = Transform.Find("Line") as RectTransform ?? throw new InvalidOperationException("The hook has no line");
        fishhook = Transform.Find("FishhookImag") ?? throw new InvalidOperationException("The hook has no hook image");
        endPoint = Transform.Find("EndPoint") ?? throw new InvalidOperationException("The hook has no lowest point");
        fishingPanel = Transform.Parent?.Parent?.GetComponent<FishingPanel>() ?? throw new InvalidOperationException("The hook is not in a fishing panel");
        fishBtn.onClick.AddListener(DoFishingAnimation);
        _rise = Rise;
        _nothingCaught = NothingCaught;
        _decide = Decide;
    }

    /// <summary>The cast button: down to the lowest point, then back up.</summary>
    public void DoFishingAnimation()
    {
        fishBtn.GameObject.SetActive(false);
        Motion = fishhook.DOLocalMoveY(endPoint.LocalPosition.Y, CastSeconds).OnComplete(_rise!);
    }

    void Rise() => Motion = fishhook.DOLocalMoveY(RestY, CastSeconds).OnComplete(_nothingCaught!);

    void NothingCaught()
    {
        if (isFished) return;
        Log.Info("什么都没吊起");
        fishingPanel.OpenGetOldFishPanel();
        fishingPanel.ClosefishhookAndFishes();
        fishBtn.GameObject.SetActive(true);
    }

    /// <summary>A fish has bitten: reel it in from wherever the hook is.</summary>
    public void StopfishhookAnimation()
    {
        if (Motion == null) return;
        Motion.Kill();
        float y = fishhook.LocalPosition.Y;
        Motion = fishhook.DOLocalMoveY(RestY, MathF.Abs(y - ReelFromY) / ReelSpeed).OnComplete(_decide!);
    }

    void Decide()
    {
        var panel = fishingPanel;
        if (FishesManager._Instance.needFishhookFishes.Contains(getIdOfFish))
        {
            Log.Info("钓起了目标鱼");
            panel.OpenGetNewFishPanel();
            panel.ClosefishhookAndFishes();
            fishBtn.GameObject.SetActive(true);
            var data = GameManager._Instance.dataManager.Usedata;
            data.Species[getIdOfFish - 1].IsOwned = true;
            data.LeadSpecies = getIdOfFish - 1;
            Tools.SaveData();
            FishesManager._Instance.LoadPlayerFish();
            // The new lead stays behind the catch panel until the fishing game closes.
            FishesManager._Instance.CloseMasterFish(true);
            return;
        }
        Log.Info("没有钓起目标鱼");
        panel.OpenGetOldFishPanel();
        panel.ClosefishhookAndFishes();
        fishBtn.GameObject.SetActive(true);
        // Only the other fish are left in the water for a paid cast.
        caughtAnimation?.GotoOldParent();
    }

    // After the tweens have moved the hook, so that the line drawn this frame reaches it.
    protected override void LateUpdate()
    {
        float length = line.LocalPosition.Y - fishhook.LocalPosition.Y + 20f;
        line.SizeDelta = new Vector2(5f, length);
    }
}
