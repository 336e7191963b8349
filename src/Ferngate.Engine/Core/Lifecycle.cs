/*
 * Takes behaviours through Awake, OnEnable, Start, the frame hooks, OnDisable and OnDestroy.
 * Activity changes lead to Activate or Deactivate, and objects made in a batch go through
 * RunBatch; these settle the flags on the objects and then call AwakeIfNeeded, EnableIfNeeded or
 * DisableIfNeeded. Enabling registers a behaviour in Hooks and queues its Start for
 * RunPendingStarts. Destroy only queues: ProcessTimedDestroys moves due entries to the pending
 * list, and ProcessDestroys carries them out. The state is static, unlocked and shared by all
 * scenes, so calls must come from one thread.
 */
namespace Ferngate.Engine;

/// <summary>Creation, activation, enabling and destruction, and the hooks they run.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// Indexed by the numeric value of FrameHook, so the order here must match the enum: index 2
    /// has to be the LateUpdate list.
    /// </summary>
    internal static readonly HookList[] Hooks =
    [
        new(FrameHook.FixedUpdate), new(FrameHook.Update), new(FrameHook.LateUpdate), new(FrameHook.OnGUI),
    ];

    private static readonly List<GameObject> BatchObjects = [];
    private static readonly List<Behaviour> StartQueue = [];
    /// <summary>
    /// Holds the round of starts being run, so that a Start which enables another behaviour can add
    /// to StartQueue without disturbing the loop.
    /// </summary>
    private static readonly List<Behaviour> StartScratch = [];
    private static readonly List<EngineObject> PendingDestroy = [];
    // Sized for a fight's worth of bodies and effects waiting at once, so that a death mid-play does not grow it.
    private static readonly List<(EngineObject Target, float Due)> TimedDestroy = new(128);
    /// <summary>
    /// Pairs of instance id and hook name that have already been logged. Only Reset empties it.
    /// </summary>
    private static readonly HashSet<(int, string)> Reported = [];
    // Activation, batches and destruction nest (an Awake may activate or destroy something else), so each level
    // rents its own list; pooled, so that switching objects on and off in play allocates nothing.
    private static readonly Stack<List<Behaviour>> BehaviourLists = new();
    private static readonly Stack<List<GameObject>> ObjectLists = new();
    private static int batchDepth;

    public readonly struct Batch : IDisposable
    {
        public void Dispose() => EndBatch();
    }

    /// <summary>Objects created until the batch ends get their hooks together: every creation hook, then every enable hook.</summary>
    public static Batch BeginBatch()
    {
        // Batches nest by count. Batch carries no state of its own, so each must be disposed
        // exactly once or the depth goes wrong for everyone.
        batchDepth++;
        return default;
    }

    private static void EndBatch()
    {
        // Only the outermost end runs the hooks. The depth is back to 0 by then, so an object
        // created by one of those hooks is activated at once, or joins a new batch that the hook
        // opens.
        if (--batchDepth > 0)
        {
            return;
        }
        var created = ObjectLists.Count > 0 ? ObjectLists.Pop() : new List<GameObject>(64);
        var behaviours = RentBehaviours();
        try
        {
            RunBatch(created, behaviours);
        }
        finally
        {
            created.Clear();
            ObjectLists.Push(created);
            ReturnBehaviours(behaviours);
        }
    }

    private static List<Behaviour> RentBehaviours() => BehaviourLists.Count > 0 ? BehaviourLists.Pop() : new List<Behaviour>(64);

    private static void ReturnBehaviours(List<Behaviour> list)
    {
        list.Clear();
        BehaviourLists.Push(list);
    }

    private static void RunBatch(List<GameObject> created, List<Behaviour> behaviours)
    {
        // Moved to a rented list before any hook runs, because a hook may open its own batch and
        // fill or empty BatchObjects while this list is being walked.
        created.AddRange(BatchObjects);
        BatchObjects.Clear();
        foreach (var go in created)
        {
            go.InBatch = false;
        }
        foreach (var go in created)
        {
            if (!go.IsDestroyed)
            {
                // Walks the ActiveSelf flags up to the root instead of trusting the parent's
                // ActiveInHierarchy, since the parent may be in the same batch and come later in
                // this loop, still marked inactive.
                go.ActiveInHierarchy = ChainActive(go);
            }
        }
        // Starts only when the activity of the whole batch is settled, so that the first Awake
        // already sees the final flags on all its objects.
        foreach (var go in created)
        {
            if (go.ActiveInHierarchy && !go.IsDestroyed)
            {
                go.Activated = true;
                foreach (var c in go.components)
                {
                    if (c is Behaviour b)
                    {
                        behaviours.Add(b);
                    }
                }
            }
        }
        foreach (var b in behaviours)
        {
            AwakeIfNeeded(b);
        }
        // A separate pass, so OnEnable can count on the Awake of the other behaviours in the
        // batch. EnableIfNeeded checks activity again, so a behaviour whose object was switched
        // off by an Awake gets no OnEnable.
        foreach (var b in behaviours)
        {
            EnableIfNeeded(b);
        }
    }

    private static bool ChainActive(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    public static void OnObjectCreated(GameObject go)
    {
        if (go.OwnScene.IsDormant)
        {
            // A template: it stays in a batch that never ends, so no hook ever runs on it.
            go.InBatch = true;
            go.ActiveInHierarchy = false;
            return;
        }
        if (batchDepth > 0)
        {
            go.InBatch = true;
            go.ActiveInHierarchy = false;
            BatchObjects.Add(go);
            return;
        }
        // No parent needs checking: a new object is a root and its ActiveSelf starts true.
        go.ActiveInHierarchy = true;
        go.Activated = true;
    }

    public static void OnComponentAdded(GameObject go, Component component)
    {
        if (go.InBatch)
        {
            // Whoever fills a batch (scene loader, Instantiate) sets the fields and then calls OnAfterDeserialize.
            return;
        }
        // Runs for a component of any kind and on inactive objects too, and before Awake, so that
        // Awake can use what it prepares.
        component.OnAfterDeserialize();
        // On an inactive object the behaviour just stays in the component list; CollectActivated
        // picks it up when the object is switched on.
        if (!go.ActiveInHierarchy || component is not Behaviour b)
        {
            return;
        }
        AwakeIfNeeded(b);
        EnableIfNeeded(b);
    }

    public static void OnEnabledChanged(Behaviour b)
    {
        // EnabledField must already hold the new value here. When this returns early nothing is
        // lost, because EnableIfNeeded reads the field again once the object is activated.
        if (!b.IsAttached || b.IsDestroyed || !b.GameObject.ActiveInHierarchy || !b.Awoken)
        {
            return;
        }
        if (b.EnabledField)
        {
            EnableIfNeeded(b);
        }
        else
        {
            DisableIfNeeded(b);
        }
    }

    public static void SetActive(GameObject go, bool value)
    {
        if (go.ActiveSelf == value || go.IsDestroyed)
        {
            return;
        }
        go.ActiveSelf = value;
        // The new ActiveSelf is enough for an object in a batch, as RunBatch works out its
        // activity from it at the end.
        if (go.InBatch)
        {
            return;
        }
        var parent = go.Transform.Parent;
        // Switching on under an inactive parent gives false, which equals the current state, so
        // ApplyActivity runs nothing and the object comes on later with its parent.
        var now = value && (parent is null || parent.GameObject.ActiveInHierarchy);
        ApplyActivity(go, now);
    }

    public static void Reparent(Transform t, Transform? parent, bool worldPositionStays)
    {
        var go = t.GameObject;
        if (go.IsDestroyed)
        {
            return;
        }
        t.SetParentRaw(parent, worldPositionStays);
        if (go.InBatch)
        {
            return;
        }
        // Worked out against the new parent after the link has changed. A move between two active
        // parents runs no hooks, while a move from an active to an inactive one deactivates the
        // whole branch.
        var now = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        ApplyActivity(go, now);
    }

    private static void ApplyActivity(GameObject go, bool now)
    {
        if (now == go.ActiveInHierarchy)
        {
            return;
        }
        if (now)
        {
            Activate(go);
        }
        else
        {
            Deactivate(go);
        }
    }

    private static void Activate(GameObject root)
    {
        var behaviours = RentBehaviours();
        try
        {
            // Flags the whole branch active and lists its behaviours before the first hook, so
            // hooks see a consistent tree and may add components without breaking the walk.
            CollectActivated(root, behaviours);
            foreach (var b in behaviours)
            {
                // An earlier Awake may have switched this object off again. Its Awoken flag then
                // stays false, so it gets its Awake at the next activation.
                if (b.GameObject.ActiveInHierarchy)
                {
                    AwakeIfNeeded(b);
                }
            }
            foreach (var b in behaviours)
            {
                EnableIfNeeded(b);
            }
        }
        finally
        {
            ReturnBehaviours(behaviours);
        }
    }

    private static void CollectActivated(GameObject go, List<Behaviour> behaviours)
    {
        go.ActiveInHierarchy = true;
        go.Activated = true;
        foreach (var c in go.components)
        {
            if (c is Behaviour b)
            {
                behaviours.Add(b);
            }
        }
        foreach (var child in go.Transform.children)
        {
            // A child switched off by itself keeps its whole branch out. One still in a batch is
            // left to RunBatch, which gives it its hooks when the batch ends.
            if (child.GameObject.ActiveSelf && !child.GameObject.InBatch)
            {
                CollectActivated(child.GameObject, behaviours);
            }
        }
    }

    private static void Deactivate(GameObject go)
    {
        // Cleared before the hooks, so OnDisable sees the object as inactive and EnableIfNeeded
        // refuses to bring a behaviour back from inside it.
        go.ActiveInHierarchy = false;
        foreach (var c in go.components)
        {
            if (c is Behaviour b)
            {
                DisableIfNeeded(b);
                // Done for disabled behaviours as well, so switching an object off ends their
                // routines too.
                Routines.StopAll(b);
            }
        }
        foreach (var child in go.Transform.children)
        {
            // A child that is already inactive had its branch switched off earlier and needs no
            // second visit.
            if (child.GameObject.ActiveInHierarchy)
            {
                Deactivate(child.GameObject);
            }
        }
    }

    private static void AwakeIfNeeded(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed)
        {
            return;
        }
        // Set before the call, so an Awake that toggles its own object does not run again. An
        // Awake that throws counts as done too.
        b.Awoken = true;
        Call(b, "Awake");
    }

    private static void EnableIfNeeded(Behaviour b)
    {
        if (b.EnabledActive || b.IsDestroyed || !b.Awoken || !b.EnabledField || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }
        b.EnabledActive = true;
        var type = b.GetType();
        for (var i = 0; i < Hooks.Length; i++)
        {
            if (HookTable.Has(type, (FrameHook)i))
            {
                Hooks[i].Add(b);
            }
        }
        // StartQueued keeps a behaviour that is enabled, disabled and enabled again before its
        // first Start from being queued twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            StartQueue.Add(b);
        }
        // Called after registration, so a behaviour that disables itself in OnEnable is already in
        // the lists and DisableIfNeeded can take it out.
        Call(b, "OnEnable");
    }

    private static void DisableIfNeeded(Behaviour b)
    {
        if (!b.EnabledActive)
        {
            return;
        }
        // Cleared first, so that disabling again from inside OnDisable does nothing. An entry in
        // StartQueue is left there, and RunPendingStarts skips it if the behaviour is still off.
        b.EnabledActive = false;
        for (var i = 0; i < Hooks.Length; i++)
        {
            Hooks[i].Remove(b);
        }
        Call(b, "OnDisable");
    }

    /// <summary>Runs Start for every live behaviour that has not started, before its first frame hook.</summary>
    public static void RunPendingStarts()
    {
        // Repeats because a Start may enable more behaviours, which land in StartQueue and get
        // their Start in this same call.
        while (StartQueue.Count > 0)
        {
            StartScratch.AddRange(StartQueue);
            StartQueue.Clear();
            foreach (var b in StartScratch)
            {
                // Reset before the check, so a behaviour skipped because it is disabled now can be
                // queued again when it is next enabled.
                b.StartQueued = false;
                if (b.Started || !b.EnabledActive || b.IsDestroyed)
                {
                    continue;
                }
                b.Started = true;
                Call(b, "Start");
            }
            StartScratch.Clear();
        }
    }

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj is Transform)
        {
            Debug.LogError($"A transform cannot be destroyed; destroy its object '{obj.Name}' instead.");
            return;
        }
        if (delay > 0f)
        {
            // Game time 10 with a delay of 2.5 is due at 12.5. IsDestroyPending stays false, so an
            // immediate Destroy can still overtake the timer; the late entry then finds the target
            // destroyed and does nothing.
            TimedDestroy.Add((obj, Time.GameTime + delay));
            return;
        }
        // Keeps the target in the list once, however often it is destroyed before ProcessDestroys.
        // Until then it stays alive and keeps getting its hooks.
        if (!obj.IsDestroyPending)
        {
            obj.IsDestroyPending = true;
            PendingDestroy.Add(obj);
        }
    }

    public static void ProcessTimedDestroys()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. Targets due in the
        // same pass are therefore queued last added first.
        for (var i = TimedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = TimedDestroy[i];
            if (Time.GameTime >= due)
            {
                TimedDestroy.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
    }

    public static void ProcessDestroys()
    {
        // Destroy hooks may destroy more; keep going until nothing is left.
        for (var i = 0; i < PendingDestroy.Count; i++)
        {
            DestroyNow(PendingDestroy[i]);
        }
        PendingDestroy.Clear();
    }

    public static void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform:
                Debug.LogError($"A transform cannot be destroyed; destroy its object '{obj.Name}' instead.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Objects that are neither a GameObject nor a component have no hooks or links to
                // undo here, so the mark is enough.
                obj.IsDestroyed = true;
                break;
        }
    }

    /// <summary>The object whose destruction is switching its behaviours off right now, if any.</summary>
    internal static GameObject? Destroying { get; private set; }

    /// <summary>True while <paramref name="t"/> is switched off because it is being destroyed with its object or an ancestor.</summary>
    internal static bool GoingWithDestroy(Transform? t)
    {
        // Destroying is set only around the OnDisable pass of DestroyObject, so this is false
        // during an ordinary SetActive(false).
        if (Destroying is not { } root)
        {
            return false;
        }
        for (; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }
        return false;
    }

    private static void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        var behaviours = RentBehaviours();
        // Remembered because an OnDisable may destroy another object at once; when that inner call
        // ends, the outer object has to become the current one again.
        var outer = Destroying;
        try
        {
            CollectBehaviours(go, behaviours);
            Destroying = go;
            foreach (var b in behaviours)
            {
                DisableIfNeeded(b);
            }
            // Put back before OnDestroy runs, so GoingWithDestroy answers true for this object
            // only while its OnDisable hooks run.
            Destroying = outer;
            foreach (var b in behaviours)
            {
                // A behaviour that never had its Awake gets no OnDestroy, and one destroyed by an
                // earlier hook in this loop is not called again.
                if (b.Awoken && !b.IsDestroyed)
                {
                    Call(b, "OnDestroy");
                }
            }
        }
        finally
        {
            Destroying = outer;
            ReturnBehaviours(behaviours);
        }
        // A hook may have destroyed this same object through a nested call, which has then already
        // unlinked and marked it.
        if (go.IsDestroyed)
        {
            return;
        }
        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            // Only the top object is unlinked. Those below keep their links to each other, which
            // MarkDestroyed follows to reach them.
            parent.children.Remove(go.Transform);
        }
        else
        {
            go.OwnScene.RemoveRoot(go);
        }
        MarkDestroyed(go);
    }

    /// <summary>
    /// Takes inactive objects and disabled behaviours too, parents before children; callers check
    /// Awoken before they run a hook.
    /// </summary>
    private static void CollectBehaviours(GameObject go, List<Behaviour> into)
    {
        foreach (var c in go.components)
        {
            if (c is Behaviour b)
            {
                into.Add(b);
            }
        }
        foreach (var child in go.Transform.children)
        {
            CollectBehaviours(child.GameObject, into);
        }
    }

    /// <summary>
    /// Runs after OnDisable and OnDestroy are through, so those hooks still found the objects
    /// unmarked. Components stay in their object's list here; lookups leave them out by
    /// IsDestroyed.
    /// </summary>
    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                DelayedCalls.Cancel(b, null);
            }
            c.OnComponentDestroyed();
        }
        foreach (var child in go.Transform.children)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // The same order as for a whole object: OnDisable, OnDestroy if Awake has run, then
        // routines and delayed calls, and only then the mark and the removal from the list.
        if (c is Behaviour b)
        {
            DisableIfNeeded(b);
            if (b.Awoken)
            {
                Call(b, "OnDestroy");
            }
            Routines.StopAll(b);
            DelayedCalls.Cancel(b, null);
        }
        c.IsDestroyed = true;
        if (c.IsAttached)
        {
            c.GameObject.components.Remove(c);
        }
        c.OnComponentDestroyed();
    }

    public static void DestroySceneNow(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        foreach (var go in roots)
        {
            DestroyObject(go);
        }
    }

    /// <summary>Calls the application-quit hook of every live behaviour.</summary>
    public static void CallQuit()
    {
        var all = new List<Behaviour>();
        foreach (var scene in SceneManager.LoadedScenes())
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                CollectBehaviours(root, all);
            }
        }
        // Runs over a list gathered from all scenes beforehand, so a hook may create or destroy
        // objects. The check is made at each turn, and disabled behaviours are called too if they
        // have had their Awake.
        foreach (var b in all)
        {
            if (b.Awoken && !b.IsDestroyed)
            {
                Call(b, "OnApplicationQuit");
            }
        }
    }

    /// <summary>
    /// Catches per behaviour, so that one failing hook does not end the pass in HookList.Run for
    /// those after it.
    /// </summary>
    public static void Call(Behaviour b, FrameHook hook)
    {
        try
        {
            switch (hook)
            {
                case FrameHook.FixedUpdate:
                    b.FixedUpdate();
                    break;
                case FrameHook.Update:
                    b.Update();
                    break;
                case FrameHook.LateUpdate:
                    b.LateUpdate();
                    break;
                case FrameHook.OnGUI:
                    b.OnGUI();
                    break;
            }
        }
        catch (Exception e)
        {
            Report(b, hook.ToString(), e);
        }
    }

    private static void Call(Behaviour b, string hook)
    {
        try
        {
            // A name without a case here is ignored silently, so a new hook needs its case as well
            // as its caller.
            switch (hook)
            {
                case "Awake":
                    b.Awake();
                    break;
                case "OnEnable":
                    b.OnEnable();
                    break;
                case "Start":
                    b.Start();
                    break;
                case "OnDisable":
                    b.OnDisable();
                    break;
                case "OnDestroy":
                    b.OnDestroy();
                    break;
                case "OnApplicationQuit":
                    b.OnApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            Report(b, hook, e);
        }
    }

    /// <summary>Logs a failure in a hook once per object and hook; the frame goes on.</summary>
    public static void Report(Component c, string hook, Exception e)
    {
        // Add returns false for a pair already present, so a hook that fails in each frame logs
        // one error and then stays quiet until Reset.
        if (Reported.Add((c.InstanceId, hook)))
        {
            var path = c.IsAttached ? c.GameObject.Path : "(detached)";
            Debug.LogException(e, $"{hook} of {c.GetType().Name} on '{path}' failed");
        }
    }

    public static void CompactHooks()
    {
        foreach (var list in Hooks)
        {
            list.Compact();
        }
    }

    /// <summary>Marks every object of the given scenes destroyed without running hooks: a reset throws them away.</summary>
    public static void Abandon(IEnumerable<Scene> scenes)
    {
        foreach (var scene in scenes)
        {
            foreach (var root in scene.roots)
            {
                Abandon(root.GameObject);
            }
        }
    }

    /// <summary>
    /// Unlike MarkDestroyed, this neither stops routines, cancels delayed calls nor calls
    /// OnComponentDestroyed, and it leaves the hook lists and queues as they are; Reset empties
    /// those.
    /// </summary>
    private static void Abandon(GameObject go)
    {
        go.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
        }
        foreach (var child in go.Transform.children)
        {
            Abandon(child.GameObject);
        }
    }

    /// <summary>
    /// Drops the queued work without running it and marks no object destroyed; that is the job of
    /// Abandon. The pooled lists are kept for reuse. No batch may be open across this call, since
    /// its Dispose would take the depth below zero.
    /// </summary>
    public static void Reset()
    {
        foreach (var list in Hooks)
        {
            list.Clear();
        }
        BatchObjects.Clear();
        StartQueue.Clear();
        PendingDestroy.Clear();
        Destroying = null;
        TimedDestroy.Clear();
        Reported.Clear();
        batchDepth = 0;
    }
}
