using System.Diagnostics;

namespace Reef.Raylib;

/// <summary>
/// The sound device, opened on a worker while the game already runs: nothing waits for it. The window calls
/// <see cref="TryTake"/> each frame; the device is the scene's from the first frame after it answers, or is given
/// up, the game staying silent, when it has not answered within <see cref="Wait"/>.
/// </summary>
sealed class SoundDeviceOpening
{
    /// <summary>
    /// How long the sound device may take to open: it took about 10–20 ms here, and a sound server started on demand
    /// takes longer; a sound system that never answers (ALSA reading a configuration that includes a pipe, a hung
    /// server) must not have the game wait for it for long, even in silence.
    /// </summary>
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(2);

    readonly Task<RaylibAudio> _opening;
    readonly long _began = Stopwatch.GetTimestamp();
    bool _settled; // the device taken, or given up

    public SoundDeviceOpening(Func<RaylibAudio> open) => _opening = Task.Run(open);

    /// <summary>The device, once, when it has answered; null before that and after, and when it was given up.</summary>
    public RaylibAudio? TryTake()
    {
        if (_settled) return null;
        if (_opening.IsCompleted)
        {
            _settled = true;
            if (_opening.IsCompletedSuccessfully) return _opening.Result;
            Log.Warning($"The sound device could not be opened ({_opening.Exception?.InnerException?.Message}); the game stays silent");
            return null;
        }
        if (Stopwatch.GetElapsedTime(_began) < Wait) return null;
        Log.Warning($"The sound device did not answer within {Wait.TotalSeconds:0} seconds; the game stays silent");
        Abandon();
        return null;
    }

    /// <summary>Gives the device up: should it answer later, it is closed at once, since nothing plays through it.</summary>
    public void Abandon()
    {
        if (_settled) return;
        _settled = true;
        _opening.ContinueWith(static t => t.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
    }
}
