/*
 * Checks how canvases scale, how RectTransforms are placed and how a screen point finds an
 * element. UiFixture makes the canvases and widgets; UiModule.Current.Layout then computes scale
 * factors and rectangles, and the tests read them or call Raycast. Layout has to run after a
 * change to the screen size and before the positions it affects are read. One test steps whole
 * frames instead, to count what the first layout of a panel allocates.
 */
using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

public sealed class UiCanvasTests : EngineTest
{
    [Fact]
    public void APanelFirstShownInPlayIsLaidOutWithoutGarbage()
    {
        // Collected first, so that no collection between the warm-up and the measure drops what the runtime cached.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var hud = UiFixture.Canvas();
        UiFixture.Widget<Image>(hud, "Health", 10, 10, 100, 20);
        var panel = UiFixture.Canvas(sortingOrder: 5);
        panel.GameObject.Name = "Panel";
        for (var i = 0; i < 40; i++)
        {
            UiFixture.Widget<Image>(panel, "Line " + i, 10, 10 + (i * 12), 300, 10);
        }
        // Hidden before any frame has run, so that its first layout falls inside the measured
        // span.
        panel.GameObject.SetActive(false);
        // Another panel shown and hidden first takes what the process makes once, whichever test came before.
        var other = UiFixture.Canvas(sortingOrder: 6);
        UiFixture.Widget<Image>(other, "Other", 10, 10, 300, 10);
        Runtime.Step(2);
        other.GameObject.SetActive(false);
        Runtime.Step(3);

        panel.GameObject.SetActive(true);
        // Read after the activation, so the count covers the two frames that lay the panel out and
        // not the SetActive call itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Frames are in sorting order, and the hidden canvas of order 6 is not among them.
        Assert.Equal(["Canvas", "Panel"], UiModule.Current.Frames.Select(f => f.Canvas.GameObject.Name));
        Assert.Equal(40, UiModule.Current.Frames[1].Nodes.Count);
    }

    /// <summary>
    /// With a reference of 800 by 600, a 1600 by 600 screen has ratios of 2 for width and 1 for
    /// height. A match of 0 takes the width and 1 the height; 0.5 averages their logarithms, 2^0.5
    /// = 1.41421, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 0f, 1f)]
    [InlineData(1600, 1200, 0f, 2f)]
    [InlineData(1600, 600, 0f, 2f)]
    [InlineData(1600, 600, 1f, 1f)]
    [InlineData(1600, 600, 0.5f, 1.41421f)]
    public void TheScalerMatchesWidthOrHeightOnALogScale(int w, int h, float match, float expected)
    {
        var canvas = UiFixture.Canvas(w, h, new Vector2(800, 600), match);
        UiModule.Current.Layout();
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The canvas is measured in its own units, so its size times the scale factor gives the
        // screen size again.
        Assert.Equal(w / canvas.ScaleFactor, canvas.RectTransform.Size.X, 2);
        Assert.Equal(h / canvas.ScaleFactor, canvas.RectTransform.Size.Y, 2);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1600, 1200)]
    public void AnchoredElementsFollowTheScreenCornerAndStretch(int w, int h)
    {
        var canvas = UiFixture.Canvas(w, h, new Vector2(800, 600));
        var scale = w / 800f;
        // A 100-unit square 50 units in from the top-right corner.
        var corner = new GameObject("Corner").AddComponent<RectTransform>();
        corner.Transform.SetParent(canvas.Transform, false);
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.SizeDelta = new Vector2(100, 100);
        corner.AnchoredPosition = new Vector2(-50, -50);
        // A bar along the bottom with 10-unit margins, 20 high.
        var bar = new GameObject("Bar").AddComponent<RectTransform>();
        bar.Transform.SetParent(canvas.Transform, false);
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = Vector2.Zero;
        bar.OffsetMin = new Vector2(10, 0);
        bar.OffsetMax = new Vector2(-10, 20);
        UiModule.Current.Layout();

        // The anchored position places the square's centre, so its far edges touch the screen's.
        // At 1600 by 1200 the scale is 2 and the rectangle is (1400, 1000, 200, 200).
        AssertRect(new Rect(w - 100 * scale, h - 100 * scale, 100 * scale, 100 * scale), corner.ScreenRect);
        AssertRect(new Rect(10 * scale, 0, w - 20 * scale, 20 * scale), bar.ScreenRect);
    }

    /// <summary>
    /// The position can be written from either side. A move through the Transform must show in
    /// AnchoredPosition at once, without a layout, and a resize must keep that offset and move the
    /// Transform.
    /// </summary>
    [Fact]
    public void TheTransformAndTheAnchoredPositionStayInStepThroughMovesAndResizes()
    {
        var canvas = UiFixture.Canvas(800, 600);
        var rt = new GameObject("Panel").AddComponent<RectTransform>();
        rt.Transform.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-60, -60);
        UiModule.Current.Layout();
        Assert.Equal(new Vector3(740, 540, 0), rt.Transform.Position);

        rt.Transform.Position += new Vector3(10, 0, 0);
        Assert.Equal(new Vector2(-50, -60), rt.AnchoredPosition);

        Screen.Width = 1000;
        UiModule.Current.Layout();
        Assert.Equal(new Vector2(-50, -60), rt.AnchoredPosition);
        // The anchor is the top-right corner, so X becomes 1000 - 50 = 950 while Y keeps 540.
        Assert.Equal(new Vector3(950, 540, 0), rt.Transform.Position);
    }

    [Fact]
    public void ARotatedAndScaledElementIsHitWhereItIsDrawn()
    {
        var canvas = UiFixture.Canvas(800, 600);
        var image = UiFixture.Widget<Image>(canvas, "Arrow", 300, 200, 200, 20);
        image.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        image.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        UiModule.Current.Layout();
        // Turned a quarter, the long side stands upright about the centre (400, 210).
        Assert.True(UiModule.Current.Raycast(new Vector2(400, 290)).IsValid);
        Assert.False(UiModule.Current.Raycast(new Vector2(480, 210)).IsValid);
    }

    /// <summary>
    /// Compares to two decimals, as scaled edges carry float rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
