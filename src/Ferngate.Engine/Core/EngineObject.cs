using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Ferngate.Engine;

/// <summary>Marks a non-public field as scene data: loaded from scene files and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Base of everything the engine owns the lifetime of: objects, components and assets.
/// Destroyed objects stay as C# references but report <see cref="IsDestroyed"/>; test them with
/// <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;

    public int InstanceId { get; } = Interlocked.Increment(ref nextInstanceId);

    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; the object goes at the end of this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static void Destroy(EngineObject? obj, float delay = 0f) => Lifecycle.Destroy(obj, delay);

    /// <summary>Destroys now rather than at the end of the frame; meant for tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Lifecycle.DestroyNow(obj);

    public static void DontDestroyOnLoad(EngineObject? obj) => SceneManager.KeepAcrossLoads(obj);

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloning.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Cloning.Instantiate(original, position, rotation, null, false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Cloning.Instantiate(original, position, rotation, parent, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloning.Instantiate(original, null, null, parent, worldPositionStays);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component =>
        SceneQueries.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component =>
        SceneQueries.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for a reference that may have been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
