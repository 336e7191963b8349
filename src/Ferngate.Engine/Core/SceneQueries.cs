/*
 * Answers lookups by name, path, tag or component type by walking the object trees live on each
 * call, with no index to keep up to date. Each lookup hands `Visit` a closure that tests one
 * transform and stores its result in a captured local; returning true ends the walk, so single
 * lookups stop at the first hit while the collecting ones return false throughout. `Visit` takes
 * the active scene before the kept objects, and `VisitTree` goes parent first, then children in
 * sibling order. That order decides which of several matches wins. Templates are not among the
 * loaded scenes, so they are not found.
 */
namespace Ferngate.Engine;

/// <summary>Lookups over the loaded scenes (the active one, then the kept objects).</summary>
internal static class SceneQueries
{
    public static GameObject? Find(string nameOrPath)
    {
        // A slash switches from name to path search. "Arm/Hand" finds an "Arm" at any depth and
        // then looks for "Hand" below it; "/Arm/Hand" accepts "Arm" only as a root.
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var anchored = nameOrPath.StartsWith('/');
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            // A path made of slashes alone leaves no parts, and `parts[0]` below would throw.
            if (parts.Length == 0)
            {
                return null;
            }
            var rest = string.Join('/', parts, 1, parts.Length - 1);
            GameObject? found = null;
            Visit(t =>
            {
                if (anchored && t.Parent is not null)
                {
                    return false;
                }
                if (t.GameObject.Name == parts[0])
                {
                    // With a single part, as in "/Arm", `rest` is empty and `Transform.Find`
                    // returns `t` itself. When the rest is missing or inactive the walk goes on,
                    // so a later object with the same first name can still match.
                    var target = t.Find(rest);
                    if (target is not null && target.GameObject.ActiveInHierarchy)
                    {
                        found = target.GameObject;
                        return true;
                    }
                }
                return false;
            });
            return found;
        }
        GameObject? byName = null;
        Visit(t =>
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.Name == nameOrPath)
            {
                byName = t.GameObject;
                return true;
            }
            return false;
        });
        return byName;
    }

    public static GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        Visit(t =>
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.CompareTag(tag))
            {
                found = t.GameObject;
                return true;
            }
            return false;
        });
        return found;
    }

    public static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Visit(t =>
        {
            if (t.GameObject.ActiveInHierarchy && t.GameObject.CompareTag(tag))
            {
                list.Add(t.GameObject);
            }
            return false;
        });
        return [.. list];
    }

    public static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        T? found = null;
        Visit(t =>
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                return false;
            }
            found = t.GameObject.GetComponent<T>();
            return found is not null;
        });
        return found;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        Visit(t =>
        {
            if (includeInactive || t.GameObject.ActiveInHierarchy)
            {
                // Going through the component list itself yields several matches on one object,
                // and the type test also accepts classes derived from `T`.
                foreach (var c in t.GameObject.components)
                {
                    if (c is T match && !c.IsDestroyed)
                    {
                        list.Add(match);
                    }
                }
            }
            return false;
        });
        return [.. list];
    }

    /// <summary>Depth-first over every live transform; stops when the visitor returns true.</summary>
    public static void Visit(Func<Transform, bool> visitor)
    {
        foreach (var scene in SceneManager.LoadedScenes())
        {
            // Indexing with a fresh `Count` on each pass lets a visitor add objects during the
            // walk, where a foreach over the list would throw.
            for (var i = 0; i < scene.roots.Count; i++)
            {
                if (VisitTree(scene.roots[i], visitor))
                {
                    return;
                }
            }
        }
    }

    private static bool VisitTree(Transform t, Func<Transform, bool> visitor)
    {
        // A destroyed transform hides its whole subtree from the walk.
        if (t.IsDestroyed)
        {
            return false;
        }
        if (visitor(t))
        {
            return true;
        }
        for (var i = 0; i < t.children.Count; i++)
        {
            if (VisitTree(t.children[i], visitor))
            {
                return true;
            }
        }
        return false;
    }
}
