using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Desktop;
using Engine.UI;
using Engine.UiDemo;

// Modes:
//   --screenshot PATH [--frames N]   script the pointers so the buttons show normal, hovered, pressed and
//                                    disabled, save frame N and print the bytes allocated per frame
//   --wait-click                     print where the first button is, report jump keys, and quit on a real
//                                    click on that button
var runtime = DesktopHost.CreateRuntime(new RuntimeOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"), LogFileName = null });
var options = DesktopHostOptions.FromArguments(args, new DesktopHostOptions { Title = "UI", Width = 1280, Height = 720, ScreenshotFrame = 240 });
var host = new DesktopHost(runtime, options);
DesktopUi.Install(host, "Fonts/StarHopSans");
DesktopAudio.Install(runtime);
var input = DesktopInput.Install(host);
runtime.Input.Map.BindButton("Jump", new ButtonBinding(new[] { Key.Space, Key.W, Key.Up }, new[] { PadButton.A }));
Console.WriteLine($"keys by position: {input.KeysByPosition}");

var screen = UiDemoScreen.Build();
for (int i = 0; i < screen.Buttons.Length; i++)
{
    var name = screen.Buttons[i].name;
    screen.Buttons[i].onClick.AddListener(() => Console.WriteLine($"clicked {name}"));
}

bool waitClick = args.Contains("--wait-click");
var reporter = new GameObject("Reporter").AddComponent<ReadyReporter>();
reporter.Screen = screen;
if (!waitClick)
{
    host.AddInputDevice(new ScriptedPointers(screen));
    var meter = new GameObject("Meter").AddComponent<AllocationMeter>();
    meter.From = options.ScreenshotFrame - 120;
    meter.To = options.ScreenshotFrame - 20;
}
else screen.Buttons[0].onClick.AddListener(() => runtime.RequestQuit());

int code = host.Run();
Console.WriteLine($"exit {code}");
return code;

/// <summary>Holds a touch on the third button and puts the mouse over the second, after the devices were read.</summary>
internal sealed class ScriptedPointers : IInputDevice
{
    private readonly UiDemoScreen _screen;
    private int _frame;

    public ScriptedPointers(UiDemoScreen screen) => _screen = screen;

    public void Poll(InputState state)
    {
        _frame++;
        var hovered = Center(_screen.Buttons[1]);
        state.MousePresent = true;
        state.MousePosition = hovered;
        var pressed = Center(_screen.Buttons[2]);
        if (_frame == 10) state.PointerPress(105, pressed);
        // A full tap on the first button, so the click path runs in the window too.
        var first = Center(_screen.Buttons[0]);
        if (_frame == 20) state.PointerPress(106, first);
        if (_frame == 22) state.PointerRelease(106, first);
    }

    private Vector2 Center(Component c)
    {
        var r = c.GetComponent<RectTransform>()!;
        var screenRect = r.canvas is null ? default : r.canvas.ToScreen(r.rect);
        return screenRect.center;
    }
}

/// <summary>
/// Prints, once laid out, where the pieces are in the window ("rect NAME x y w h") and "ready X Y" with the centre
/// of the first button, for the test to look at and click; and "jump" for every jump key.
/// </summary>
internal sealed class ReadyReporter : Behaviour
{
    public UiDemoScreen? Screen;
    private int _frames;

    protected override void Update()
    {
        if (Input.GetButtonDown("Jump")) Console.WriteLine("jump");
        if (++_frames != 30 || Screen is null) return;
        foreach (var b in Screen.Buttons) Report(b.rectTransform);
        Report(Screen.Slider.rectTransform);
        Report(Screen.Title.rectTransform);
        Report(Screen.Message.rectTransform);
        Report(Screen.Panel);
        var first = Screen.Buttons[0].rectTransform.GetScreenRect();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ready {first.center.X:0} {first.center.Y:0}"));
    }

    private static void Report(RectTransform rt)
    {
        var r = rt.GetScreenRect();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rect {rt.name} {r.x:0} {r.y:0} {r.width:0} {r.height:0}"));
    }
}

/// <summary>Bytes allocated on the main thread from frame <see cref="From"/> to <see cref="To"/>, drawing included.</summary>
internal sealed class AllocationMeter : Behaviour
{
    public int From, To;
    private int _frame;
    private long _start;

    protected override void Update()
    {
        _frame++;
        if (_frame == From) _start = GC.GetAllocatedBytesForCurrentThread();
        if (_frame == To && To > From)
        {
            long per = (GC.GetAllocatedBytesForCurrentThread() - _start) / (To - From);
            Console.WriteLine($"bytes per frame: {per}");
        }
    }
}
