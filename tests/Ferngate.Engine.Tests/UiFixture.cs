/*
 * Builds the canvases and elements that UI tests work on, and plays mouse input into them.
 * Building starts with a canvas, which also sets the global screen size, and elements are then
 * parented under it or under each other. The input helpers only feed mouse state, and the engine
 * sees it when Runtime.Step advances a frame.
 */
using System.Numerics;
using Ferngate.Engine.UI;

namespace Ferngate.Engine.Tests;

/// <summary>Small canvases for UI tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(int width = 800, int height = 600, Vector2? reference = null, float match = 0f, int sortingOrder = 0)
    {
        Screen.Width = width;
        Screen.Height = height;
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Without a reference size no scaler is added.
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        return canvas;
    }

    /// <summary>An element anchored at the parent's bottom-left corner, its pivot at its own bottom-left.</summary>
    public static RectTransform Rect(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>
    /// A T that is not a Graphic, such as Slider or Toggle, gets an Image beside it unless a
    /// graphic is already there. For a Graphic such as Label that step is skipped.
    /// </summary>
    public static T Widget<T>(Component parent, string name, float x, float y, float w, float h) where T : Component, new()
    {
        var rt = Rect(parent, name, x, y, w, h);
        if (!typeof(Graphic).IsAssignableFrom(typeof(T)) && rt.GetComponent<Graphic>() is null)
        {
            rt.GameObject.AddComponent<Image>();
        }
        // The lookup comes first so that a component already on the object is returned, not added
        // twice.
        return rt.GetComponent<T>() ?? rt.GameObject.AddComponent<T>();
    }

    public static void MouseAt(float x, float y) => InputFeed.SetMousePosition(new Vector2(x, y));

    /// <summary>A press and release at a point, a frame each, after a frame that moves the mouse there.</summary>
    public static void Click(float x, float y)
    {
        MouseAt(x, y);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, true);
        Runtime.Step(1);
        InputFeed.SetMouseButton(0, false);
        Runtime.Step(1);
    }
}
