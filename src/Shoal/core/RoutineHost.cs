using Reef;

namespace Shoal;

/// <summary>An always-present object for routines that must outlive the panel that started them.</summary>
public sealed class RoutineHost : Component
{

    protected override void Awake()
    {
        this.Services().Routines ??= this;
    }

    Coroutine? _resume;

    /// <summary>The resume countdown after a pause runs here, so hiding panels cannot stop it.</summary>
    public void StartResumeCountdown() => _resume = StartCoroutine(this.Services().Game.Play.ResumeCountdown(4));

    /// <summary>True while the resume countdown runs.</summary>
    public bool Resuming => _resume is { IsDone: false };

    /// <summary>Stops the resume countdown; the game stays paused. False when none was running.</summary>
    public bool StopResume()
    {
        if (!Resuming) return false;
        StopCoroutine(_resume);
        _resume = null;
        return true;
    }
}
