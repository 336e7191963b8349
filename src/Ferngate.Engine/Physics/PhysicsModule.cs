using System.Diagnostics;

namespace Ferngate.Engine;

/// <summary>
/// Runs the physics world in the engine loop: the step after the physics-step hooks, contact and trigger
/// hooks after the step's routines. A reset drops the whole world and every setting.
/// </summary>
public sealed class PhysicsModule : EngineModule
{
    internal PhysicsWorld World { get; } = new();

    public override int Order => -100;

    /// <summary>Seconds the last physics step took (world step, wheels, joints and transform writes).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Seconds the last contact and trigger pass took (gathering and hooks).</summary>
    public double LastContactSeconds { get; private set; }

    /// <summary>Seconds spent in physics steps and contact passes since the engine started, for frame-time shares.</summary>
    public double TotalSeconds { get; private set; }

    public int RigidbodyCount => World.RigidBodies.Count;

    public int StaticColliderCount => World.StaticCount;

    protected internal override void Reset()
    {
        World.Reset();
        TotalSeconds = 0;
    }

    protected internal override void SceneUnloading(Scene scene) => World.ReleaseScene(scene);

    protected internal override void FixedStep(float step)
    {
        var start = Stopwatch.GetTimestamp();
        World.Step(step);
        LastStepSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        TotalSeconds += LastStepSeconds;
    }

    protected internal override void AfterFixedStep()
    {
        var start = Stopwatch.GetTimestamp();
        World.Contacts.Gather();
        World.Contacts.Dispatch();
        LastContactSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        TotalSeconds += LastContactSeconds;
    }
}
