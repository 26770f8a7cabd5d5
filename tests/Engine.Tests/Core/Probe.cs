using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives to a journal shared by the test that runs it.</summary>
internal class Probe : Behaviour
{
    private static readonly AsyncLocal<List<string>?> s_journal = new();

    // One journal per test flow: test classes run side by side.
    public static List<string> Journal => s_journal.Value ??= new();
    public string Label = "?";
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;

    protected internal override void Awake() { Journal.Add($"Awake {Label}"); OnAwake?.Invoke(this); }
    protected internal override void Start() { Journal.Add($"Start {Label}"); OnStart?.Invoke(this); }
    protected internal override void Update() { Journal.Add($"Update {Label}"); OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => Journal.Add($"FixedUpdate {Label}");
    protected internal override void OnDestroy() => Journal.Add($"OnDestroy {Label}");

    public static Probe Make(string label, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(label, parent);
        if (!active) go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        return p;
    }
}
