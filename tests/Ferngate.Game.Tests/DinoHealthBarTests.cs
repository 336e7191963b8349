using System.Numerics;
using Ferngate.Engine;

namespace Ferngate.Game.Tests;

/// <summary>The bar over a dinosaur's head: one small size on screen near and far, and nothing a pointer or shot can hit.</summary>
public sealed class DinoHealthBarTests : GameTest
{
    [Theory]
    [InlineData(2f)]
    [InlineData(40f)]
    public void The_bar_keeps_a_small_fixed_size_on_screen(float distance)
    {
        var view = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var head = new GameObject("HUD");
        head.Transform.Position = new Vector3(0.3f, 0.5f, distance);
        head.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f); // a big dinosaur's scale
        var barObject = new GameObject("Bar");
        barObject.Transform.SetParent(head.Transform, false);
        var bar = barObject.AddComponent<DinoHealthBar>();
        bar.width = 1f;
        bar.Value = 40f;
        Runtime.Step(2);

        float Pixels(float x) => view.WorldToScreenPoint(barObject.Transform.TransformPoint(new Vector3(x, 0f, 0f))).X;
        var wide = Pixels(0.5f) - Pixels(-0.5f);
        Assert.InRange(wide, 0.065f * Screen.Height, 0.075f * Screen.Height);
        Assert.Empty(barObject.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Null(barObject.GetComponentInParent<Ferngate.Engine.UI.RectTransform>());
    }
}
