using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>
/// The XP pop-up list: three entries slide one slot on along the slot anchors at every XP event, the one
/// that falls off the end wraps round to the entry point to carry the next text. Events inside one kill
/// window (<see cref="timer"/> seconds from the first) raise the multi-kill banner.
/// </summary>
public sealed class XP_Handling : Behaviour
{
    [Serializable]
    public sealed class XpObjs
    {
        public RectTransform? Obj;
        public Label? TextObj;

        /// <summary>The slot this entry is heading for.</summary>
        public int Index;

        public bool Active;
        public bool Move;
    }

    public static XP_Handling? Instance;

    public XpObjs[] Objs = [new(), new(), new()];
    public XpObjs? CurrentXpObj;

    /// <summary>Slot anchors: element 0 is the entry point, the rest the visible slots.</summary>
    public GameObject[] Positions = [];

    public Vector3 buttonVelocity;
    public float smoothTime = 0.05f;
    public bool TimerStart;
    public float timer = 3f;
    public float DefTimer;
    public int CounterForKillsInTimer;
    public Label? KillsText;
    public Color colr;

    /// <summary>Banner keys for the second, third and fourth event of one window.</summary>
    private static readonly string[] BannerKeys = ["doublekill", "triplekill", "frizzykill"];

    protected override void Start()
    {
        Instance = this;
        DefTimer = timer;
        SetBackdropAlpha(0f);
        foreach (var entry in Objs)
        {
            if (entry.TextObj.IsAlive())
            {
                entry.TextObj.Enabled = entry.Active;
            }
        }
    }

    private void SetBackdropAlpha(float alpha)
    {
        if (GetComponent<Image>() is { } backdrop)
        {
            colr = backdrop.Color;
            colr.A = alpha;
            backdrop.Color = colr;
        }
    }

    public void ActiveXPHandlingPanel() => SetBackdropAlpha(0.01f);

    public void DeativeXPHandlingPanel() => SetBackdropAlpha(0f);

    public void DeativeXP_HandlingPanel()
    {
        CancelInvoke(nameof(DeativeXPHandlingPanel));
        Invoke(nameof(DeativeXPHandlingPanel), 2f);
    }

    /// <summary>The entry now heading for the first visible slot receives the next text.</summary>
    public void XpObj_LatestActive()
    {
        foreach (var entry in Objs)
        {
            if (entry.Index == 1)
            {
                CurrentXpObj = entry;
                return;
            }
        }
    }

    public void MoveTheList()
    {
        foreach (var entry in Objs)
        {
            entry.Move = true;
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

    /// <summary>
    /// One XP event in the callers' order: the newest entry shows the localised body-part text (none for a hit
    /// that is not on a body part), the list moves on, and the second to fourth event of a kill window raise the banner.
    /// </summary>
    public void ShowXp(string? bodyPartKey)
    {
        ActiveXPHandlingPanel();
        XpObj_LatestActive();
        if (CurrentXpObj?.TextObj is { } text && text.IsAlive())
        {
            text.Color = Color.Black;
            text.Text = "";
            if (bodyPartKey is not null)
            {
                LocalizeLabel(text, bodyPartKey);
            }
        }
        MoveTheList();
        DeativeXP_HandlingPanel();
        CounterForKillsInTimer++;
        if (!TimerStart)
        {
            TimerStart = true;
            return;
        }
        if (CounterForKillsInTimer is >= 2 and <= 4 && KillsText.IsAlive())
        {
            KillsText.GameObject.SetActive(true);
            KillsText.GetComponent<TweenAnimation>()?.Restart();
            LocalizeLabel(KillsText, BannerKeys[CounterForKillsInTimer - 2]);
            DeativeKillsText();
        }
    }

    // A label with its own Localize keeps the key, so a language change re-reads it.
    private static void LocalizeLabel(Label label, string key)
    {
        if (label.GetComponent<Localize>() is { } localize)
        {
            localize.LocalizeText(key);
        }
        else
        {
            label.Text = Localize.GetLocalizedString(key);
        }
    }

    protected override void FixedUpdate()
    {
        if (TimerStart)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0f)
            {
                CounterForKillsInTimer = 0;
                TimerStart = false;
                timer = DefTimer;
            }
        }
        foreach (var entry in Objs)
        {
            if (entry.Move)
            {
                Step(entry);
            }
        }
    }

    private void Step(XpObjs entry)
    {
        if (!entry.Obj.IsAlive() || entry.Index < 0 || entry.Index >= Positions.Length || !Positions[entry.Index].IsAlive())
        {
            entry.Move = false;
            return;
        }
        var target = Positions[entry.Index].Transform.LocalPosition;
        var at = entry.Obj.Transform.LocalPosition;
        if (Vector3.Distance(at, target) <= 0.005f)
        {
            entry.Obj.Transform.LocalPosition = target;
            if (entry.TextObj.IsAlive())
            {
                if (entry.Index != 1)
                {
                    var c = entry.TextObj.Color;
                    c.A = 0.7f;
                    entry.TextObj.Color = c;
                }
                else
                {
                    entry.TextObj.GetComponent<TweenAnimation>()?.Restart();
                }
            }
            if (entry.Index < Positions.Length - 1)
            {
                entry.Index++;
            }
            else
            {
                if (entry.TextObj.IsAlive())
                {
                    entry.TextObj.Enabled = true;
                }
                entry.Index = 1;
                if (Positions[0].IsAlive())
                {
                    entry.Obj.Transform.LocalPosition = Positions[0].Transform.LocalPosition;
                }
            }
            entry.Move = false;
            return;
        }
        entry.Obj.Transform.LocalPosition = Vec3.SmoothDamp(at, target, ref buttonVelocity, smoothTime, Mathf.Infinity, Time.DeltaTime);
    }
}
