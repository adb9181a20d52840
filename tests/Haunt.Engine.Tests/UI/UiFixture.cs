using System.Numerics;

namespace Haunt.Engine.Tests.UI;

/// <summary>Builds small canvases in code for the user-interface tests.</summary>
internal static class UiFixture
{
    public static Canvas MakeCanvas(GameWorld world, string name = "Canvas", int sortingOrder = 0, bool scaled = true)
    {
        var go = world.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        if (scaled) go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A child with a fixed-size rectangle centred on a canvas point (canvas units, y up from the bottom-left).</summary>
    public static RectTransform MakeRect(GameWorld world, Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = world.CreateObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    public static Button MakeButton(GameWorld world, Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = MakeRect(world, parent, name, centre, size);
        rt.GameObject.AddComponent<Image>();
        return rt.GameObject.AddComponent<Button>();
    }
}

/// <summary>Stands in for the joystick: writes down what the game side of the pointer receives.</summary>
internal sealed class GamePointerProbe : IGamePointerHandler
{
    public readonly List<string> calls = new();

    public void OnGamePointerDown(PointerEventData e) => calls.Add($"down {e.Position.X},{e.Position.Y}");
    public void OnGamePointerDrag(PointerEventData e) => calls.Add($"drag {e.Position.X},{e.Position.Y}");
    public void OnGamePointerUp(PointerEventData e) => calls.Add("up");
    public void OnInputFrame(InputState input) { }
}
