/*
 * Checks widgets and layout groups through what they produce: drawn triangles, raycast hits,
 * screen rectangles and change events. Each test builds a canvas with UiFixture, sets properties,
 * then takes one of three ways to a result. UiFrame.For gives the draw list,
 * UiModule.Current.Layout places elements before rectangles or raycasts are read, and
 * UiFixture.Click runs whole frames of input. Coordinates have their origin at the bottom left.
 */
using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiWidgetTests : EngineTest
{
    /// <summary>
    /// The origin is a plain int because its meaning depends on the fill method it is paired with.
    /// </summary>
    public static TheoryData<FillMethod, int, bool> Fills => new()
    {
        { FillMethod.Horizontal, FillOrigin.Left, true },
        { FillMethod.Horizontal, FillOrigin.Right, true },
        { FillMethod.Vertical, FillOrigin.Bottom, true },
        { FillMethod.Vertical, FillOrigin.Top, true },
        { FillMethod.Radial90, FillOrigin.BottomLeft, true },
        { FillMethod.Radial90, FillOrigin.TopRight, false },
        { FillMethod.Radial180, FillOrigin.Radial180Bottom, true },
        { FillMethod.Radial180, FillOrigin.Radial180Left, false },
        { FillMethod.Radial360, FillOrigin.Radial360Bottom, true },
        { FillMethod.Radial360, FillOrigin.Radial360Top, false },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void AFilledImageCoversItsFillAmountOfTheRectangle(FillMethod method, int origin, bool clockwise)
    {
        var (canvas, image) = FilledImage(method, origin, clockwise);
        foreach (var amount in new[] { 0f, 0.5f, 1f })
        {
            image.FillAmount = amount;
            var list = UiFrame.For(canvas)!;
            // Half of 200 × 100 is 10,000. For Radial90 this means the half-way edge runs along
            // the rectangle's diagonal, not at 45 degrees, which would cut off a different area.
            Assert.Equal(amount * 200 * 100, list.TriangleArea(), 1);
            foreach (var v in list.Vertices)
            {
                // The image covers x 100 to 300 and y 100 to 200; the margin only absorbs float
                // rounding.
                Assert.InRange(v.Position.X, 100f - 1e-3f, 300f + 1e-3f);
                Assert.InRange(v.Position.Y, 100f - 1e-3f, 200f + 1e-3f);
            }
        }
    }

    /// <summary>
    /// The image's centre is (200, 150). Clockwise from the bottom sweeps up the left side first,
    /// so x = 120 is filled and x = 280 is not; the other direction swaps them. For Radial90 the
    /// two points lie on opposite sides of the diagonal, whose height at x = 120 is 110.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 150f, 150f, true)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 250f, 150f, false)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, true, 120f, 150f, true)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, true, 280f, 150f, false)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, false, 280f, 150f, true)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, true, 120f, 190f, true)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, true, 280f, 110f, false)]
    public void HalfAFillSitsOnTheSideItsOriginAndDirectionSay(FillMethod method, int origin, bool clockwise, float x, float y, bool filled)
    {
        var (_, image) = FilledImage(method, origin, clockwise);
        image.FillAmount = 0.5f;
        // No frame is stepped here, so layout is run by hand before the raycast, which hits just
        // the filled part of the image.
        UiModule.Current.Layout();
        Assert.Equal(filled, UiModule.Current.Raycast(new Vector2(x, y)).IsValid);
    }

    /// <summary>A 200 × 100 filled image with its lower-left corner at (100, 100).</summary>
    private static (Canvas, Image) FilledImage(FillMethod method, int origin, bool clockwise)
    {
        var canvas = UiFixture.Canvas();
        var image = UiFixture.Widget<Image>(canvas, "Fill", 100, 100, 200, 100);
        image.ImageType = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        return (canvas, image);
    }

    /// <summary>
    /// NaN needs its own row: comparisons with it are false, so a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void FillAmountIsKeptWithinZeroAndOne(float given, float kept)
    {
        var image = new GameObject("I").AddComponent<Image>();
        image.FillAmount = given;
        Assert.Equal(kept, image.FillAmount);
    }

    [Theory]
    [InlineData(false, 7.6f, 7.6f)]
    [InlineData(true, 7.6f, 8f)]
    [InlineData(false, 12f, 10f)]
    [InlineData(true, -3f, 2f)]
    public void ASliderClampsAndRoundsItsValue(bool whole, float given, float kept)
    {
        var canvas = UiFixture.Canvas();
        var slider = UiFixture.Widget<Slider>(canvas, "S", 0, 0, 200, 20);
        slider.MinValue = 2;
        slider.MaxValue = 10;
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        // The listener is added after the range is set, so changes made by the set-up are not
        // counted.
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = given;
        Assert.Equal(kept, slider.Value, 4);
        // The value already stands at the minimum, 2. Giving -3 clamps to 2, which is no change
        // and raises no event; the other rows raise one.
        Assert.Equal(kept != 2f, seen.Count == 1);
        // Giving the same value again must not raise a second event.
        slider.Value = given;
        Assert.True(seen.Count <= 1);
    }

    [Fact]
    public void ASliderFollowsThePointerAndMovesItsFillAndHandle()
    {
        var canvas = UiFixture.Canvas();
        var slider = UiFixture.Widget<Slider>(canvas, "S", 100, 100, 200, 20);
        var area = UiFixture.Rect(slider, "Fill Area", 0, 0, 200, 20);
        // Its size is zero, so its width comes purely from the anchors that the slider moves.
        var fill = UiFixture.Rect(area, "Fill", 0, 0, 0, 0);
        fill.GameObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;

        // The click is 50 units into a 200-unit slider: 0.25 of the range 0 to 100 is 25, and the
        // fill becomes 0.25 × 200 = 50 wide.
        UiFixture.Click(150, 110);

        Assert.Equal(25f, slider.Value);
        Assert.Equal(new Vector2(0.25f, 1f), fill.AnchorMax);
        UiModule.Current.Layout();
        Assert.Equal(50f, fill.ScreenRect.Width, 2);
    }

    [Fact]
    public void AToggleGroupKeepsOneOnAndAllowsNoneOnlyWhenAsked()
    {
        var canvas = UiFixture.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            toggles[i] = UiFixture.Widget<Toggle>(canvas, $"T{i}", i * 100, 0, 90, 90);
            // Switched off before joining, so that the first toggle is the one left on when the
            // listeners are added.
            toggles[i].IsOn = false;
            toggles[i].Group = group;
        }
        toggles[0].IsOn = true;
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The lambdas would share the loop variable and report 3 for each toggle; the copy
            // keeps each index.
            var n = i;
            toggles[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
        }

        UiFixture.Click(150, 50);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        // The toggle that loses its place reports before the one that takes it.
        Assert.Equal(["0:False", "1:True"], changes);

        // Clicking the toggle that is on leaves it on, until AllowSwitchOff lets the same click
        // clear the group.
        UiFixture.Click(150, 50);
        Assert.True(toggles[1].IsOn);

        group.AllowSwitchOff = true;
        UiFixture.Click(150, 50);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void AToggleShowsItsCheckMarkOnlyWhileOn()
    {
        var canvas = UiFixture.Canvas();
        var toggle = UiFixture.Widget<Toggle>(canvas, "T", 0, 0, 50, 50);
        var check = UiFixture.Widget<Image>(toggle, "Check", 0, 0, 50, 50);
        toggle.Graphic = check;
        toggle.IsOn = false;
        // The mark is hidden through its tint's alpha, and the change shows at once, without a
        // frame in between.
        Assert.Equal(0f, check.StateTint.A);
        toggle.IsOn = true;
        Assert.Equal(1f, check.StateTint.A);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesIntoWhatIsDrawnAndMasksClip()
    {
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Widget<Image>(canvas, "Panel", 100, 100, 100, 100);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.GameObject.AddComponent<RectMask2D>();
        var child = UiFixture.Widget<Image>(panel, "Child", 50, 50, 100, 100);
        child.Color = new Color(1, 1, 1, 0.5f);

        var list = UiFrame.For(canvas)!;

        // The first four vertices are the panel's own quad. The child's alpha is its colour's 0.5
        // times the group's 0.5, so 0.25.
        Assert.All(list.Vertices.ToArray().Skip(4), v => Assert.Equal(0.25f, v.Color.A, 4));
        var clip = list.Commands[^1].Clip;
        Assert.Equal(new Rect(100, 100, 100, 100), clip);
        UiModule.Current.Layout();
        // The child covers 150 to 250 on both axes and the mask ends at 200. So (190, 190) hits
        // it, while (210, 210) is inside the child but masked off.
        Assert.Same(child.GameObject, UiModule.Current.Raycast(new Vector2(190, 190)).GameObject);
        Assert.False(UiModule.Current.Raycast(new Vector2(210, 210)).IsValid);
    }

    [Fact]
    public void AVerticalLayoutGroupStacksItsChildrenFromTheTop()
    {
        var canvas = UiFixture.Canvas();
        var column = UiFixture.Rect(canvas, "Column", 0, 0, 200, 300);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.Padding = new RectOffset(5, 5, 5, 5);
        // With this on, the spare height would be shared between the children and B would not sit
        // directly below A.
        layout.ChildForceExpandHeight = false;
        var a = UiFixture.Rect(column, "A", 0, 0, 50, 40);
        var b = UiFixture.Rect(column, "B", 0, 0, 50, 60);
        UiModule.Current.Layout();
        // Measured down from the top edge at 300: A's bottom is 300 - 5 - 40 = 255, and B's is 255
        // - 10 - 60 = 185.
        Assert.Equal(new Rect(5, 300 - 5 - 40, 50, 40), a.ScreenRect);
        Assert.Equal(new Rect(5, 300 - 5 - 40 - 10 - 60, 50, 60), b.ScreenRect);
    }

    [Fact]
    public void AGridLayoutGroupFillsRowsOfCells()
    {
        var canvas = UiFixture.Canvas();
        var grid = UiFixture.Rect(canvas, "Grid", 0, 0, 230, 300);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        // The 1 × 1 size is there to be replaced by CellSize.
        var cells = Enumerable.Range(0, 3).Select(i => UiFixture.Rect(grid, $"C{i}", 0, 0, 1, 1)).ToArray();
        UiModule.Current.Layout();
        Assert.Equal(new Rect(0, 250, 100, 50), cells[0].ScreenRect);
        Assert.Equal(new Rect(110, 250, 100, 50), cells[1].ScreenRect);
        // Two cells need 100 + 10 + 100 = 210 of the 230 units and a third would need 320, so it
        // starts a new row at 250 - 10 - 50 = 190.
        Assert.Equal(new Rect(0, 190, 100, 50), cells[2].ScreenRect);
    }
}
