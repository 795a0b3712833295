namespace Reef;

/// <summary>
/// What the game may ask of the window it runs in, through <see cref="Scene.Window"/>: to fill the screen or go back
/// to a window, and to close. The desktop host hands over its window; without one <see cref="HeadlessWindow"/> keeps
/// what was asked, so a headless run shows the same switches and tests can read them.
/// </summary>
public interface IGameWindow
{
    bool Fullscreen { get; }

    /// <summary>Fills the screen or goes back to the window, as F11 does; nothing when it is so already.</summary>
    void SetFullscreen(bool on);

    /// <summary>
    /// Ends the run after this frame the way closing the window does: the scene hears that the game is quitting (and
    /// saves), then the host ends with status 0.
    /// </summary>
    void Close();
}

/// <summary>No window: the state a window would be in, and whether the game asked to close.</summary>
public sealed class HeadlessWindow : IGameWindow
{
    public bool Fullscreen { get; private set; }
    public bool CloseRequested { get; private set; }

    public void SetFullscreen(bool on) => Fullscreen = on;

    public void Close() => CloseRequested = true;
}
