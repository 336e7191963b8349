/*
 * Start clones the template once, hangs it under the canvas and picks out its labels; Update then
 * runs each frame, writes the brain's state and moves the clone over the soldier's projected
 * position. Without a template, enUI stays null and Update does nothing.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Game;

/// <summary>A debugging label over a soldier on the screen, showing the name of his brain's current state.</summary>
public class EnemyUI : Behaviour
{
    /// <summary>
    /// Indexed by the state's number, which works only while the enum runs from 0 without gaps:
    /// cover is 6, so entry 6 is "cover".
    /// </summary>
    private static readonly string[] StateNames = Enum.GetNames<EnemyAI.AIstates>();

    public bool show = true;
    public GameObject? enUITemplate;
    public GameObject? enUI;
    public Label? textUI;
    public Label? morale;
    public Label? suppresion;
    public Label? stamina;
    public EnemyAI? enAI;

    protected override void Start()
    {
        enAI = GetComponent<EnemyAI>();
        if (!enUITemplate.IsAlive())
        {
            return;
        }
        enUI = Instantiate(enUITemplate, Transform.Position, Quaternion.Identity);
        if (GameObject.FindWithTag("Canvas") is { } canvas)
        {
            enUI.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        }
        // Labels are told apart only by their order in the template, hidden ones included; a
        // missing one leaves its field null.
        var texts = enUI.GetComponentsInChildren<Label>(includeInactive: true);
        textUI = texts.Length > 0 ? texts[0] : null;
        morale = texts.Length > 1 ? texts[1] : null;
        suppresion = texts.Length > 2 ? texts[2] : null;
        stamina = texts.Length > 3 ? texts[3] : null;
    }

    protected override void Update()
    {
        if (!enUI.IsAlive())
        {
            return;
        }
        if (!show)
        {
            enUI.SetActive(false);
            return;
        }
        // Switched on again before the projection, since a soldier behind the camera last frame
        // left it hidden.
        enUI.SetActive(true);
        if (textUI.IsAlive() && enAI.IsAlive())
        {
            var state = (int)enAI.aiStates;
            textUI.Text = state >= 0 && state < StateNames.Length ? StateNames[state] : "";
        }
        if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(Transform.Position);
            // Behind the camera the projection comes out mirrored onto the screen.
            if (screen.Z < 0f)
            {
                enUI.SetActive(false);
                return;
            }
            enUI.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        }
    }

    /// <summary>Shows or hides the label (a button may call it).</summary>
    public void EnableDisableUI() => show = !show;
}
