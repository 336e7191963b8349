/*
 * Checks immediate-mode GUI by running small behaviours whose OnGUI draws controls and keeps the
 * results in fields. A test feeds mouse or key state, steps the runtime so that OnGUI runs, then
 * reads those fields or what ImmediateGui recorded. Screen size is set before clicking, because
 * ClickGui uses Screen.Height to flip y.
 */
using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiGuiTests : EngineTest
{
    private sealed class Menu : Behaviour
    {
        public int Clicks;
        public bool Waiting;
        public KeyCode Bound = KeyCode.W;
        public float Volume = 0.5f;
        public bool Fullscreen;

        protected internal override void OnGUI()
        {
            if (GUI.Button(new Rect(10, 10, 100, 40), "Play"))
            {
                Clicks++;
            }
            if (GUI.Button(new Rect(10, 60, 100, 40), Waiting ? "?" : Bound.ToString()))
            {
                Waiting = true;
            }
            var e = Event.Current;
            // The click that sets Waiting is a mouse event, so it cannot bind itself; a later
            // key-down does, and clearing Waiting makes later keys harmless.
            if (Waiting && e.IsKey && e.Type == EventType.KeyDown)
            {
                Bound = e.KeyCode;
                Waiting = false;
            }
            Volume = GUI.HorizontalSlider(new Rect(10, 110, 200, 20), Volume, 0f, 1f);
            Fullscreen = GUI.Toggle(new Rect(10, 140, 200, 20), Fullscreen, "Full screen");
        }
    }

    // GUI rectangles are top-left; the mouse is fed bottom-left.
    private static void ClickGui(float x, float y)
    {
        // With a height of 600, a GUI y of 30 is fed as 570.
        UiFixture.Click(x, Screen.Height - y);
    }

    [Fact]
    public void AButtonFiresOnReleaseOverIt()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        ClickGui(50, 30);
        Assert.Equal(1, menu.Clicks);

        // Pressed on it and released elsewhere: no click.
        UiFixture.MouseAt(50, 600 - 30);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, true);
        Runtime.Step(1);
        UiFixture.MouseAt(500, 300);
        InputFeed.SetMouseButton(0, false);
        Runtime.Step(1);
        Assert.Equal(1, menu.Clicks);
    }

    [Fact]
    public void AKeyButtonWaitsAndTakesTheNextKeyEvent()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        ClickGui(50, 80);
        Assert.True(menu.Waiting);
        // The button's text is chosen before its click is returned, so "?" can only show in a pass
        // after the one that set Waiting.
        Runtime.Step(1);
        Assert.Contains(ImmediateGui.Records, r => r is { Kind: "button", Text: "?" });

        InputFeed.SetKey(KeyCode.Tab, true);
        Runtime.Step(1);
        InputFeed.SetKey(KeyCode.Tab, false);
        Runtime.Step(1);

        Assert.False(menu.Waiting);
        Assert.Equal(KeyCode.Tab, menu.Bound);
    }

    [Fact]
    public void SlidersFollowTheMouseAndTogglesFlip()
    {
        Screen.Width = 800;
        Screen.Height = 600;
        var menu = new GameObject("Menu").AddComponent<Menu>();
        // The slider starts at x = 10. The numbers fit a track inset by 6 at both ends: 200 - 12 =
        // 188 units, and 47 / 188 = 0.25.
        ClickGui(10 + 6 + 47, 120);
        Assert.Equal(0.25f, menu.Volume, 2);
        ClickGui(20, 150);
        Assert.True(menu.Fullscreen);
        Assert.Equal(Time.FrameCount, ImmediateGui.PassFrame);
        Assert.NotEmpty(ImmediateGui.DrawList.Glyphs.ToArray());
    }

    private sealed class Column : Behaviour
    {
        public readonly List<Rect> Placed = [];

        protected internal override void OnGUI()
        {
            // Clearing first leaves just the latest pass in the list, so the indexes 0 to 2 stay
            // One, A and B.
            Placed.Clear();
            GUILayout.BeginArea(new Rect(100, 100, 300, 200));
            GUILayout.Button("One", GUILayout.Height(30));
            GUILayout.Space(10);
            GUILayout.BeginHorizontal();
            GUILayout.Button("A", GUILayout.Width(50), GUILayout.Height(30));
            GUILayout.FlexibleSpace();
            GUILayout.Button("B", GUILayout.Width(50), GUILayout.Height(30));
            GUILayout.EndHorizontal();
            GUILayout.EndArea();
            Placed.AddRange(ImmediateGui.Records.Select(r => r.Rect));
        }
    }

    [Fact]
    public void AutomaticLayoutStacksAndPushesApartWithFlexibleSpace()
    {
        var column = new GameObject("Column").AddComponent<Column>();
        Runtime.Step(2);
        Assert.Equal(new Rect(100, 100, 300, 30), column.Placed[0]);
        // The row's top is 100 + 30 for the first button + 10 of space, and 4 more that the layout
        // adds itself.
        Assert.Equal(new Rect(100, 144, 50, 30), column.Placed[1]);
        // The flexible space takes what the two buttons leave, 300 - 50 - 50 = 200, so B starts at
        // 100 + 50 + 200 = 350.
        Assert.Equal(new Rect(350, 144, 50, 30), column.Placed[2]);
    }
}
