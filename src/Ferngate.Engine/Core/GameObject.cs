/*
 * Holds a scene object's components and flags, and answers component lookups over them and over
 * the transform tree. Construction makes the transform, registers the object as a root of its
 * scene and only then hands it to Lifecycle, which makes it active at once or leaves it waiting in
 * a batch. SetActive and AddComponent also end in Lifecycle, which writes the activity and batch
 * flags stored here and runs the hooks. The component lookups pass over destroyed components, and
 * those that walk children or parents also pass over inactive objects unless told otherwise.
 */
using System.Diagnostics.CodeAnalysis;

namespace Ferngate.Engine;

/// <summary>An object of a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new(4);
    private int layer;
    private string tag = Untagged;

    public GameObject(string name = "GameObject")
        : this(name, SceneManager.SceneForNewObjects)
    {
    }

    /// <summary>
    /// The types are added one at a time. Outside a batch each gets its Awake and OnEnable before
    /// the next is created, so an earlier component's Awake cannot find a later one through
    /// GetComponent.
    /// </summary>
    public GameObject(string name, params Type[] componentTypes)
        : this(name, SceneManager.SceneForNewObjects)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    internal GameObject(string name, Scene scene)
    {
        Name = name;
        OwnScene = scene;
        // The constructor supplies the transform itself, as the first entry in the component list,
        // which is why AddComponent refuses that type.
        Transform = new Transform { GameObject = this };
        components.Add(Transform);
        scene.AddRoot(this);
        // Comes last because Lifecycle reads OwnScene to recognise a dormant scene, and then
        // settles InBatch, ActiveInHierarchy and Activated for the new object.
        Lifecycle.OnObjectCreated(this);
    }

    public Transform Transform { get; }

    public string Tag
    {
        get => tag;
        // Null and empty both become Untagged, so the field is never null and CompareTag(null) is
        // false.
        set => tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // The cast turns a negative layer into a huge number, so one comparison checks both
            // ends: -1 becomes 4294967295 and is refused like 32.
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            }
            layer = value;
        }
    }

    /// <summary>
    /// The object's own switch. It can stay true under an inactive parent, in which case
    /// ActiveInHierarchy is false.
    /// </summary>
    public bool ActiveSelf { get; internal set; } = true;

    /// <summary>This object (or one above it) is being destroyed: its components are being switched off on the way out.</summary>
    internal bool TearingDown { get; set; }

    /// <summary>
    /// A stored result, not computed on read: Lifecycle updates it when the object, a parent or the
    /// parent link changes. It stays false for an object waiting in a batch, even if ActiveSelf is
    /// true.
    /// </summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene => Transform.Root.GameObject.OwnScene;

    /// <summary>
    /// Only the root's value decides Scene; the value held by an object further down is not
    /// consulted there.
    /// </summary>
    internal Scene OwnScene { get; set; }

    /// <summary>
    /// This is the live list and not a copy, so adding or destroying a component while enumerating
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Awake has run for this object (it was active in the hierarchy at least once).</summary>
    internal bool Activated { get; set; }

    /// <summary>Created inside an activation batch whose end has not come yet.</summary>
    internal bool InBatch { get; set; }

    public bool CompareTag(string other) => string.Equals(tag, other, StringComparison.Ordinal);

    public void SetActive(bool value) => Lifecycle.SetActive(this, value);

    public string Path => Transform.Path;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"'{type.Name}' cannot be added as a component to '{Name}'.", nameof(type));
        }
        // The nonPublic argument lets a type with a private parameterless constructor be created;
        // a type without a parameterless constructor makes CreateInstance throw.
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create '{type.Name}'."));
        return AttachComponent(component, runHooks: true);
    }

    /// <summary>
    /// With runHooks false the component is only linked, and OnAfterDeserialize, Awake and OnEnable
    /// are left to the caller or to the end of the batch.
    /// </summary>
    internal Component AttachComponent(Component component, bool runHooks)
    {
        // Set before any hook runs, because Lifecycle reads the behaviour's GameObject to decide
        // whether it may be enabled.
        component.GameObject = this;
        components.Add(component);
        if (runHooks)
        {
            Lifecycle.OnComponentAdded(this, component);
        }
        return component;
    }

    /// <summary>
    /// T may be an interface, as it only has to be a reference type. With several matches, the one
    /// added first wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object first, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy either.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.children)
        {
            // The first child's whole branch is searched before the second child is looked at, so
            // a deep match there beats a shallow one in a later sibling.
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in CollectInChildren, which calls itself for the children and would
        // wipe what the levels above had gathered.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
        foreach (var child in Transform.children)
        {
            child.GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                // Goes on upwards instead of stopping, because an inactive object can still have
                // an active parent whose components count.
                continue;
            }
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // Matches come out nearest object first, and within one object in the order its
            // components were added.
            foreach (var c in t.GameObject.components)
            {
                if (c is T found && !c.IsDestroyed)
                {
                    list.Add(found);
                }
            }
        }
        return [.. list];
    }

    /// <summary>An active object by name, or by path when the name holds '/' (a leading '/' anchors at a root).</summary>
    public static GameObject? Find(string nameOrPath) => SceneQueries.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => SceneQueries.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => SceneQueries.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneQueries.FindAllWithTag(tag);
}
