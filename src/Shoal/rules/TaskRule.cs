using System.Globalization;

namespace Shoal;

/// <summary>
/// What one kind of task counts in a game and when it is done; one subclass a kind, each in its own file. The task
/// book calls these on the game's events for the current task only, while it still counts; the screens ask them
/// what to show.
/// </summary>
public abstract class TaskRule
{
    /// <summary>The name the log has always printed for this kind.</summary>
    public abstract string LoggedName { get; }

    /// <summary>The display counts the task's seconds down instead of showing a progress under the score.</summary>
    public virtual bool CountsDown => false;

    /// <summary>The stored progress adds up over games (a fish or coin count), rather than counting one game.</summary>
    public virtual bool CountsAcrossGames => false;

    /// <summary>The task-finished panel shows the game's score before the reward.</summary>
    public virtual bool EndsWithScore => false;

    /// <summary>A fish joined; the book's game score already counts it.</summary>
    public virtual void Joined(TaskBook book, TaskRecord task) { }

    public virtual void CoinCollected(TaskBook book, TaskRecord task) { }

    /// <summary>A tick of the countdown; the book's seconds left already count it.</summary>
    public virtual void SecondSurvived(TaskBook book, TaskRecord task) { }

    /// <summary>The task was stored as finished at the end of the game that did it.</summary>
    public virtual void Committed(TaskBook book, TaskRecord task, PlayerRecord record) { }

    /// <summary>The progress under the score during a game, or -1 when the countdown stands there instead.</summary>
    public virtual int ProgressInGame(TaskBook book, TaskRecord task) => task.Progress;

    /// <summary>The progress the task rows of the pause and game-over panels show.</summary>
    public virtual int ProgressShown(TaskBook book, TaskRecord task) => task.Progress;

    /// <summary>The sprite of the task rows' icon.</summary>
    public abstract string Icon(PlayerRecord record);

    static readonly TaskRule[] ByKind = { new SurviveTask(), new ScoreTask(), new GatherTask(), new CoinsTask() };

    public static TaskRule For(TaskKind kind) =>
        Exists(kind)
            ? ByKind[(int)kind]
            : throw new InvalidOperationException("There is no rule for the task kind " + ((int)kind).ToString(CultureInfo.InvariantCulture));

    public static bool Exists(TaskKind kind) => (int)kind >= 0 && (int)kind < ByKind.Length;
}
