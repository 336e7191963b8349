/*
 * Builds the ground, boxes and balls that the physics tests share, and drives scene loads and the
 * 50 Hz clock through SceneManager and Runtime. The builders return the new GameObject, so a test
 * can go on to set its body or add behaviours. ContactLog, added to an object, turns its collision
 * and trigger hooks into text lines in one static list.
 */
using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsTestKit
{
    public static GameObject Ground(float top = 0f, float size = 40f)
    {
        var go = new GameObject("Ground");
        // The slab is 1 m thick, so its centre lies half a metre under the wanted top: top = -1
        // puts it at -1.5.
        go.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public static GameObject Box(string name, Vector3 position, Vector3? size = null, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        if (body)
        {
            go.AddComponent<Rigidbody>();
        }
        return go;
    }

    public static GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (body)
        {
            go.AddComponent<Rigidbody>();
        }
        return go;
    }

    /// <summary>Loads a scene built by <paramref name="build"/>, the one before unloaded as a scene switch does.</summary>
    public static void Switch(string name, Action build)
    {
        // The builder is registered before the load, which refers to it by name alone.
        SceneManager.RegisterBuilder(name, build);
        SceneManager.LoadSceneNow(name);
    }

    /// <summary>
    /// Half a second makes 25 steps of 0.02 s.
    /// </summary>
    public static void Seconds(float seconds) => Runtime.StepSeconds(seconds, 1f / 50f);

    public static void Steps(int fixedSteps) => Runtime.Step(fixedSteps, 1f / 50f);
}

/// <summary>Writes every contact and trigger hook it gets as "Hook:Other".</summary>
internal sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Shared by all instances and kept between tests, so a test that reads it clears it first.
    /// With the label "Ball." an entry reads "Ball.Enter:Ground".
    /// </summary>
    public static readonly List<string> Entries = [];

    public string Label { get; set; } = "";

    private void Write(string hook, string other) => Entries.Add($"{Label}{hook}:{other}");

    protected internal override void OnCollisionEnter(Collision collision) => Write("Enter", collision.Collider.Name);

    protected internal override void OnCollisionStay(Collision collision) => Write("Stay", collision.Collider.Name);

    protected internal override void OnCollisionExit(Collision collision) => Write("Exit", collision.Collider.Name);

    protected internal override void OnTriggerEnter(Collider other) => Write("TriggerEnter", other.Name);

    protected internal override void OnTriggerStay(Collider other) => Write("TriggerStay", other.Name);

    protected internal override void OnTriggerExit(Collider other) => Write("TriggerExit", other.Name);
}
