/*
 * Checks tweens by starting them on transforms, images and canvas groups, stepping the runtime by
 * known amounts of time and comparing values with hand-worked ones. Nothing moves until the
 * runtime is stepped, so each expected value follows from the total time stepped so far. Callbacks
 * write to a list or counter, which shows their order and number.
 */
using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiTweenTests : EngineTest
{
    [Fact]
    public void AtTimeScaleZeroOnlyRealTimeTweensMove()
    {
        var real = new GameObject("Real").Transform;
        var scaled = new GameObject("Scaled").Transform;
        // SetUpdate(true) is the one difference between the two tweens, and it is what lets this
        // one run while TimeScale is 0.
        real.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(true);
        scaled.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Time.TimeScale = 0f;

        // 30 frames of 1/60 s are half the duration, so 5 of 10. The next 40 pass the end, where
        // the value must be exactly 10.
        Runtime.Step(30, 1f / 60f);

        Assert.Equal(5f, real.Position.X, 3);
        Assert.Equal(0f, scaled.Position.X);
        Runtime.Step(40, 1f / 60f);
        Assert.Equal(10f, real.Position.X);
    }

    [Fact]
    public void DelayEaseAndCompletionCallbacksRunInOrder()
    {
        var image = new GameObject("Bar").AddComponent<Image>();
        image.FillAmount = 0f;
        var log = new List<string>();
        image.TweenFillAmount(1f, 0.5f).SetDelay(0.5f).SetEase(Ease.InQuad)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("done"));

        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0f, image.FillAmount, 3);
        // The delay used up the first 0.5 s. Now 0.25 s of the 0.5 s duration have run, so
        // progress is 0.5 and InQuad gives 0.5 × 0.5 = 0.25.
        Runtime.StepSeconds(0.25f, 0.05f);
        Assert.Equal(0.25f, image.FillAmount, 3);
        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(["start", "done"], log);
        // A finished tween leaves the active list by itself unless SetAutoKill(false) is set.
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void YoyoLoopsGoThereAndBack()
    {
        var t = new GameObject("Pulse").Transform;
        var steps = 0;
        t.TweenScale(2f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++);
        Runtime.StepSeconds(1.5f, 0.05f);
        // The first loop went from 1 to 2; half of the way back is 1.5. Both loops count as steps,
        // so the counter ends at 2.
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Runtime.StepSeconds(1f, 0.05f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void ASequenceAppendsJoinsInsertsAndCallsBack()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        var group = new GameObject("G").AddComponent<CanvasGroup>();
        var log = new List<string>();
        var s = Tween.Sequence();
        // The timeline is: both moves from 0 to 1 s, since Join starts with the tween appended
        // before it; "moved" at 1 s; the fade from 1 to 2 s. InsertCallback takes an absolute
        // time, so "half" runs first although it was added late.
        s.Append(a.TweenLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Join(b.TweenLocalMove(new Vector3(0, 1, 0), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("moved"))
            .Append(group.TweenFade(0f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => log.Add("half"))
            .OnComplete(() => log.Add("end"));

        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(0.5f, b.LocalPosition.Y, 3);
        Assert.Equal(1f, group.Alpha);
        Runtime.StepSeconds(1f, 0.05f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Runtime.StepSeconds(1f, 0.05f);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(["half", "moved", "end"], log);
    }

    [Fact]
    public void RewindRestartAndKillByTargetOrId()
    {
        var keep = new GameObject("Keep").AddComponent<Image>();
        // Without SetAutoKill(false) the tween would be gone after 1 s, and Rewind and Restart
        // would have nothing to act on.
        var t = keep.TweenFade(0f, 1f).SetEase(Ease.Linear).SetAutoKill(false).SetId("fade");
        Runtime.StepSeconds(1.2f, 0.05f);
        Assert.Equal(0f, keep.Color.A);

        t.Rewind();
        Assert.Equal(1f, keep.Color.A);
        // Rewind restores the start value and leaves the tween stopped, so time passing changes
        // nothing until Restart.
        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.Equal(1f, keep.Color.A);
        Tween.Restart("fade");
        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0.5f, keep.Color.A, 3);

        // Kill finds the tween by its target and returns how many it ended. The alpha stays at 0.5
        // and does not jump to the end value.
        Assert.Equal(1, Tween.Kill(keep));
        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0.5f, keep.Color.A, 3);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void ATweenOfADestroyedObjectDiesQuietly()
    {
        var go = new GameObject("Gone");
        go.Transform.TweenMove(Vector3.One, 1f);
        // Lets the tween run before its target goes, so the destroyed object is met midway.
        Runtime.Step(2);
        EngineObject.Destroy(go);
        Runtime.Step(3);
        Assert.Equal(0, Tween.ActiveCount);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ATweenAnimationFromSceneDataRewindsAndPlaysAgain()
    {
        var go = new GameObject("Site");
        var anim = go.AddComponent<TweenAnimation>();
        anim.AnimationType = TweenAnimationType.Scale;
        anim.EndValueV3 = new Vector3(2, 2, 2);
        anim.Duration = 0.5f;
        anim.EaseType = Ease.Linear;
        // The component plays without being told to, and 1 s is well past its 0.5 s duration.
        Runtime.StepSeconds(1f, 0.05f);
        Assert.Equal(2f, go.Transform.LocalScale.X);

        anim.RewindThenPlay();
        // The scale is back at 1 at once, before a frame is stepped.
        Assert.Equal(1f, go.Transform.LocalScale.X);
        Runtime.StepSeconds(0.25f, 0.05f);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Only the ends are compared, because curves such as OutBack leave the range 0 to 1 on the
    /// way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutExpo)]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void AShineSweepsAndWaitsInRealTime()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Widget<Image>(canvas, "Quality", 0, 0, 200, 50);
        var shine = button.GameObject.AddComponent<ShineEffect>();
        shine.SweepTime = 1f;
        shine.Interval = 1f;
        Time.TimeScale = 0f;
        Runtime.StepSeconds(0.5f, 0.05f);
        Assert.NotNull(shine.Progress);
        var withShine = UiFrame.For(canvas)!.TriangleArea();
        // The sweep is drawn as extra triangles on top of the button's own 10,000 square units.
        Assert.True(withShine > 200 * 50);
        Runtime.StepSeconds(1f, 0.05f);
        // 1.5 s in, the 1 s sweep is over and the 1 s wait is half done.
        Assert.Null(shine.Progress);
        Assert.Equal(200 * 50, UiFrame.For(canvas)!.TriangleArea(), 1);
    }
}
