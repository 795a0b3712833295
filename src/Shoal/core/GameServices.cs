using System.Runtime.CompilerServices;
using Reef;

namespace Shoal;

/// <summary>
/// What every part of the game reaches: the managers, the gold counter, the score icon on the display and the text
/// table. There is one set per scene, so a scene built afresh (a test, a benchmark) starts with nothing left over
/// from the one before. Components reach theirs through <c>this.Services()</c>; static helpers, which run inside the
/// current scene's frame, through <see cref="Current"/>.
/// </summary>
public sealed class GameServices
{
    static readonly ConditionalWeakTable<Scene, GameServices> ByScene = new();
    // The scene asked for last: nearly always the one running, so the creatures' per-frame reads skip the table.
    [ThreadStatic] static (Scene Scene, GameServices Services)? last;

    public static GameServices Of(Scene scene)
    {
        if (last is var (lastScene, lastServices) && lastScene == scene) return lastServices;
        var services = ByScene.GetValue(scene, static _ => new GameServices());
        last = (scene, services);
        return services;
    }

    public static GameServices Current => Of(Scene.Current ?? throw new InvalidOperationException("There is no current scene"));

    // Each is set by its own Awake (the first one wins, as the scene has one of each); scenes without panels, such
    // as a test's bare ocean, leave some of them null.
    public GameManager Game = null!;
    /// <summary>The rules of progress over the player record, once the game has read it.</summary>
    public Rules Rules = null!;
    public SchoolManager School = null!;
    public AudioManager Audio = null!;
    public RoutineHost Routines = null!;
    public GoldCounterAnimation GoldCounter = null!;
    public ScoreIconPulse? ScoreIcon;
    public TextTable Texts = new();
}

public static class ComponentServices
{
    /// <summary>The services of the scene this component belongs to.</summary>
    public static GameServices Services(this Component component) => GameServices.Of(component.GameObject.Scene);
}
