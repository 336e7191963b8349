// Stand-in: the full class comes with its own issue.
namespace Ferngate.Game;

/// <summary>The XP pop-up list and its multi-kill banner; here just enough to show the newest entry and the streak.</summary>
public sealed class XP_Handling : Behaviour
{
    public static XP_Handling? Instance;

    public XpObjs[] Objs = [];

    public XpObjs? CurrentXpObj;

    public Ferngate.Engine.UI.Label? KillsText;

    public bool TimerStart;

    public float timer = 3f;

    public float DefTimer;

    public int CounterForKillsInTimer;

    public sealed class XpObjs
    {
        public Ferngate.Engine.UI.Label? TextObj;

        public int Index = 1;

        public bool Move;
    }

    public void ActiveXPHandlingPanel()
    {
    }

    public void DeativeXPHandlingPanel()
    {
    }

    public void DeativeXP_HandlingPanel()
    {
        CancelInvoke(nameof(DeativeXPHandlingPanel));
        Invoke(nameof(DeativeXPHandlingPanel), 2f);
    }

    public void XpObj_LatestActive()
    {
        foreach (var obj in Objs)
        {
            if (obj.Index == 1)
            {
                CurrentXpObj = obj;
                return;
            }
        }
    }

    public void MoveTheList()
    {
        foreach (var obj in Objs)
        {
            obj.Move = true;
        }
    }

    public void DeativeKillsText() => Invoke(nameof(DeativeText), 2f);

    public void DeativeText()
    {
        if (KillsText.IsAlive())
        {
            KillsText.GameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        Instance = this;
        DefTimer = timer;
    }

    // The streak window runs from the first kill; later kills do not extend it.
    protected override void FixedUpdate()
    {
        if (!TimerStart)
        {
            return;
        }
        timer -= Time.FixedDeltaTime;
        if (timer <= 0f)
        {
            CounterForKillsInTimer = 0;
            TimerStart = false;
            timer = DefTimer;
        }
    }
}
