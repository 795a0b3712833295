using System.Collections;
using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The in-game display: score, task banner and progress, the time-task countdown, pause and the resume
/// countdown, and the hurt flash. It draws what the task book says, and runs the countdown's clock.
/// </summary>
public sealed class PlayPanel : Component
{
    /// <summary>What the scene builder made for the display.</summary>
    public sealed class Widgets
    {
        public required Text GameScoreText { get; init; }
        public required Text ProgressText { get; init; }
        public required Image ProgressIcon { get; init; }
        public required SceneObject SteerHint { get; init; }
        public required Text CountdownText { get; init; }
        public required Button PauseButton { get; init; }
        public required SceneObject TaskBanner { get; init; }
        public required Text TaskNameText { get; init; }
        public required Image ProgressBar { get; init; }
        public required Text TaskProgressText { get; init; }
        public required SceneObject ResumeCountdownCircle { get; init; }
        public required Text ResumeCountdownText { get; init; }
        public required SceneObject HurtOverlay { get; init; }
    }

    Widgets _ui = null!;

    // What the display shows now, so that a change of the rules redraws only what it changed.
    int _shownScore, _shownProgress, _shownTask;
    bool _shownDone;

    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly WaitForSeconds HurtFlash = new(0.3f);

    GameManager Game => this.Services().Game;
    TaskBook Tasks => Game.Rules.Tasks;

    /// <summary>The score of the running game (or of the last one).</summary>
    public int GameScore => Tasks.GameScore;

    /// <summary>The pause button; Escape and a lost focus press it as the player would.</summary>
    public Button PauseButton => _ui.PauseButton;

    /// <summary>Takes the widgets from the builder that made them, before the display is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        _ui.PauseButton.onClick.AddListener(OnPauseClicked);
        Game.Rules.Changed += OnRulesChanged;
    }

    /// <summary>The pause panel blanks the time-task countdown while the resume countdown runs.</summary>
    public void ClearCountdown() => _ui.CountdownText.text = "";

    public static string Progress(int current, int target) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static float Fraction(int current, int target) => target > 0 ? (float)current / target : 0f;

    // ---- set-up of a game ----

    protected override void OnEnable()
    {
        Log.Info("****************初始化战斗场景**********");
        var tasks = Tasks;
        _ui.PauseButton.Interactable = true;
        _ui.GameScoreText.text = "0";
        _shownScore = 0;
        _shownDone = false;
        _shownTask = tasks.CurrentIndex;
        _ui.CountdownText.text = "";
        _ui.ResumeCountdownText.text = "";
        _ui.ResumeCountdownCircle.SetActive(false);
        _ui.ProgressText.GameObject.SetActive(true);
        _ui.TaskBanner.SetActive(true);
        _ui.SteerHint.SetActive(Game.Rules.Record.GamesPlayed < SteerHint.FirstGames);

        if (tasks.AllDone)
        {
            // Nothing left to play for: the banner says so and no progress is shown or counted.
            _ui.TaskNameText.text = this.Services().Texts.Get(TextIds.AllTasksDone, 0, 0);
            _ui.TaskProgressText.text = "";
            _ui.ProgressBar.FillAmount = 1f;
            _ui.ProgressText.text = "";
            _ui.ProgressText.GameObject.SetActive(false);
            return;
        }

        var task = tasks.Current;
        _ui.TaskProgressText.text = Progress(task.Progress, task.Target);
        _ui.ProgressBar.FillAmount = Fraction(task.Progress, task.Target);
        if (tasks.CountsDown)
        {
            _ui.ProgressText.GameObject.SetActive(false);
            Log.Info("倒计时目标：" + task.Target);
            StartCoroutine(TimeTaskCountdown(task.Target));
        }
        _ui.TaskNameText.text = this.Services().Texts.Get(task.NameText, task.Target, 0);
        _ui.ProgressText.text = Progress(task.Progress, task.Target);
        ShowTaskIcon();
        _shownProgress = task.Progress;
    }

    void ShowTaskIcon() => _ui.ProgressIcon.Sprite = Resources.LoadSprite(Tasks.CurrentRule.Icon(Game.Rules.Record));

    // ---- during play ----

    void OnRulesChanged()
    {
        if (!IsActiveAndEnabled) return;
        var tasks = Tasks;
        if (tasks.GameScore != _shownScore)
        {
            _shownScore = tasks.GameScore;
            _ui.GameScoreText.text = Number(_shownScore);
        }
        if (tasks.AllDone) return;
        if (tasks.CurrentIndex != _shownTask)
        {
            ShowChangedTask();
            return;
        }
        if (_shownDone) return;
        var task = tasks.Current;
        int progress = tasks.ProgressInGame;
        if (progress >= 0 && progress != _shownProgress)
        {
            _shownProgress = progress;
            _ui.ProgressText.text = Progress(progress, task.Target);
        }
        if (tasks.DoneThisGame)
        {
            // Done for this game: the progress under the score has nothing more to count, and the player hears of it now.
            _shownDone = true;
            _ui.ProgressText.GameObject.SetActive(false);
            Tools.Tip(this.Services().Texts.Get(TextIds.TaskComplete, 0, 0));
        }
    }

    /// <summary>
    /// A change of task during the pause: the banner and the progress under the score follow the new task, with the
    /// progress the pause panel's row shows for it.
    /// </summary>
    void ShowChangedTask()
    {
        var tasks = Tasks;
        _shownTask = tasks.CurrentIndex;
        var task = tasks.Current;
        int target = task.Target, done = tasks.ProgressShown;
        _ui.TaskNameText.text = this.Services().Texts.Get(task.NameText, target, 0);
        _ui.TaskProgressText.text = Progress(done, target);
        _ui.ProgressBar.FillAmount = Fraction(done, target);
        _ui.ProgressText.text = Progress(done, target);
        ShowTaskIcon();
        _shownProgress = done;
        // A time task shows its seconds in the countdown instead.
        _ui.ProgressText.GameObject.SetActive(!tasks.CountsDown);
    }

    /// <summary>A member of the school was killed: a short red flash.</summary>
    public void Hurt()
    {
        _ui.HurtOverlay.SetActive(true);
        this.Services().Audio.Shake();
        // Between games the panel is hidden and can run no routine; nothing is flashing then anyway.
        if (IsActiveAndEnabled) StartCoroutine(HideHurt());
    }

    IEnumerator HideHurt()
    {
        yield return HurtFlash;
        _ui.HurtOverlay.SetActive(false);
    }

    void OnPauseClicked()
    {
        // The button is off while paused and counting down; a key bound to it must not pause twice.
        if (!_ui.PauseButton.Interactable) return;
        this.Services().Audio.PlaySound("se_open");
        Tasks.PauseCountdown();
        this.Services().School.IsPlaying = false;
        Game.Pause.GameObject.SetActive(true);
        _ui.PauseButton.Interactable = false;
    }

    /// <summary>
    /// The player left the window while the resume countdown ran: the countdown stops and the pause panel comes
    /// back, so the game does not start moving with nobody watching. False when no countdown was running.
    /// </summary>
    public bool PauseDuringCountdown()
    {
        if (!IsActiveAndEnabled || this.Services().Routines?.StopResume() != true) return false;
        _ui.ResumeCountdownText.text = "";
        _ui.ResumeCountdownCircle.SetActive(false);
        Game.Pause.GameObject.SetActive(true);
        return true;
    }

    /// <summary>The resume countdown after a pause; runs on the routine host, so hiding panels cannot stop it.</summary>
    public IEnumerator ResumeCountdown(int seconds)
    {
        if (seconds < 1) yield break;
        while (true)
        {
            yield return OneSecond;
            seconds--;
            _ui.ResumeCountdownText.text = Number(seconds);
            _ui.ResumeCountdownCircle.SetActive(seconds != 0);
            if (seconds != 0) continue;

            var tasks = Tasks;
            tasks.EndPause();
            _ui.ResumeCountdownText.text = "";
            // A game that ended meanwhile stays ended: nothing may start moving under the menus.
            if (!IsActiveAndEnabled) yield break;
            this.Services().School.IsPlaying = true;
            _ui.PauseButton.Interactable = true;
            Log.Info("游戏继续");
            if (tasks.CountsDown) StartCoroutine(TimeTaskCountdown(tasks.ResumeCountdown()));
            yield break;
        }
    }

    /// <summary>
    /// The time task's clock. The test comes before each wait, so a pause that begins during a wait still lets
    /// that tick happen; resuming starts a new countdown from where the task book says.
    /// </summary>
    public IEnumerator TimeTaskCountdown(int secondsLeft)
    {
        var tasks = Tasks;
        while (secondsLeft >= 1 && !tasks.CountdownPaused && !tasks.DoneThisGame)
        {
            yield return OneSecond;
            secondsLeft--;
            tasks.SecondSurvived(secondsLeft);
            _ui.CountdownText.text = secondsLeft == 0 ? "" : Number(secondsLeft);
        }
    }

    // ---- end of a game ----

    // The game has ended already (the school's end-of-game step told the rules); what is left is the ocean.
    protected override void OnDisable()
    {
        this.Services().School.Map.ResetMap();
        _ui.HurtOverlay.SetActive(false);
    }
}
