/*
 * Counts from 1 to 35, one step per Update, then stops itself through RunLoop and deactivates the
 * parent object half a second later; Reset rearms it for another count.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>The head-shot counter: counts up a frame at a time, punching a bullet hole at 10, 20 and 30, then hides its panel.</summary>
public sealed class TextIncrementer : Behaviour
{
    public static TextIncrementer? Instance;

    public Label? TextObj;
    public int i;
    public bool RunLoop = true;
    public GameObject[] BulletHolesObjs = [];

    private const int Last = 35;

    protected override void Start()
    {
        Instance = this;
        TextObj = GetComponent<Label>();
    }

    protected override void Update()
    {
        if (!RunLoop)
        {
            return;
        }
        i++;
        if (TextObj.IsAlive())
        {
            TextObj.Text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // i is at least 1 here, so 10, 20 and 30 give indexes 0, 1 and 2; the length test skips
        // holes a shorter array lacks.
        if (i % 10 == 0 && i / 10 - 1 < BulletHolesObjs.Length && BulletHolesObjs[i / 10 - 1].IsAlive())
        {
            BulletHolesObjs[i / 10 - 1].SetActive(true);
        }
        if (i >= Last)
        {
            // Cleared so that later frames don't schedule the hide again.
            RunLoop = false;
            Invoke(nameof(DeactiveHeadShootObj), 0.5f);
        }
    }

    public void DeactiveHeadShootObj()
    {
        if (Transform.Parent is { } parent)
        {
            parent.GameObject.SetActive(false);
        }
    }

    public void Reset()
    {
        foreach (var hole in BulletHolesObjs)
        {
            if (hole.IsAlive())
            {
                hole.SetActive(false);
            }
        }
        RunLoop = true;
        // The label keeps its old number until the next Update writes 1.
        i = 0;
    }
}
