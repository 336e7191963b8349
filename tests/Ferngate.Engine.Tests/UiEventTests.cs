/*
 * Checks how pointer input reaches widgets and how widgets call back. The tests place widgets with
 * UiFixture, then feed mouse, touch or scripted input and step the engine, which turns that input
 * into events. Results are gathered in the shared Log by Recorder widgets, or in counters and
 * lists by listeners and persistent calls. Widgets added later lie above earlier ones in the same
 * canvas, and the overlap tests rely on this.
 */
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiEventTests : EngineTest
{
    /// <summary>
    /// Shared by the Recorder objects, so that the order of events across widgets can be seen and
    /// not just the order within one.
    /// </summary>
    private static readonly List<string> Log = [];

    /// <summary>
    /// Writes "name:event" for the events it handles, so one comparison checks both who got an
    /// event and when.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{Name}:enter");

        public void OnPointerExit(PointerEventData eventData) => Log.Add($"{Name}:exit");

        public void OnPointerDown(PointerEventData eventData) => Log.Add($"{Name}:down");

        public void OnPointerUp(PointerEventData eventData) => Log.Add($"{Name}:up");

        public void OnPointerClick(PointerEventData eventData) => Log.Add($"{Name}:click");

        public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{Name}:begindrag");

        public void OnDrag(PointerEventData eventData) => Log.Add($"{Name}:drag");

        public void OnEndDrag(PointerEventData eventData) => Log.Add($"{Name}:enddrag");
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this empties the static log before
    /// each one.
    /// </summary>
    public UiEventTests() => Log.Clear();

    [Fact]
    public void TheTopmostOfOverlappingWidgetsGetsTheEventsInOrder()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Widget<Recorder>(canvas, "A", 100, 100, 100, 100);
        UiFixture.Widget<Recorder>(canvas, "B", 150, 150, 100, 100);

        // The point lies in the overlap from 150 to 200, where B is on top. A must hear nothing
        // until the mouse moves to a place that it alone covers.
        UiFixture.Click(170, 170);
        UiFixture.MouseAt(110, 110);
        Runtime.Step(1);

        Assert.Equal(["B:enter", "B:down", "B:up", "B:click", "B:exit", "A:enter"], Log);
    }

    [Fact]
    public void DraggingSendsBeginDragDragAndEndDragAndNoClickElsewhere()
    {
        var canvas = UiFixture.Canvas();
        UiFixture.Widget<Recorder>(canvas, "Pad", 0, 0, 400, 400);
        UiFixture.MouseAt(100, 100);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, true);
        Runtime.Step(1);
        // Moving 30 pixels with the button held is enough to begin a drag, and the first drag
        // event follows in the same frame.
        UiFixture.MouseAt(130, 100);
        Runtime.Step(1);
        // Outside the pad, which ends at 400. The pad gets its exit, yet the drag still goes to
        // it, as do the release and the end of the drag.
        UiFixture.MouseAt(500, 100);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, false);
        Runtime.Step(1);

        Assert.Equal(["Pad:enter", "Pad:down", "Pad:begindrag", "Pad:drag", "Pad:exit", "Pad:drag", "Pad:up", "Pad:enddrag"], Log);
    }

    [Theory]
    [InlineData(true, "B")]
    [InlineData(false, "A")]
    public void ACanvasGroupThatDoesNotBlockLetsPointersThrough(bool blocks, string clicked)
    {
        var canvas = UiFixture.Canvas();
        var a = UiFixture.Widget<Button>(canvas, "A", 100, 100, 100, 100);
        // Covers A exactly, so the group on B alone decides which of the two is clicked.
        var b = UiFixture.Widget<Button>(canvas, "B", 100, 100, 100, 100);
        var group = b.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        var got = new List<string>();
        a.OnClick.AddListener(() => got.Add("A"));
        b.OnClick.AddListener(() => got.Add("B"));

        UiFixture.Click(150, 150);

        Assert.Equal([clicked], got);
    }

    /// <summary>
    /// Something disabled still blocks what lies under it. Off and Locked cover the two halves of
    /// Below, and a click on either half must reach none of the three listeners.
    /// </summary>
    [Fact]
    public void ADisabledButtonOrGroupStopsThePointerButDoesNotClick()
    {
        var canvas = UiFixture.Canvas();
        var below = UiFixture.Widget<Button>(canvas, "Below", 100, 100, 100, 100);
        var off = UiFixture.Widget<Button>(canvas, "Off", 100, 100, 50, 100);
        var locked = UiFixture.Widget<Button>(canvas, "Locked", 150, 100, 50, 100);
        off.Interactable = false;
        // Switched off through its group; the button's own Interactable is left alone, and its
        // state must still become Disabled.
        locked.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        var clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        off.OnClick.AddListener(() => clicks++);
        locked.OnClick.AddListener(() => clicks++);

        UiFixture.Click(120, 150);
        UiFixture.Click(180, 150);
        Runtime.Step(1);

        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, off.CurrentState);
        Assert.Equal(SelectionState.Disabled, locked.CurrentState);
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsOnTopWhateverItsAge()
    {
        // The front canvas is made first, so if age decided, the later one would win.
        var front = UiFixture.Canvas(sortingOrder: 5);
        var back = new GameObject("Back").AddComponent<Canvas>();
        var inFront = UiFixture.Widget<Recorder>(front, "Front", 0, 0, 200, 200);
        UiFixture.Widget<Recorder>(back, "Behind", 0, 0, 200, 200);

        UiModule.Current.Layout();
        Assert.Same(inFront.GameObject, UiModule.Current.Raycast(new(50, 50)).GameObject);
    }

    /// <summary>
    /// Target for calls stored as data. It offers a method without an argument, one with a number
    /// and one with a string, and notes what it was called with.
    /// </summary>
    private sealed class Handlers : Behaviour
    {
        public readonly List<string> Calls = [];

        public void Opened() => Calls.Add("Opened");

        public void Volume(float v) => Calls.Add($"Volume {v}");

        public void Named(string s) => Calls.Add($"Named {s}");
    }

    [Fact]
    public void PersistentCallsReachOnlyTheTargetsOwnMethodsAndGameObjectSetActive()
    {
        var canvas = UiFixture.Canvas();
        var button = UiFixture.Widget<Button>(canvas, "Open", 0, 0, 100, 100);
        var handlers = canvas.GameObject.AddComponent<Handlers>();
        var panel = new GameObject("Panel");
        button.OnClick.calls.Add(new PersistentCall { target = handlers, methodName = "Opened", argument = CallArgument.None });
        button.OnClick.calls.Add(new PersistentCall { target = handlers, methodName = "Named", argument = CallArgument.String, stringArgument = "x" });
        // Handlers does not declare this method, so the call is refused with a warning. "Opened"
        // appearing once in the result shows that it was not started this way, and the call added
        // after this one still runs.
        button.OnClick.calls.Add(new PersistentCall { target = handlers, methodName = "StartCoroutine", argument = CallArgument.String, stringArgument = "Opened" });
        button.OnClick.calls.Add(new PersistentCall { target = panel, methodName = "SetActive", argument = CallArgument.Bool, boolArgument = false });
        var slider = UiFixture.Widget<Slider>(canvas, "Volume", 0, 200, 100, 20);
        // No fixed argument is given, so the method receives the slider's new value, here 0.25.
        slider.OnValueChanged.AddPersistentCall(handlers, "Volume");

        UiFixture.Click(50, 50);
        slider.Value = 0.25f;

        Assert.Equal(["Opened", "Named x", "Volume 0.25"], handlers.Calls);
        Assert.False(panel.ActiveSelf);
        Assert.Contains(Warnings, w => w.Contains("StartCoroutine", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEventTriggerFromSceneDataCallsOnPress()
    {
        var canvas = UiFixture.Canvas();
        var trigger = UiFixture.Widget<EventTrigger>(canvas, "Switch", 0, 0, 100, 100);
        var handlers = canvas.GameObject.AddComponent<Handlers>();
        var entry = new EventTrigger.Entry { eventID = EventTriggerType.PointerDown };
        entry.callback.AddPersistentCall(handlers, "Opened");
        trigger.Triggers.Add(entry);

        // A click is a press and a release; the entry listens for the press, so one call is
        // expected.
        UiFixture.Click(50, 50);

        Assert.Equal(["Opened"], handlers.Calls);
    }

    [Fact]
    public void AScriptedTouchCanTargetAUiObjectByPath()
    {
        var canvas = UiFixture.Canvas();
        var fire = UiFixture.Widget<Button>(canvas, "Fire", 600, 100, 80, 80);
        var clicks = 0;
        fire.OnClick.AddListener(() => clicks++);
        // The press names its target by path and the release gives just the touch id, so the touch
        // has to remember where it was.
        var script = ScriptedInput.Parse("{\"frame\": 2, \"touch\": \"down\", \"id\": 0, \"on\": \"Canvas/Fire\"}\n{\"frame\": 3, \"touch\": \"up\", \"id\": 0}", "test.jsonl");
        // Applied before the engine reads its input, so that a line takes effect in the frame it
        // names. The four frames stepped cover the release in frame 3.
        Runtime.BeforeInput += () => script.Apply(Time.FrameCount, Time.RealtimeSinceStartup);
        Runtime.Step(4);
        Assert.Equal(1, clicks);
        // The middle of the button: 600 + 80 / 2 and 100 + 80 / 2.
        Assert.Equal(new System.Numerics.Vector2(640, 140), UiModule.ResolvePoint("Canvas/Fire"));
    }

    /// <summary>
    /// Counts presses without allocating, so it adds nothing to the measurement below.
    /// </summary>
    private sealed class Trigger : Behaviour
    {
        public int Presses;

        public void Press() => Presses++;
    }

    [Fact]
    public void TappingAButtonOverAndOverAllocatesNothing()
    {
        var canvas = UiFixture.Canvas();
        var fire = UiFixture.Widget<Button>(canvas, "Fire", 600, 100, 80, 80);
        var trigger = canvas.GameObject.AddComponent<Trigger>();
        fire.OnDown.AddPersistentCall(trigger, nameof(Trigger.Press));
        void Tap()
        {
            InputFeed.TouchDown(2, new System.Numerics.Vector2(640, 140));
            Runtime.Step(3);
            InputFeed.TouchUp(2);
            Runtime.Step(3);
        }
        // One tap outside the measurement takes the costs that arise once, such as finding the
        // method to call.
        Tap();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Tap();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up tap and the 20 measured ones, which shows that the taps were delivered and
        // the zero is not from idle frames.
        Assert.Equal(21, trigger.Presses);
        // The press still shows: the button fades to its pressed tint and back.
        InputFeed.TouchDown(2, new System.Numerics.Vector2(640, 140));
        Runtime.Step(30);
        // The 30 frames must outlast the colour fade, as the tint is compared with its final
        // value.
        Assert.Equal(fire.Colors.pressedColor.R * fire.Colors.colorMultiplier, fire.TargetGraphic!.StateTint.R, 3);
        InputFeed.TouchUp(2);
        Runtime.Step(30);
        // The normal colour times the multiplier can exceed 1, and the expected tint is capped
        // there.
        Assert.Equal(Math.Min(1f, fire.Colors.normalColor.R * fire.Colors.colorMultiplier), fire.TargetGraphic.StateTint.R, 3);
    }
}
