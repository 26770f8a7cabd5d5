/*
 * Gives UI tests a running headless engine and short helpers to fill it. The constructor starts
 * the host, installing the UI while the runtime is configured, and then creates the one canvas on
 * which elements land by default. ButtonAt builds on ImageAt, which builds on Element, so all
 * three share the same lower-left placement. Recorder logs pointer events for later assertions,
 * and FontFiles finds the real font for tests that ask for one. Disposing the fixture disposes the
 * host.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with one canvas; a 1920×1080 window unless told otherwise, so pixels equal units.</summary>
public class UiFixture : IDisposable
{
    public UiFixture(float width = 1920, float height = 1080, string? font = null)
    {
        // The content folder is searched for only when a font is requested, so tests without text
        // do not depend on it.
        Host = new HeadlessHost(new HeadlessOptions
        {
            ScreenSize = new Vector2(width, height),
            ContentRoot = font is null ? null : FontFiles.ContentRoot,
            Configure = r => UiSetup.Install(r, font),
        });
        Canvas = RectTransform.Create("Canvas").gameObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiModule Ui => UiModule.For(Host.Runtime);

    /// <summary>A UI object at a fixed rectangle of its parent, given from the parent's lower-left corner.</summary>
    public static RectTransform Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        // Zero anchors the element's own lower-left corner to the parent's, so (x, y) is the
        // distance between the two.
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public Image ImageAt(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Element(name, parent ?? Canvas.transform, x, y, w, h).gameObject.AddComponent<Image>();

    public Button ButtonAt(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        // The image comes first because it is the surface the pointer hits; the Button on the same
        // object then handles the event.
        var image = ImageAt(name, x, y, w, h, parent);
        return image.gameObject.AddComponent<Button>();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the events a handler component receives.</summary>
public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Entries read like "left down 7": object name, event, pointer id, in order of arrival.
    /// </summary>
    public readonly List<string> Events = new();
    public int Downs, Ups, Clicks;

    public void OnPointerDown(PointerEventData e) { Downs++; Events.Add($"{name} down {e.pointerId}"); }
    public void OnPointerUp(PointerEventData e) { Ups++; Events.Add($"{name} up {e.pointerId}"); }
    public void OnPointerClick(PointerEventData e) { Clicks++; Events.Add($"{name} click {e.pointerId}"); }
}

internal static class FontFiles
{
    /// <summary>The game's packaged content folder, found from the test binaries upwards.</summary>
    public static string ContentRoot
    {
        get
        {
            // Climbs one folder at a time until the root, where Parent becomes null and the loop
            // ends in the exception.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "StarHop", "Content");
                // Fonts must exist inside, but its parent is returned, since FontPath already
                // begins with "Fonts/".
                if (Directory.Exists(Path.Combine(candidate, "Fonts"))) return candidate;
            }
            throw new DirectoryNotFoundException("src/StarHop/Content/Fonts not found above the test binaries");
        }
    }

    public const string FontPath = "Fonts/StarHopSans";
}
