/*
 * Gives tweens a fluent surface: TweenShortcuts makes a tween for a common property, and
 * TweenSettings adjusts it in the same chain. The shortcuts pass Tween.To a getter and a setter
 * over the live object, an end value and a duration, then record the object as target, which is
 * what KillTweens later matches on. Each setting writes to the tween and returns it as its own
 * type T, so a typed tweener stays typed through the chain.
 */
using System.Numerics;

namespace Ferngate.Engine.UI;

/// <summary>Settings of a tween, chained after it is made: <c>image.TweenFade(0, 1).SetDelay(2).SetEase(Ease.InOutSine)</c>.</summary>
public static class TweenSettings
{
    /// <summary>
    /// Negative delays count as none: −2 becomes 0.
    /// </summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        t.DelayTime = Math.Max(0f, seconds);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseKind = ease;
        return t;
    }

    /// <summary>Number of loops; −1 loops for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        // Any negative count means endless, and 0 is raised to one run: −5 gives −1, 0 gives 1, 3
        // stays 3.
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopKind = type;
        return t;
    }

    /// <summary>True runs the tween in real time, unaffected by the time scale (paused games, slow motion).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween
    {
        t.RealTime = ignoreTimeScale;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.IdValue = id;
        return t;
    }

    /// <summary>
    /// Sets the object KillTweens looks for. Calling it after a shortcut replaces the target set
    /// there, so KillTweens on the first object no longer reaches the tween.
    /// </summary>
    public static T SetTarget<T>(this T t, EngineObject? target) where T : Tween
    {
        t.TargetObject = target;
        return t;
    }

    /// <summary>False keeps a completed tween so that it can be rewound and played again.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween
    {
        t.AutoKill = autoKill;
        return t;
    }

    /// <summary>
    /// Assigns the callback, as the other On methods do, so a second call replaces the first
    /// instead of adding to it.
    /// </summary>
    public static T OnStart<T>(this T t, Action callback) where T : Tween
    {
        t.StartCallback = callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween
    {
        t.UpdateCallback = callback;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action callback) where T : Tween
    {
        t.StepCompleteCallback = callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween
    {
        t.CompleteCallback = callback;
        return t;
    }

    public static T OnKill<T>(this T t, Action callback) where T : Tween
    {
        t.KillCallback = callback;
        return t;
    }

    /// <summary>Pauses it right away (it was made playing).</summary>
    public static T Paused<T>(this T t) where T : Tween
    {
        t.Pause();
        return t;
    }
}

/// <summary>Tweens of the usual properties, each with the object as its target.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// The target is the transform itself, so KillTweens must be called on the transform, not on
    /// its game object or a graphic beside it.
    /// </summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, to, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns to Euler angles (degrees, world); angles beyond 360 spin.</summary>
    public static Tweener<Vector3> TweenRotate(this Transform t, Vector3 eulerTo, float duration) =>
        Tween.To(() => t.EulerAngles, v => t.Rotation = Quat.Euler(v), eulerTo, duration).SetTarget(t);

    /// <summary>
    /// Blends the three Euler angles as plain numbers and builds a rotation from them at each
    /// write, so going from 0 to 720 on one axis makes two full turns; blending rotations would
    /// lose them.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotate(this Transform t, Vector3 eulerTo, float duration) =>
        Tween.To(() => t.LocalEulerAngles, v => t.LocalRotation = Quat.Euler(v), eulerTo, duration).SetTarget(t);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform r, Vector2 to, float duration) =>
        Tween.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, duration).SetTarget(r);

    public static Tweener<Vector2> TweenSize(this RectTransform r, Vector2 to, float duration) =>
        Tween.To(() => r.SizeDelta, v => r.SizeDelta = v, to, duration).SetTarget(r);

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float to, float duration) =>
        Tween.To(() => g.Color.A, a => g.Color = new Color(g.Color.R, g.Color.G, g.Color.B, a), to, duration).SetTarget(g);

    /// <summary>
    /// Writes alpha along with the colour, so it competes with a TweenFade on the same graphic.
    /// That one rereads red, green and blue at each write and leaves them as they are.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, to, duration).SetTarget(g);

    public static Tweener<float> TweenFade(this CanvasGroup g, float to, float duration) =>
        Tween.To(() => g.Alpha, a => g.Alpha = a, to, duration).SetTarget(g);

    /// <summary>
    /// Only the end value is held between 0 and 1: a target of 1.5 becomes 1.
    /// </summary>
    public static Tweener<float> TweenFillAmount(this Image image, float to, float duration) =>
        Tween.To(() => image.FillAmount, f => image.FillAmount = f, Math.Clamp(to, 0f, 1f), duration).SetTarget(image);

    /// <summary>Kills every tween whose target is this object.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.Kill(target, complete);
}
