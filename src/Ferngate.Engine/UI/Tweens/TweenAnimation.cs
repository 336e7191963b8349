/*
 * Builds one tween from serialized settings and steers it through play, pause, rewind and kill
 * calls. The Tween property is the gate: it hands back the held tween while that is active and
 * otherwise has Create build one, so a control call made before Start or after Kill makes the
 * tween on demand. Create picks a shortcut by animation type, passes its tweener through Configure
 * while the value type is still known, then chains the settings common to all types. When a needed
 * component is missing, the control calls do nothing.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

public enum TweenAnimationType
{
    Move,
    LocalMove,
    AnchoredMove,
    Scale,
    Rotate,
    LocalRotate,
    /// <summary>Alpha of the graphic on the object, or of its canvas group when it has one.</summary>
    Fade,
    Color,
    FillAmount,
}

/// <summary>
/// A tween set up in scene data on its own object. It is made when the object starts (playing when
/// <see cref="AutoPlay"/>) and kept after it completes, so that code can rewind and play it again.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    [SerializeField] private TweenAnimationType animationType;
    /// <summary>
    /// Read by the move, scale and rotate types, AnchoredMove using only X and Y. Fade and
    /// FillAmount read endValueFloat instead, and Color reads endValueColor.
    /// </summary>
    [SerializeField] private Vector3 endValueV3;
    [SerializeField] private float endValueFloat;
    [SerializeField] private Color endValueColor = Color.White;
    [SerializeField] private float duration = 1f;
    [SerializeField] private float delay;
    [SerializeField] private Ease easeType = Ease.OutQuad;
    [SerializeField] private int loops = 1;
    [SerializeField] private LoopType loopType;
    [SerializeField] private bool isRelative;
    [SerializeField] private bool isFrom;
    [SerializeField] private bool autoPlay = true;
    [SerializeField] private bool ignoreTimeScale;
    [SerializeField] private string id = "";
    [SerializeField] private UiEvent onComplete = new();

    [NonSerialized] private Tween? tween;

    /// <summary>
    /// Like the other setters below, this one only stores the setting. Create reads the settings as
    /// it builds, so a tween already made keeps its old values until Kill drops it and the next use
    /// builds another.
    /// </summary>
    public TweenAnimationType AnimationType
    {
        get => animationType;
        set => animationType = value;
    }

    public Vector3 EndValueV3
    {
        get => endValueV3;
        set => endValueV3 = value;
    }

    public float EndValueFloat
    {
        get => endValueFloat;
        set => endValueFloat = value;
    }

    public Color EndValueColor
    {
        get => endValueColor;
        set => endValueColor = value;
    }

    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    public float Delay
    {
        get => delay;
        set => delay = value;
    }

    public Ease EaseType
    {
        get => easeType;
        set => easeType = value;
    }

    public int Loops
    {
        get => loops;
        set => loops = value;
    }

    public LoopType LoopType
    {
        get => loopType;
        set => loopType = value;
    }

    public bool IsRelative
    {
        get => isRelative;
        set => isRelative = value;
    }

    public bool IsFrom
    {
        get => isFrom;
        set => isFrom = value;
    }

    public bool AutoPlay
    {
        get => autoPlay;
        set => autoPlay = value;
    }

    public bool IgnoreTimeScale
    {
        get => ignoreTimeScale;
        set => ignoreTimeScale = value;
    }

    public string Id
    {
        get => id;
        set => id = value ?? "";
    }

    public UiEvent OnComplete => onComplete;

    /// <summary>The tween, made on first use.</summary>
    public Tween? Tween => tween is { IsActive: true } ? tween : tween = Create();

    /// <summary>
    /// Reading Tween here makes the tween, which starts out playing; without autoPlay it is paused
    /// at once and waits for a Play call.
    /// </summary>
    protected internal override void Start()
    {
        var t = Tween;
        if (t is not null && !autoPlay)
        {
            t.Pause();
        }
    }

    public void Play() => Tween?.Play();

    public void Pause() => Tween?.Pause();

    public void Rewind() => Tween?.Rewind();

    public void Restart() => Tween?.Restart();

    public void Complete() => Tween?.Complete();

    /// <summary>Rewinds and plays again.</summary>
    public void RewindThenPlay()
    {
        // Held in a local so that a failed build is tried, and warned about, once instead of
        // twice.
        var t = Tween;
        t?.Rewind();
        t?.Play();
    }

    /// <summary>
    /// Works on the field, since the property would build a tween only to kill it. With the field
    /// cleared, the next use builds a fresh tween from the current settings.
    /// </summary>
    public void Kill()
    {
        tween?.Kill();
        tween = null;
    }

    protected internal override void OnDestroy() => tween?.Kill();

    private Tween? Create()
    {
        var t = Transform;
        Tween? made;
        switch (animationType)
        {
            case TweenAnimationType.Move:
                made = Configure(t.TweenMove(endValueV3, duration));
                break;
            case TweenAnimationType.LocalMove:
                made = Configure(t.TweenLocalMove(endValueV3, duration));
                break;
            case TweenAnimationType.AnchoredMove:
                made = Configure(RectTransform.Ensure(this).TweenAnchorPos(new Vector2(endValueV3.X, endValueV3.Y), duration));
                break;
            case TweenAnimationType.Scale:
                made = Configure(t.TweenScale(endValueV3, duration));
                break;
            case TweenAnimationType.Rotate:
                made = Configure(t.TweenRotate(endValueV3, duration));
                break;
            case TweenAnimationType.LocalRotate:
                made = Configure(t.TweenLocalRotate(endValueV3, duration));
                break;
            case TweenAnimationType.Fade:
                // The canvas group is looked up first, so an object with both fades the group and
                // leaves the graphic's own colour alone.
                if (GetComponent<CanvasGroup>() is { } group)
                {
                    made = Configure(group.TweenFade(endValueFloat, duration));
                }
                else if (GetComponent<Graphic>() is { } g)
                {
                    made = Configure(g.TweenFade(endValueFloat, duration));
                }
                else
                {
                    return Missing("a graphic or a canvas group");
                }
                break;
            case TweenAnimationType.Color:
                if (GetComponent<Graphic>() is not { } graphic)
                {
                    return Missing("a graphic");
                }
                made = Configure(graphic.TweenColor(endValueColor, duration));
                break;
            case TweenAnimationType.FillAmount:
                if (GetComponent<Image>() is not { } image)
                {
                    return Missing("an image");
                }
                made = Configure(image.TweenFillAmount(endValueFloat, duration));
                break;
            default:
                return null;
        }
        // The setters bring scene values into range: a delay of −2 becomes 0, loops of 0 become 1
        // and loops of −3 become −1. Auto-kill is off so that the finished tween stays usable for
        // Rewind. The callback is bound to the event object, so listeners added later still run.
        made.SetDelay(delay).SetEase(easeType).SetLoops(loops, loopType).SetUpdate(ignoreTimeScale).SetAutoKill(false)
            .OnComplete(onComplete.Invoke);
        if (id.Length > 0)
        {
            made.SetId(id);
        }
        return made;
    }

    /// <summary>
    /// Generic because SetRelative and From are called on the typed tweener, which Create then
    /// holds as a plain Tween.
    /// </summary>
    private Tweener<TV> Configure<TV>(Tweener<TV> t)
    {
        if (isRelative)
        {
            t.SetRelative();
        }
        if (isFrom)
        {
            t.From();
        }
        return t;
    }

    /// <summary>
    /// Returns null so that Create can leave in one statement. The failure is not remembered: each
    /// later use of Tween looks again, warning again or working once the component has been added.
    /// </summary>
    private Tween? Missing(string what)
    {
        Debug.LogWarning($"TweenAnimation on '{GameObject.Path}': {animationType} needs {what} on the same object; it does nothing.");
        return null;
    }
}
