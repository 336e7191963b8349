/*
 * Builds a deep copy of an object tree in two passes. CopyTree first makes the objects and
 * components and records each original with its copy in a map; CopyFields then fills the
 * components' fields through CopyValue. The second pass needs the finished map, because a field
 * may refer to anything in the tree and must end up pointing at the copy's counterpart.
 * Instantiate wraps this in a lifecycle batch and adds parent, pose and OnAfterDeserialize, steps
 * that a direct caller of Copy handles itself.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ferngate.Engine;

/// <summary>Deep copies of objects: the tree, its components and their scene-data fields.</summary>
internal static class Cloning
{
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate destroyed '{original.Name}'.", nameof(original));
        }
        // A component is never copied alone: its whole object is, with the children, and the last
        // line looks up that component's counterpart in the map.
        var sourceObject = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate a {original.GetType().Name}.", nameof(original)),
        };
        var map = NewMap(sourceObject);
        GameObject copy;
        using (Lifecycle.BeginBatch())
        {
            copy = Copy(sourceObject, SceneManager.SceneForNewObjects, map);
            if (parent is not null)
            {
                copy.Transform.SetParentRaw(parent, worldPositionStays);
            }
            // Position and rotation come after parenting, so that attaching to the parent cannot
            // shift the requested pose.
            if (position is { } p)
            {
                copy.Transform.Position = p;
            }
            if (rotation is { } r)
            {
                copy.Transform.Rotation = r;
            }
            // Fields and pose are set across the whole copy by now, so a hook may follow
            // references within it, though another component's own hook may not have run yet.
            foreach (var to in map.Values)
            {
                if (to is Component c and not Transform)
                {
                    c.OnAfterDeserialize();
                }
            }
        }
        // Only the root gets the suffix, and it accumulates: copying "Crate(Clone)" gives
        // "Crate(Clone)(Clone)".
        copy.Name = sourceObject.Name + "(Clone)";
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    /// <summary>A map from originals to copies sized for the whole tree, so a large prefab's copy never regrows it.</summary>
    internal static Dictionary<EngineObject, EngineObject> NewMap(GameObject source) =>
        new(CountTree(source), ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Counts destroyed children and components too, although CopyTree skips them, so the result
    /// serves as a capacity rather than an exact entry count.
    /// </summary>
    private static int CountTree(GameObject go)
    {
        var n = 1 + go.components.Count;
        foreach (var child in go.Transform.children)
        {
            n += CountTree(child.GameObject);
        }
        return n;
    }

    /// <summary>
    /// The tree and its fields copied into <paramref name="scene"/>, with no batch of its own and no
    /// OnAfterDeserialize: the scene loader applies overrides to the copy first.
    /// </summary>
    internal static GameObject Copy(GameObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = CopyTree(source, scene, map);
        foreach (var (from, to) in map)
        {
            // Transforms are left out because CopyTree has already given them their pose and
            // parent.
            if (from is Component src and not Transform)
            {
                CopyFields(src, (Component)to, map);
            }
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, scene)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.ActiveSelf = source.ActiveSelf;
        copy.Transform.CopyPoseFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }
            // A fresh instance, so fields that are not scene data start as the type declares them.
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Hooks stay off because the clone's scene-data fields are not filled until the second
            // pass.
            copy.AttachComponent(clone, runHooks: false);
            map[c] = clone;
        }
        foreach (var child in source.Transform.children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }
            var childCopy = CopyTree(child.GameObject, scene, map);
            childCopy.Transform.SetParentRaw(copy.Transform, worldPositionStays: false);
        }
        return copy;
    }

    private static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        // Must precede the reads below, since it may refresh the very fields being copied.
        source.OnBeforeCopy();
        foreach (var field in SerializedFields.For(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), map, 0));
        }
    }

    /// <summary>
    /// True for int[] or string[], false for GameObject[], whose elements must go through the map.
    /// Strings are immutable, so sharing them is harmless.
    /// </summary>
    private static bool HoldsPlainValues(Array array) =>
        array.GetType().GetElementType() is { } element && (element.IsValueType || element == typeof(string));

    /// <summary>
    /// Depth starts at 0 for each field and grows per nested container or data object; at 16 the
    /// value is returned as it stands. A data object that refers to itself therefore yields 16
    /// nested copies, the last pointing at the original, instead of endless recursion.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A reference outside the copied tree has no map entry and stays shared with the
                // source.
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
            case Array array when depth < 16 && HoldsPlainValues(array):
                // Values and texts copy as they stand, so the whole array goes at once.
                return array.Clone();
            case Array array when depth < 16:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
                    }
                    return copy;
                }
            case IList list when depth < 16 && value.GetType().IsGenericType
                && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // The count is passed as the list's capacity, so the copy starts empty and Add
                    // keeps the order.
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(CopyValue(item, map, depth + 1));
                    }
                    return copy;
                }
        }
        var type = value.GetType();
        if (depth < 16 && SerializedFields.IsDataClass(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in SerializedFields.For(type))
            {
                field.SetValue(copy, CopyValue(field.GetValue(value), map, depth + 1));
            }
            return copy;
        }
        return value;
    }
}
