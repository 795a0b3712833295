using System.Collections;
using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The in-game display: score, task banner and progress, the time-task countdown, pause and the resume
/// countdown, and the hurt flash. Shown, it sets a game up; hidden, it ends the game and commits its task.
/// </summary>
public sealed class Play_Panel : Component
{
    PlayerRecord record = null!;
    Text OnceScore_Text = null!;
    Text Countdown_Text = null!;
    Text Plan_Text = null!;
    Button Puase_Btn = null!;
    SceneObject TaskBanner = null!;
    Text TaskName_Text = null!;
    Image Slider_Image = null!;
    Text TaskProgress_Text = null!;
    public int OnceScore;
    Text PauseCountDown_Text = null!;
    public int IntTime;
    public int TargetScore;
    public bool TimeTaskDone;
    public bool IsPuase;
    public int SecondsLeft;
    SceneObject Hurt_Image = null!;
    SceneObject? PauseCountDown_Circle;

    /// <summary>This game's end set the current task's stored IsFinish: only then has the task-finished panel something to pay.</summary>
    public bool TaskCommittedThisGame;

    static readonly WaitForSeconds OneSecond = new(1f);
    static readonly WaitForSeconds HurtFlash = new(0.3f);

    static GameManager Game => GameManager._Instance;

    T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The play panel has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        record = Game.dataManager.Usedata;
        var me = Transform;
        OnceScore_Text = Find<Text>(me, "ScoreImage/OnceScore_Text");
        Countdown_Text = Find<Text>(me, "Countdown_Text");
        Plan_Text = Find<Text>(me, "ScoreImage/Plan_Text");
        Puase_Btn = Find<Button>(me, "Puase_Btn");
        var banner = me.Find("TaskItem") ?? throw new InvalidOperationException("The play panel has no task banner 'TaskItem'");
        TaskBanner = banner.GameObject;
        TaskName_Text = Find<Text>(banner, "TaskName_Text");
        Slider_Image = Find<Image>(banner, "Slider_Image");
        TaskProgress_Text = Find<Text>(banner, "TaskProgress_Text");
        PauseCountDown_Text = Find<Text>(me, "PauseCountDown_Text");
        PauseCountDown_Circle = me.Find("PauseCountDown_Circle")?.GameObject;
        Hurt_Image = (me.Find("Hurt_Image") ?? throw new InvalidOperationException("The play panel has no 'Hurt_Image'")).GameObject;
        Puase_Btn.onClick.AddListener(InitPuase_BtnOnClick);
    }

    public void SetPlanText(int current, int target) => Plan_Text.text = Progress(current, target);

    public void HidePlanText() => Plan_Text.GameObject.SetActive(false);

    /// <summary>The pause panel blanks the time-task countdown while the resume countdown runs.</summary>
    public void ClearCountdown() => Countdown_Text.text = "";

    public static string Progress(int current, int target) =>
        current.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    static float Fraction(int current, int target) => target > 0 ? (float)current / target : 0f;

    // ---- set-up of a game ----

    protected override void OnEnable()
    {
        Log.Info("****************初始化战斗场景**********");
        SecondsLeft = 0;
        OnceScore = 0;
        TaskCommittedThisGame = false;
        // A pause cannot outlive its game: a stale flag would keep the next time task from counting.
        IsPuase = false;
        Puase_Btn.Interactable = true;
        OnceScore_Text.text = "0";
        Countdown_Text.text = "";
        PauseCountDown_Text.text = "";
        PauseCountDown_Circle?.SetActive(false);
        Plan_Text.GameObject.SetActive(true);
        TaskBanner.SetActive(true);

        if (Game.AllTasksDone)
        {
            // Nothing left to play for: the banner says so and no progress is shown or counted.
            TaskName_Text.text = TextTable.Instance.Get(TextIds.AllTasksDone, 0, 0);
            TaskProgress_Text.text = "";
            Slider_Image.FillAmount = 1f;
            Plan_Text.text = "";
            Plan_Text.GameObject.SetActive(false);
            return;
        }

        var task = Game.CurrentTask;
        TaskProgress_Text.text = Progress(task.Progress, task.Target);
        Slider_Image.FillAmount = Fraction(task.Progress, task.Target);
        if (task.Kind == TaskKind.Score)
        {
            TargetScore = task.Target;
        }
        else if (task.Kind == TaskKind.Survive)
        {
            Plan_Text.GameObject.SetActive(false);
            IntTime = task.Target;
            Log.Info("倒计时目标：" + IntTime);
            StartCoroutine(tongyin_time_show_daojishi(IntTime));
        }
        TaskName_Text.text = TextTable.Instance.Get(task.NameText, task.Target, 0);
        Plan_Text.text = Progress(task.Progress, task.Target);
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
        TaskName_Text.text = TextTable.Instance.Get(task.NameText, target, 0);
        TaskProgress_Text.text = Progress(done, target);
        Slider_Image.FillAmount = Fraction(done, target);
        Plan_Text.text = Progress(done, target);
        // A time task shows its seconds in the countdown instead.
        Plan_Text.GameObject.SetActive(task.Kind != TaskKind.Survive);
        if (task.Kind == TaskKind.Score) TargetScore = target;
        else if (task.Kind == TaskKind.Survive) IntTime = target;
    }

    // ---- during play ----

    /// <summary>A fish joined; fishCount is the size of the school after the join.</summary>
    public void AddScore(int fishCount)
    {
        OnceScore += fishCount;
        OnceScore_Text.text = Number(OnceScore);
        if (Game.AllTasksDone) return;

        var task = Game.CurrentTask;
        if (task.Kind == TaskKind.Gather && !TimeTaskDone)
        {
            task.Progress = Counter.Add(task.Progress, 1);
            SetPlanText(task.Progress, task.Target);
            if (task.Progress == task.Target)
            {
                TimeTaskDone = true;
                HidePlanText();
                Log.Info("获取鱼任务完成" + task.Progress);
            }
            Tools.SaveData();
        }
        else if (task.Kind == TaskKind.Score && !TimeTaskDone)
        {
            if (!Plan_Text.GameObject.ActiveSelf) Plan_Text.GameObject.SetActive(true);
            SetPlanText(OnceScore, task.Target);
            if (OnceScore >= task.Target)
            {
                TimeTaskDone = true;
                HidePlanText();
                Log.Info("分数类型任务完成");
            }
        }
    }

    /// <summary>A member of the school was killed: a short red flash.</summary>
    public void Hurt()
    {
        Hurt_Image.SetActive(true);
        AudioManager._Instance.Shake();
        // Between games the panel is hidden and can run no routine; nothing is flashing then anyway.
        if (IsActiveAndEnabled) StartCoroutine(HideHurt());
    }

    IEnumerator HideHurt()
    {
        yield return HurtFlash;
        Hurt_Image.SetActive(false);
    }

    void InitPuase_BtnOnClick()
    {
        // The button is off while paused and counting down; a key bound to it must not pause twice.
        if (!Puase_Btn.Interactable) return;
        AudioManager._Instance.PlaySound("se_open");
        if (!Game.AllTasksDone && Game.CurrentTask.Kind == TaskKind.Survive) IsPuase = true;
        FishesManager._Instance.isGameStart = false;
        Game.puase_Panel.GameObject.SetActive(true);
        FishesManager._Instance.CloseMasterFish(false);
        Puase_Btn.Interactable = false;
    }

    /// <summary>
    /// The player left the window while the resume countdown ran: the countdown stops and the pause panel comes
    /// back, so the game does not start moving with nobody watching. False when no countdown was running.
    /// </summary>
    public bool PauseDuringCountdown()
    {
        if (!IsActiveAndEnabled || CoroutineManager._Instance?.StopResume() != true) return false;
        PauseCountDown_Text.text = "";
        PauseCountDown_Circle?.SetActive(false);
        Game.puase_Panel.GameObject.SetActive(true);
        FishesManager._Instance.CloseMasterFish(false);
        return true;
    }

    /// <summary>The resume countdown after a pause; runs on the routine host, so hiding panels cannot stop it.</summary>
    public IEnumerator CountDown(int seconds)
    {
        if (seconds < 1) yield break;
        while (true)
        {
            yield return OneSecond;
            seconds--;
            PauseCountDown_Text.text = Number(seconds);
            PauseCountDown_Circle?.SetActive(seconds != 0);
            if (seconds != 0) continue;

            IsPuase = false;
            PauseCountDown_Text.text = "";
            // A game that ended meanwhile stays ended: nothing may start moving under the menus.
            if (!IsActiveAndEnabled) yield break;
            FishesManager._Instance.isGameStart = true;
            Puase_Btn.Interactable = true;
            Log.Info("游戏继续");
            if (!Game.AllTasksDone && Game.CurrentTask.Kind == TaskKind.Survive)
            {
                int from = SecondsLeft;
                if (Game.IsChangeTask)
                {
                    // The task was changed during the pause: the new time task runs its whole length.
                    from = Game.CurrentTask.Target;
                    Game.IsChangeTask = false;
                }
                StartCoroutine(tongyin_time_show_daojishi(from));
            }
            yield break;
        }
    }

    /// <summary>
    /// The time task's countdown. The test comes before each wait, so a pause that begins during a wait
    /// still lets that tick happen; resuming starts a new countdown from <see cref="SecondsLeft"/>.
    /// </summary>
    public IEnumerator tongyin_time_show_daojishi(int secondsLeft)
    {
        while (secondsLeft >= 1 && !IsPuase && !TimeTaskDone)
        {
            yield return OneSecond;
            secondsLeft--;
            SecondsLeft = secondsLeft;
            Countdown_Text.text = Number(secondsLeft);
            if (secondsLeft == 0)
            {
                Log.Info("时间类型任务完成");
                Countdown_Text.text = "";
                TimeTaskDone = true;
            }
        }
    }

    // ---- end of a game ----

    protected override void OnDisable()
    {
        Game.IsChangeSucceed = false;
        Game.IsChangeTask = false;
        var menu = Game.mainPanel;
        if (TimeTaskDone || menu.TaskIsFinish)
        {
            // A task already stored as finished (every task done) was paid for in its own game.
            var task = Game.CurrentTask;
            if (!task.IsDone)
            {
                task.IsDone = true;
                TaskCommittedThisGame = true;
            }
            Tools.SaveData();
            TimeTaskDone = false;
            menu.TaskIsFinish = false;
        }
        FishesManager._Instance.map.Resetmap();
        CountGameAndUnlock();
        FishesManager._Instance.CloseMasterFish(true);
        Hurt_Image.SetActive(false);
    }

    /// <summary>Counts the game and gives every species that the games played now unlock.</summary>
    public void CountGameAndUnlock()
    {
        record.GamesPlayed = Counter.Add(record.GamesPlayed, 1);
        foreach (var fish in record.Species)
            if (fish.Unlock == UnlockRule.GamesPlayed && fish.Amount <= record.GamesPlayed) fish.IsOwned = true;
        Tools.SaveData();
    }
}
