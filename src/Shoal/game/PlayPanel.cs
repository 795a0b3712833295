using System.Collections;
using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The in-game display: score, task banner and progress, the time-task countdown, pause and the resume
/// countdown, and the hurt flash. Shown, it sets a game up; hidden, it ends the game and commits its task.
/// </summary>
public sealed class PlayPanel : Component
{
    PlayerRecord record = null!;
    Text GameScoreText = null!;
    Text CountdownText = null!;
    Text ProgressText = null!;
    Button PauseButton = null!;
    SceneObject TaskBanner = null!;
    Text TaskNameText = null!;
    Image ProgressBar = null!;
    Text TaskProgressText = null!;
    public int GameScore;
    Text ResumeCountdownText = null!;
    public int TimeTaskTarget;
    public int TargetScore;
    public bool TimeTaskDone;
    public bool IsPaused;
    public int SecondsLeft;
    SceneObject HurtOverlay = null!;
    SceneObject? ResumeCountdownCircle;

    /// <summary>This game's end set the current task's stored IsFinish: only then has the task-finished panel something to pay.</summary>
    public bool TaskCommittedThisGame;

    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly WaitForSeconds HurtFlash = new(0.3f);

    GameManager Game => this.Services().Game;

    T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The play panel has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        record = Game.Store.Record;
        var me = Transform;
        GameScoreText = Find<Text>(me, "ScoreImage/OnceScore_Text");
        CountdownText = Find<Text>(me, "Countdown_Text");
        ProgressText = Find<Text>(me, "ScoreImage/Plan_Text");
        PauseButton = Find<Button>(me, "Puase_Btn");
        var banner = me.Find("TaskItem") ?? throw new InvalidOperationException("The play panel has no task banner 'TaskItem'");
        TaskBanner = banner.GameObject;
        TaskNameText = Find<Text>(banner, "TaskName_Text");
        ProgressBar = Find<Image>(banner, "Slider_Image");
        TaskProgressText = Find<Text>(banner, "TaskProgress_Text");
        ResumeCountdownText = Find<Text>(me, "PauseCountDown_Text");
        ResumeCountdownCircle = me.Find("PauseCountDown_Circle")?.GameObject;
        HurtOverlay = (me.Find("Hurt_Image") ?? throw new InvalidOperationException("The play panel has no 'Hurt_Image'")).GameObject;
        PauseButton.onClick.AddListener(OnPauseClicked);
    }

    public void SetProgressText(int current, int target) => ProgressText.text = Progress(current, target);

    public void HideProgressText() => ProgressText.GameObject.SetActive(false);

    /// <summary>The pause panel blanks the time-task countdown while the resume countdown runs.</summary>
    public void ClearCountdown() => CountdownText.text = "";

    public static string Progress(int current, int target) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static float Fraction(int current, int target) => target > 0 ? (float)current / target : 0f;

    // ---- set-up of a game ----

    protected override void OnEnable()
    {
        Log.Info("****************初始化战斗场景**********");
        SecondsLeft = 0;
        GameScore = 0;
        TaskCommittedThisGame = false;
        // A pause cannot outlive its game: a stale flag would keep the next time task from counting.
        IsPaused = false;
        PauseButton.Interactable = true;
        GameScoreText.text = "0";
        CountdownText.text = "";
        ResumeCountdownText.text = "";
        ResumeCountdownCircle?.SetActive(false);
        ProgressText.GameObject.SetActive(true);
        TaskBanner.SetActive(true);

        if (Game.AllTasksDone)
        {
            // Nothing left to play for: the banner says so and no progress is shown or counted.
            TaskNameText.text = this.Services().Texts.Get(TextIds.AllTasksDone, 0, 0);
            TaskProgressText.text = "";
            ProgressBar.FillAmount = 1f;
            ProgressText.text = "";
            ProgressText.GameObject.SetActive(false);
            return;
        }

        var task = Game.CurrentTask;
        TaskProgressText.text = Progress(task.Progress, task.Target);
        ProgressBar.FillAmount = Fraction(task.Progress, task.Target);
        if (task.Kind == TaskKind.Score)
        {
            TargetScore = task.Target;
        }
        else if (task.Kind == TaskKind.Survive)
        {
            ProgressText.GameObject.SetActive(false);
            TimeTaskTarget = task.Target;
            Log.Info("倒计时目标：" + TimeTaskTarget);
            StartCoroutine(TimeTaskCountdown(TimeTaskTarget));
        }
        TaskNameText.text = this.Services().Texts.Get(task.NameText, task.Target, 0);
        ProgressText.text = Progress(task.Progress, task.Target);
    }

    /// <summary>
    /// A change of task during the pause: the banner and the progress under the score follow the new task, with the
    /// progress the pause panel's row shows for it.
    /// </summary>
    public void ShowChangedTask()
    {
        if (Game.AllTasksDone) return;
        var task = Game.CurrentTask;
        int target = task.Target, done = TaskRow.Progress(task);
        TaskNameText.text = this.Services().Texts.Get(task.NameText, target, 0);
        TaskProgressText.text = Progress(done, target);
        ProgressBar.FillAmount = Fraction(done, target);
        ProgressText.text = Progress(done, target);
        // A time task shows its seconds in the countdown instead.
        ProgressText.GameObject.SetActive(task.Kind != TaskKind.Survive);
        if (task.Kind == TaskKind.Score) TargetScore = target;
        else if (task.Kind == TaskKind.Survive) TimeTaskTarget = target;
    }

    // ---- during play ----

    /// <summary>A fish joined; fishCount is the size of the school after the join.</summary>
    public void AddScore(int fishCount)
    {
        GameScore += fishCount;
        GameScoreText.text = Number(GameScore);
        if (Game.AllTasksDone) return;

        var task = Game.CurrentTask;
        if (task.Kind == TaskKind.Gather && !TimeTaskDone)
        {
            task.Progress = Counter.Add(task.Progress, 1);
            SetProgressText(task.Progress, task.Target);
            if (task.Progress == task.Target)
            {
                TimeTaskDone = true;
                HideProgressText();
                Log.Info("获取鱼任务完成" + task.Progress);
            }
            Tools.SaveRecord();
        }
        else if (task.Kind == TaskKind.Score && !TimeTaskDone)
        {
            if (!ProgressText.GameObject.ActiveSelf) ProgressText.GameObject.SetActive(true);
            SetProgressText(GameScore, task.Target);
            if (GameScore >= task.Target)
            {
                TimeTaskDone = true;
                HideProgressText();
                Log.Info("分数类型任务完成");
            }
        }
    }

    /// <summary>A member of the school was killed: a short red flash.</summary>
    public void Hurt()
    {
        HurtOverlay.SetActive(true);
        this.Services().Audio.Shake();
        // Between games the panel is hidden and can run no routine; nothing is flashing then anyway.
        if (IsActiveAndEnabled) StartCoroutine(HideHurt());
    }

    IEnumerator HideHurt()
    {
        yield return HurtFlash;
        HurtOverlay.SetActive(false);
    }

    void OnPauseClicked()
    {
        // The button is off while paused and counting down; a key bound to it must not pause twice.
        if (!PauseButton.Interactable) return;
        this.Services().Audio.PlaySound("se_open");
        if (!Game.AllTasksDone && Game.CurrentTask.Kind == TaskKind.Survive) IsPaused = true;
        this.Services().School.IsPlaying = false;
        Game.Pause.GameObject.SetActive(true);
        this.Services().School.HideLead(false);
        PauseButton.Interactable = false;
    }

    /// <summary>
    /// The player left the window while the resume countdown ran: the countdown stops and the pause panel comes
    /// back, so the game does not start moving with nobody watching. False when no countdown was running.
    /// </summary>
    public bool PauseDuringCountdown()
    {
        if (!IsActiveAndEnabled || this.Services().Routines?.StopResume() != true) return false;
        ResumeCountdownText.text = "";
        ResumeCountdownCircle?.SetActive(false);
        Game.Pause.GameObject.SetActive(true);
        this.Services().School.HideLead(false);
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
            ResumeCountdownText.text = Number(seconds);
            ResumeCountdownCircle?.SetActive(seconds != 0);
            if (seconds != 0) continue;

            IsPaused = false;
            ResumeCountdownText.text = "";
            // A game that ended meanwhile stays ended: nothing may start moving under the menus.
            if (!IsActiveAndEnabled) yield break;
            this.Services().School.IsPlaying = true;
            PauseButton.Interactable = true;
            Log.Info("游戏继续");
            if (!Game.AllTasksDone && Game.CurrentTask.Kind == TaskKind.Survive)
            {
                int from = SecondsLeft;
                if (Game.ChangeRequested)
                {
                    // The task was changed during the pause: the new time task runs its whole length.
                    from = Game.CurrentTask.Target;
                    Game.ChangeRequested = false;
                }
                StartCoroutine(TimeTaskCountdown(from));
            }
            yield break;
        }
    }

    /// <summary>
    /// The time task's countdown. The test comes before each wait, so a pause that begins during a wait
    /// still lets that tick happen; resuming starts a new countdown from <see cref="SecondsLeft"/>.
    /// </summary>
    public IEnumerator TimeTaskCountdown(int secondsLeft)
    {
        while (secondsLeft >= 1 && !IsPaused && !TimeTaskDone)
        {
            yield return OneSecond;
            secondsLeft--;
            SecondsLeft = secondsLeft;
            CountdownText.text = Number(secondsLeft);
            if (secondsLeft == 0)
            {
                Log.Info("时间类型任务完成");
                CountdownText.text = "";
                TimeTaskDone = true;
            }
        }
    }

    // ---- end of a game ----

    protected override void OnDisable()
    {
        Game.ChangeMade = false;
        Game.ChangeRequested = false;
        var menu = Game.MainMenu;
        if (TimeTaskDone || menu.TaskFinished)
        {
            // A task already stored as finished (every task done) was paid for in its own game.
            var task = Game.CurrentTask;
            if (!task.IsDone)
            {
                task.IsDone = true;
                TaskCommittedThisGame = true;
            }
            Tools.SaveRecord();
            TimeTaskDone = false;
            menu.TaskFinished = false;
        }
        this.Services().School.Map.ResetMap();
        CountGameAndUnlock();
        this.Services().School.HideLead(true);
        HurtOverlay.SetActive(false);
    }

    /// <summary>Counts the game and gives every species that the games played now unlock.</summary>
    public void CountGameAndUnlock()
    {
        record.GamesPlayed = Counter.Add(record.GamesPlayed, 1);
        foreach (var fish in record.Species)
            if (fish.Unlock == UnlockRule.GamesPlayed && fish.Amount <= record.GamesPlayed) fish.IsOwned = true;
        Tools.SaveRecord();
    }
}
