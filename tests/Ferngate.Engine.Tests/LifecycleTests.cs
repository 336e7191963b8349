/*
 * Pins down when the engine calls behaviour hooks, when destruction takes effect, and how scene
 * switches, lookups and activation behave. Recorder writes "name.hook" strings to one static list,
 * and most lifecycle tests drive frames through Runtime and compare that list with an exact
 * sequence. LifecycleTests empties the list in its constructor, so a test starts from nothing
 * recorded. Objects are made either inside a scene builder, where hooks are batched, or directly,
 * where AddComponent wakes an active object at once. SceneSwitchTests covers background loads,
 * failed loads, resets and allocation.
 */
using Ferngate.Engine;

namespace Ferngate.Engine.Tests;

public sealed class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all Recorder instances, which is what makes the order between different objects
    /// visible. It outlives a test, so it has to be cleared before the next one.
    /// </summary>
    public static readonly List<string> Events = [];

    private void Note(string hook) => Events.Add($"{Name}.{hook}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}

public sealed class Thrower : Behaviour
{
    /// <summary>
    /// Raised before the throw, so it counts the calls made even though none of them completes.
    /// </summary>
    public int Updates;

    protected internal override void Update()
    {
        Updates++;
        throw new InvalidOperationException("boom");
    }
}

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before every one,
    /// including each row of a theory.
    /// </summary>
    public LifecycleTests() => Recorder.Events.Clear();

    /// <summary>
    /// Parent and active state are set before the Recorder is added. On an object that is active in
    /// the hierarchy, AddComponent records Awake and OnEnable immediately; under an inactive
    /// parent, or with active false, nothing is recorded yet.
    /// </summary>
    private static Recorder Make(string label, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(label);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.SetActive(active);
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// Runs the builder within the call, so the objects exist and their Awake and OnEnable have
    /// been recorded on return. Start waits for the first frame.
    /// </summary>
    private static void BuildScene(Action build)
    {
        SceneManager.RegisterBuilder("Test", build);
        SceneManager.LoadSceneNow("Test");
    }

    [Fact]
    public void SceneLoadRunsEveryAwakeThenEveryEnableThenStartsBeforeTheFirstUpdate()
    {
        BuildScene(() =>
        {
            new GameObject("A").AddComponent<Recorder>();
            new GameObject("B").AddComponent<Recorder>();
        });
        // Awake runs for the whole scene before any OnEnable, so an OnEnable may rely on other
        // objects having woken. Adding the same components outside a builder would give A.Awake,
        // A.OnEnable, B.Awake, B.OnEnable instead.
        Assert.Equal(["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable"], Recorder.Events);
        Recorder.Events.Clear();
        Runtime.Frame(Dt);
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update"], Recorder.Events);
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { "inactive object", [] },
        { "activated later", ["X.Awake", "X.OnEnable", "X.Start", "X.Update"] },
        { "disabled behaviour", ["X.Awake"] },
        { "deactivated", ["X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.OnDisable"] },
        // Destruction waits for the end of the frame, so the object still updates in that frame.
        { "destroyed", ["X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.Update", "X.OnDisable", "X.OnDestroy"] },
        { "destroyed while inactive, never awoken", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HooksFollowTheObjectsState(string situation, string[] expected)
    {
        GameObject? go = null;
        Recorder? r = null;
        BuildScene(() =>
        {
            go = new GameObject("X");
            r = go.AddComponent<Recorder>();
            // Switching off inside the builder comes before the batched Awake, so these objects
            // load without recording anything, although the component was added while the object
            // was active.
            if (situation is "inactive object" or "activated later" or "destroyed while inactive, never awoken")
            {
                go.SetActive(false);
            }
            if (situation == "disabled behaviour")
            {
                // A disabled behaviour on an active object still gets Awake; only OnEnable, Start
                // and Update are held back.
                r.Enabled = false;
            }
        });
        switch (situation)
        {
            case "activated later":
                // Awake and OnEnable run inside this call; the frame after it adds Start and
                // Update.
                go!.SetActive(true);
                Runtime.Frame(Dt);
                break;
            case "deactivated":
                Runtime.Frame(Dt);
                go!.SetActive(false);
                // The extra frame shows that no Update follows OnDisable.
                Runtime.Frame(Dt);
                break;
            case "destroyed":
            case "destroyed while inactive, never awoken":
                // The two situations share these steps and differ only in the builder. An object
                // that has woken gets Start and Update here, then Update, OnDisable and OnDestroy
                // in the second frame; one that has not gets no hooks at all, not even OnDestroy.
                Runtime.Frame(Dt);
                EngineObject.Destroy(go);
                Runtime.Frame(Dt);
                break;
            default:
                Runtime.Frame(Dt);
                break;
        }
        Assert.Equal(expected, Recorder.Events);
    }

    [Fact]
    public void StartRunsOnceAcrossDisableAndEnable()
    {
        var r = Make("X");
        Runtime.Frame(Dt);
        r.Enabled = false;
        // Adds no event, because the behaviour is disabled for the whole frame.
        Runtime.Frame(Dt);
        r.Enabled = true;
        Runtime.Frame(Dt);
        Assert.Equal(
            ["X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.OnDisable", "X.OnEnable", "X.Update"],
            Recorder.Events);
    }

    private sealed class Switcher : Behaviour
    {
        public Action? Once;

        protected internal override void Update()
        {
            Recorder.Events.Add($"{Name}.Update");
            // The field is cleared before the call, so the action runs in one Update only and may
            // itself set a new Once without losing it.
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void BehavioursSwitchedDuringAnUpdateRunInTheOrderTheyWereEnabled()
    {
        var a = new GameObject("A").AddComponent<Switcher>();
        var b = Make("B");
        var c = Make("C");
        Make("D");
        // Uses up the Start calls, so that only switching and Update events appear in the sequence
        // below.
        Runtime.Frame(Dt);
        Recorder.Events.Clear();
        // B goes to the back of the pass it is in, C leaves it before its turn.
        a.Once = () =>
        {
            c.Enabled = false;
            b.Enabled = false;
            b.Enabled = true;
        };
        Runtime.Frame(Dt);
        Runtime.Frame(Dt);
        c.Enabled = true;
        Runtime.Frame(Dt);
        // The rows are the three frames. In the first, A's action disables C and re-enables B,
        // which moves B behind D: the order becomes A, D, B. The second frame repeats that order,
        // so the move lasts. C, enabled again before the third, joins at the back: A, D, B, C.
        Assert.Equal(
            [
                "A.Update", "C.OnDisable", "B.OnDisable", "B.OnEnable", "D.Update", "B.Update",
                "A.Update", "D.Update", "B.Update",
                "C.OnEnable", "A.Update", "D.Update", "B.Update", "C.Update",
            ],
            Recorder.Events);
    }

    [Fact]
    public void ActivatingAParentWakesChildrenThatAreActiveThemselves()
    {
        var parent = new GameObject("P");
        parent.SetActive(false);
        Make("C1", parent.Transform);
        Make("C2", parent.Transform, active: false);
        Assert.Empty(Recorder.Events);
        parent.SetActive(true);
        // C2 is inactive in its own right, so waking the parent leaves it without Awake.
        Assert.Equal(["C1.Awake", "C1.OnEnable"], Recorder.Events);
        Assert.False(parent.Transform.GetChild(1).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var r = Make("X");
        Runtime.Frame(Dt);
        EngineObject.Destroy(r.GameObject);
        // Until the end of the next frame the object is still alive and can be found by name.
        Assert.False(r.GameObject.IsDestroyed);
        Assert.Same(r.GameObject, GameObject.Find("X"));
        Runtime.Frame(Dt);
        Assert.True(r.GameObject.IsDestroyed);
        Assert.False(r.IsAlive());
        Assert.Null(GameObject.Find("X"));
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledTime()
    {
        var r = Make("X");
        EngineObject.Destroy(r.GameObject, 0.5f);
        // Four steps of 0.1 s reach 0.4 s, short of the 0.5 s delay. The two further steps reach
        // 0.6 s, leaving a margin on both sides for float rounding.
        Runtime.StepSeconds(0.4f, 0.1f);
        Assert.True(r.IsAlive());
        Runtime.StepSeconds(0.2f, 0.1f);
        Assert.False(r.IsAlive());
    }

    private static Recorder? staleStatic;

    [Fact]
    public void AStaleStaticToADestroyedObjectIsNotAlive()
    {
        staleStatic = Make("Kept");
        SceneManager.RegisterBuilder("Next", () => { });
        SceneManager.LoadScene("Next");
        Runtime.Frame(Dt);
        // Destruction does not turn C# references into null, so a null check is not enough to tell
        // a dead object; IsAlive is what reports it.
        Assert.NotNull(staleStatic);
        Assert.False(staleStatic.IsAlive());
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesASceneSwitch()
    {
        var kept = Make("Kept");
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        var gone = Make("Gone");
        // Fresh shows that the new scene's builder really ran, so Kept did not survive merely
        // because no switch took place.
        SceneManager.RegisterBuilder("Next", () => new GameObject("Fresh"));
        SceneManager.LoadScene("Next");
        Runtime.Frame(Dt);
        Assert.True(kept.IsAlive());
        Assert.False(gone.IsAlive());
        Assert.Equal("Next", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("Fresh"));
    }

    [Fact]
    public void AThrowingHookIsLoggedOnceWithThePathAndTheFrameGoesOn()
    {
        var parent = new GameObject("Root");
        var child = new GameObject("Bad");
        child.Transform.SetParent(parent.Transform);
        var thrower = child.AddComponent<Thrower>();
        var after = Make("After");
        Runtime.Step(3);
        // The behaviour goes on being called after it throws: three frames give three calls but a
        // single log entry.
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, Recorder.Events.Count(e => e == "After.Update"));
        var errors = Logs.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        // The message names the hierarchy path, which tells apart objects that share a name.
        Assert.Contains("Root/Bad", errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("Update", errors[0].Message, StringComparison.Ordinal);
        Assert.True(after.IsAlive());
    }

    [Fact]
    public void LookupsFindByNamePathTagAndType()
    {
        var root = new GameObject("Root");
        var arm = new GameObject("Arm") { Tag = "Limb" };
        arm.Transform.SetParent(root.Transform);
        var hand = new GameObject("Hand");
        hand.Transform.SetParent(arm.Transform);
        var r = hand.AddComponent<Recorder>();
        var hidden = new GameObject("Hidden") { Tag = "Limb" };
        hidden.SetActive(false);

        Assert.Same(hand, GameObject.Find("Hand"));
        Assert.Same(hand, GameObject.Find("Root/Arm/Hand"));
        Assert.Same(hand, GameObject.Find("/Root/Arm/Hand"));
        // A leading slash anchors the path at a root object, and Arm is a child of Root.
        Assert.Null(GameObject.Find("/Arm/Hand"));
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
        Assert.Same(arm, GameObject.FindWithTag("Limb"));
        // Hidden carries the tag too but is inactive, and lookups by tag or name skip inactive
        // objects.
        Assert.Single(GameObject.FindGameObjectsWithTag("Limb"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, EngineObject.FindObjectOfType<Recorder>());
        Assert.Null(hand.GetComponentInParent<Thrower>());

        arm.SetActive(false);
        // Hand is still active itself, but its parent is not. These searches go by the state in
        // the hierarchy, so the Recorder is found only when inactive objects are asked for.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Recorder>());
        Assert.Single(EngineObject.FindObjectsOfType<Recorder>(includeInactive: true));
    }
}

public class SceneSwitchTests : EngineTest
{
    [Fact]
    public void ABackgroundLoadFinishesOnALaterFrameAndCanBeHeldBack()
    {
        SceneManager.RegisterBuilder("Level", () => new GameObject("LevelRoot"));
        var op = SceneManager.LoadSceneAsync("Level");
        op.AllowSceneActivation = false;
        Assert.False(op.IsDone);
        Runtime.Step(3);
        Assert.False(op.IsDone);
        // A load that is held back stops at 0.9; the rest is reached only when the scene is
        // activated.
        Assert.Equal(0.9f, op.Progress);
        Assert.NotEqual("Level", SceneManager.ActiveSceneName);
        op.AllowSceneActivation = true;
        Runtime.Frame(1f / 60f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find("LevelRoot"));
    }

    [Fact]
    public void AFailedSwitchInTheLoopIsLoggedAndReportedWithTheScenesNameAndError()
    {
        SceneManager.RegisterBuilder("Broken", static () => SceneData.LoadInto("{ \"objects\": [\n  { \"name\": \"A\"", "scenes/Broken.scene.json"));
        var failures = new List<(string Scene, Exception Error)>();
        SceneManager.SceneLoadFailed += (scene, error) => failures.Add((scene, error));
        // Subscribed after the recording handler. Its exception must end up as a warning and not
        // escape from Runtime.Step.
        SceneManager.SceneLoadFailed += static (_, _) => throw new InvalidOperationException("a faulty handler");

        SceneManager.LoadSceneAsync("Broken");
        Runtime.Step(2);

        var (scene, error) = Assert.Single(failures);
        Assert.Equal("Broken", scene);
        Assert.Contains("scenes/Broken.scene.json: line 2", error.Message, StringComparison.Ordinal);
        Assert.Contains(Warnings, m => m.StartsWith("Scene 'Broken' failed to load: scenes/Broken.scene.json: line 2", StringComparison.Ordinal));
        Assert.Contains(Warnings, m => m.Contains("a faulty handler", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadingAnUnknownSceneIsAnErrorNamingIt()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("'Nowhere'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AResetLeavesNoOldObjectAlive()
    {
        var old = new GameObject("Old").AddComponent<Recorder>();
        var kept = new GameObject("Kept");
        EngineObject.DontDestroyOnLoad(kept);
        // Unlike a scene switch, a reset also destroys objects marked with DontDestroyOnLoad.
        Runtime.Reset();
        Assert.False(old.IsAlive());
        Assert.False(kept.IsAlive());
        Assert.Null(GameObject.Find("Old"));
    }

    private sealed class Toggler : Behaviour
    {
        public GameObject? Other;
        public int Enables;

        protected internal override void OnEnable()
        {
            Enables++;
            // Activation nests: an enable that switches something else on.
            Other?.SetActive(true);
        }
    }

    [Fact]
    public void SwitchingObjectsOnAndOffAllocatesNothing()
    {
        var root = new GameObject("Pickup");
        var child = new GameObject("Glow");
        child.Transform.SetParent(root.Transform, false);
        var other = new GameObject("Marker");
        other.AddComponent<Toggler>();
        // OnEnable has already run inside AddComponent when Other is assigned, so that first call
        // finds null and switches nothing on. Later ones reach the Marker.
        root.AddComponent<Toggler>().Other = other;
        var glow = child.AddComponent<Toggler>();
        void Toggle()
        {
            root.SetActive(false);
            // Other has to be off before root comes on again, or the nested SetActive would have
            // nothing to switch.
            other.SetActive(false);
            root.SetActive(true);
        }
        // A first round outside the measurement lets one-time allocations, such as growing
        // buffers, happen beforehand.
        Toggle();

        // Counts this thread only, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Toggle();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One enable from AddComponent, one from the first round and 50 from the loop make 52.
        Assert.Equal(52, glow.Enables);
        Assert.True(other.ActiveSelf);
    }
}
