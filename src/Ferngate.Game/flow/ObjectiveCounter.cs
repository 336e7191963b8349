using System.Globalization;
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// What the kill-all, gun-crew and egg counters share: the count of the counter object's children, the tick of
/// the objective line, and the check that every objective of the level is ticked. A counter completes once and
/// never goes below zero.
/// </summary>
public abstract class ObjectiveCounter : Behaviour
{
    /// <summary>Things left; the child count of the counter's object when it wakes. It never goes below zero.</summary>
    public int Counter
    {
        get;
        set => field = Math.Max(0, value);
    }

    /// <summary>How often the objective was reported done (it ticks and checks the level once).</summary>
    [NonSerialized]
    public int PanelCalls;
    public GameObject?[] AllObjectivesCompletes = [];
    public GameObject? CollisionPoint;

    private bool done;

    /// <summary>This objective's line in the objective list (child 1 is its tick, its grandparent the panel).</summary>
    protected abstract GameObject? Line { get; }

    protected abstract Label? CountText { get; }

    /// <summary>Whether an unset entry of <see cref="AllObjectivesCompletes"/> counts as done.</summary>
    protected virtual bool UnsetCountsAsDone => false;

    protected override void Awake()
    {
        Register();
        // Found now, so that the kill that completes the objective makes nothing.
        PrepareInvoke(nameof(DeactiveObjectivePanel), nameof(LevelComplete));
        Counter = Transform.ChildCount;
        if (CountText.IsAlive())
        {
            CountText.Transform.Parent?.GameObject.SetActive(true);
            ShowCount();
        }
    }

    protected abstract void Register();

    /// <summary>One thing less: updates the text and, at zero, ticks the objective (once).</summary>
    public void CountOne()
    {
        if (Counter <= 0)
        {
            return;
        }
        Counter -= 1;
        ShowCount();
        if (Counter < 1)
        {
            ActiveObjectivePanel();
        }
    }

    private void ShowCount()
    {
        if (CountText.IsAlive())
        {
            CountText.Text = Counter.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The objective is done: tick, the objective panel for 2 s, then the all-objectives check.</summary>
    public void ActiveObjectivePanel()
    {
        // Kill paths call this for every kill at zero; the objective is done once.
        if (done)
        {
            return;
        }
        done = true;
        PanelCalls++;
        OnObjectiveDone();
        ShowTick();
        Invoke(nameof(DeactiveObjectivePanel), 2f);
        LevelCompleteOrNot();
    }

    protected virtual void OnObjectiveDone()
    {
    }

    protected void ShowTick()
    {
        var line = Line;
        if (!line.IsAlive())
        {
            return;
        }
        if (line.Transform.ChildCount > 1)
        {
            line.Transform.GetChild(1).GameObject.SetActive(true);
        }
        Panel(line)?.SetActive(true);
    }

    private static GameObject? Panel(GameObject line) => line.Transform.Parent?.Parent?.GameObject;

    public void LevelCompleteOrNot()
    {
        if (IsObjectivesComplete())
        {
            Invoke(nameof(LevelComplete), 2f);
        }
    }

    public bool IsObjectivesComplete()
    {
        foreach (var tick in AllObjectivesCompletes)
        {
            var isDone = tick.IsAlive() ? tick.ActiveInHierarchy : UnsetCountsAsDone;
            if (!isDone)
            {
                if (CollisionPoint.IsAlive())
                {
                    CollisionPoint.SetActive(true);
                }
                return false;
            }
        }
        return true;
    }

    public void DeactiveObjectivePanel()
    {
        if (Line.IsAlive() && Panel(Line!) is { } panel)
        {
            panel.SetActive(false);
        }
    }

    public void LevelComplete()
    {
        if (GameOverAndCompleteHandler.Instance.IsAlive())
        {
            GameOverAndCompleteHandler.Instance.GameCompleteFunc();
        }
    }
}
