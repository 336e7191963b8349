using System.Diagnostics;

namespace Ferngate.Engine;

/// <summary>
/// A subsystem that takes part in every frame (physics, animation, audio, navigation). Modules stay
/// registered across <see cref="Runtime.Reset"/>, which resets their state.
/// </summary>
public abstract class EngineModule
{
    /// <summary>Lower runs first within a stage.</summary>
    public virtual int Order => 0;

    protected internal virtual void Reset()
    {
    }

    protected internal virtual void BeginFrame()
    {
    }

    /// <summary>One physics step of <paramref name="step"/> scaled seconds, after the physics-step hooks.</summary>
    protected internal virtual void FixedStep(float step)
    {
    }

    /// <summary>After the physics step and its routines: contact and trigger hooks go here.</summary>
    protected internal virtual void AfterFixedStep()
    {
    }

    /// <summary>After frame hooks, delayed calls and routines.</summary>
    protected internal virtual void AnimationStep(float deltaTime)
    {
    }

    /// <summary>After the after-frame hooks, before drawing.</summary>
    protected internal virtual void LateFrame()
    {
    }

    protected internal virtual void EndOfFrame()
    {
    }

    /// <summary>The scene is about to be torn down by a switch; what it alone holds may be let go of wholesale here.</summary>
    protected internal virtual void SceneUnloading(Scene scene)
    {
    }
}

/// <summary>What draws a frame; the desktop backend implements it, headless runs have none.</summary>
public interface IFrameDrawer
{
    /// <summary>Draws the frame and calls <see cref="Runtime.RunGuiPass"/> where the immediate-mode pass belongs.</summary>
    void Draw();
}

/// <summary>
/// The engine loop. One call of <see cref="Frame"/> is one frame, in this fixed order:
/// input → finished background loads → physics steps while the accumulator allows (physics-step hooks,
/// the step, routines waiting for it, contact and trigger hooks) → frame hooks → delayed calls and routines →
/// animation → after-frame hooks → drawing and the immediate-mode pass → end of frame (routines waiting for it,
/// deferred destruction, scene switch, preference flush).
/// </summary>
public static class Runtime
{
    private static readonly List<EngineModule> ModuleList = [];

    // The loop walks this array, replaced (never changed) on registration, so a module that registers
    // itself in the middle of a stage does not disturb the walk.
    private static EngineModule[] modules = [];
    private static float fixedAccumulator;

    public static IReadOnlyList<EngineModule> Modules => ModuleList;

    public static IFrameDrawer? Drawer { get; set; }

    /// <summary>Where the last frame's time went, for benchmarks.</summary>
    public static FrameParts LastFrameParts { get; private set; }

    /// <summary>Runs once per frame right before the input stage; hosts feed input here (scripted files, the window).</summary>
    public static event Action? BeforeInput;

    /// <summary>Adds a module once; a second module of the same type replaces nothing and is ignored.</summary>
    public static T RegisterModule<T>(T module) where T : EngineModule
    {
        foreach (var m in modules)
        {
            if (m.GetType() == module.GetType())
            {
                return (T)m;
            }
        }
        ModuleList.Add(module);
        ModuleList.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        modules = [.. ModuleList];
        return module;
    }

    public static T? GetModule<T>() where T : EngineModule
    {
        foreach (var m in modules)
        {
            if (m is T t)
            {
                return t;
            }
        }
        return null;
    }

    internal static void NotifySceneUnloading(Scene scene)
    {
        foreach (var m in modules)
        {
            m.SceneUnloading(scene);
        }
    }

    /// <summary>Throws away every object, pending call and routine and resets time; modules reset too.</summary>
    public static void Reset()
    {
        BuiltInContent.EnsureRegistered();
        Lifecycle.Reset();
        DelayedCalls.Reset();
        Routines.Reset();
        SceneManager.Reset();
        Time.Reset();
        Random.Reset();
        Application.Reset();
        Screen.Reset();
        LayerMask.ResetNames();
        EngineResets.Run();
        fixedAccumulator = 0f;
        Drawer = null;
        BeforeInput = null;
        foreach (var m in modules)
        {
            m.Reset();
        }
    }

    public static void Frame(float unscaledDeltaTime)
    {
        if (float.IsNaN(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            unscaledDeltaTime = 0f;
        }
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaledDeltaTime;
        Time.RealtimeSinceStartup += unscaledDeltaTime;
        Time.DeltaTime = Math.Min(unscaledDeltaTime, Time.MaximumDeltaTime) * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;

        long physics = 0, contacts = 0, hooks = 0;
        var mark = Stopwatch.GetTimestamp();
        BeforeInput?.Invoke();
        EngineResets.BeginFrameInput(unscaledDeltaTime);
        foreach (var m in modules)
        {
            m.BeginFrame();
        }

        SceneManager.ProcessAsyncLoads();

        Lifecycle.RunPendingStarts();
        fixedAccumulator += Time.DeltaTime;
        var step = Time.FixedDeltaTime;
        while (step > 0f && fixedAccumulator >= step)
        {
            fixedAccumulator -= step;
            Time.FixedTime += step;
            Time.InFixedStep = true;
            var t0 = Stopwatch.GetTimestamp();
            Lifecycle.Hooks[(int)FrameHook.FixedUpdate].Run();
            var t1 = Stopwatch.GetTimestamp();
            foreach (var m in modules)
            {
                m.FixedStep(step);
            }
            var t2 = Stopwatch.GetTimestamp();
            Routines.Resume(Routines.Wait.FixedStep);
            foreach (var m in modules)
            {
                m.AfterFixedStep();
            }
            var t3 = Stopwatch.GetTimestamp();
            hooks += t1 - t0;
            physics += t2 - t1;
            contacts += t3 - t2;
            Time.InFixedStep = false;
            Lifecycle.RunPendingStarts();
        }

        Lifecycle.RunPendingStarts();
        var h0 = Stopwatch.GetTimestamp();
        Lifecycle.Hooks[(int)FrameHook.Update].Run();

        DelayedCalls.Run();
        Routines.Resume(Routines.Wait.Frame);

        var a0 = Stopwatch.GetTimestamp();
        foreach (var m in modules)
        {
            m.AnimationStep(Time.DeltaTime);
        }
        var a1 = Stopwatch.GetTimestamp();

        Lifecycle.RunPendingStarts();
        Lifecycle.Hooks[(int)FrameHook.LateUpdate].Run();
        foreach (var m in modules)
        {
            m.LateFrame();
        }
        var d0 = Stopwatch.GetTimestamp();
        hooks += a0 - h0 + (d0 - a1);

        if (Drawer is not null)
        {
            Drawer.Draw();
        }
        else
        {
            RunGuiPass();
        }

        var d1 = Stopwatch.GetTimestamp();
        LastFrameParts = new FrameParts(
            Ms(physics), Ms(contacts), Ms(hooks), Ms(a1 - a0), Ms(d1 - d0), Ms(d1 - mark));

        Routines.Resume(Routines.Wait.EndOfFrame);
        Lifecycle.ProcessTimedDestroys();
        Lifecycle.ProcessDestroys();
        SceneManager.ProcessPendingLoad();
        foreach (var m in modules)
        {
            m.EndOfFrame();
        }
        Lifecycle.CompactHooks();
        EngineResets.EndOfFrame();
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Calls every live behaviour's immediate-mode hook once.</summary>
    public static void RunGuiPass() => Lifecycle.Hooks[(int)FrameHook.OnGUI].Run();

    public static void Step(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Frame(deltaTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public static void StepSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        Step(Math.Max(frames, 0), deltaTime);
    }

    /// <summary>Ends the run: quit hooks, then the kept state is written.</summary>
    public static void Shutdown()
    {
        Lifecycle.CallQuit();
        EngineResets.Shutdown();
    }
}

/// <summary>
/// Milliseconds of one frame by part: the physics step, the contact and trigger pass (with its hooks), the
/// game's own hooks (fixed, frame and late updates, routines, delayed calls and late module work), animation,
/// drawing, and the whole frame up to the end of drawing.
/// </summary>
public readonly record struct FrameParts(double Physics, double Contacts, double Hooks, double Animation, double Drawing, double Total);
