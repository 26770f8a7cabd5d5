using System.Numerics;
using Engine.UI;

namespace Engine.Headless;

/// <summary>Pointer input "at a UI element" for headless tests: at the centre of its rectangle on screen.</summary>
public static class HeadlessUiExtensions
{
    /// <summary>The window point at the centre of the element, laid out now.</summary>
    public static Vector2 ScreenCenterOf(this HeadlessHost host, GameObject element)
    {
        var rt = element.GetComponent<RectTransform>()
                 ?? throw new ArgumentException($"'{element.name}' is not a UI object", nameof(element));
        var r = rt.GetScreenRect();
        if (r.width <= 0 || r.height <= 0)
            throw new InvalidOperationException($"'{element.name}' is not on screen (inactive, outside a canvas or empty)");
        return r.center;
    }

    public static Vector2 ScreenCenterOf(this HeadlessHost host, Component element) => host.ScreenCenterOf(element.gameObject);

    /// <summary>Presses a pointer on the element; the press is delivered by the next step.</summary>
    public static void PressOn(this HeadlessHost host, GameObject element, int pointerId = 0) =>
        host.PointerDown(host.ScreenCenterOf(element), pointerId);

    public static void PressOn(this HeadlessHost host, Component element, int pointerId = 0) => host.PressOn(element.gameObject, pointerId);

    /// <summary>Releases a pointer over the element; the release is delivered by the next step.</summary>
    public static void ReleaseOn(this HeadlessHost host, GameObject element, int pointerId = 0) =>
        host.PointerUp(host.ScreenCenterOf(element), pointerId);

    public static void ReleaseOn(this HeadlessHost host, Component element, int pointerId = 0) => host.ReleaseOn(element.gameObject, pointerId);

    /// <summary>Press, a frame, release, a frame: a full click on the element.</summary>
    public static void ClickOn(this HeadlessHost host, GameObject element, int pointerId = 0) =>
        host.ClickAt(host.ScreenCenterOf(element), pointerId);

    public static void ClickOn(this HeadlessHost host, Component element, int pointerId = 0) => host.ClickOn(element.gameObject, pointerId);

    /// <summary>Puts the mouse over a window point (for hover states); null takes it out of the window.</summary>
    public static void MoveMouse(this HeadlessHost host, Vector2? screenPoint)
    {
        host.Input.MousePresent = screenPoint is not null;
        if (screenPoint is { } p)
        {
            host.Input.MousePosition = p;
            foreach (var id in host.Input.HeldPointers.Keys)
                if (id == 0)
                {
                    host.Input.PointerMove(0, p);
                    break;
                }
        }
    }
}
