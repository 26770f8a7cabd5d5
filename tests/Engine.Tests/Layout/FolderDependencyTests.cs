/*
 * Guards the layering of the engine's source folders and tests the scan that does the guarding.
 * One test runs FolderScan over the real source tree and fails with a list of forbidden references
 * and misplaced namespaces. The others write small source files into a temporary folder and check
 * what the scan reports for them. The written code is only read as text and never compiled, so it
 * may name types that do not exist.
 */
namespace Engine.Tests.Layout;

public sealed class FolderDependencyTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests from sharing a folder. The folder appears only with the first
    /// Write, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _fixture = Path.Combine(Path.GetTempPath(), "engine-folders-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_fixture)) Directory.Delete(_fixture, recursive: true);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the one that holds the solution file. It throws
    /// when there is none, as a scan of a missing folder would find no faults and pass.
    /// </summary>
    private static string EngineRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "StarHop.slnx"))) return Path.Combine(dir.FullName, "src", "Engine");
        throw new InvalidOperationException($"no folder above {AppContext.BaseDirectory} holds StarHop.slnx");
    }

    [Fact]
    public void Engine_folders_name_only_the_folders_below_them()
    {
        var root = EngineRoot();
        var wrong = FolderScan.References(root).Where(r => !FolderScan.Allowed(r.From, r.To))
            .Select(r => $"{r.From} -> {r.To} ({r.Where})").ToList();
        Assert.True(wrong.Count == 0, "edges outside Core <- middle <- hosts:\n" + string.Join("\n", wrong));
        var misplaced = FolderScan.MisplacedNamespaces(root);
        Assert.True(misplaced.Count == 0, "namespaces that do not follow their folder:\n" + string.Join("\n", misplaced));
    }

    private void Write(string folder, string name, string text)
    {
        Directory.CreateDirectory(Path.Combine(_fixture, folder));
        File.WriteAllText(Path.Combine(_fixture, folder, name), text);
    }

    // A host type and an input type for the scan to know by name.
    private void WriteBase()
    {
        Write("Desktop", "Host.cs", "namespace Engine.Desktop;\npublic sealed class DesktopHost { }\n");
        Write("Input", "Device.cs", "namespace Engine;\npublic interface IInputDevice { }\n");
        Write("Rendering", "Sprite.cs", "namespace Engine.Rendering;\npublic sealed class Sprite { }\n");
    }

    /// <summary>
    /// The null cases must stay silent: a comment line is skipped, "Physics2D." is not the
    /// qualified name "Physics.", and Input is found by the types it declares, so the bare word in
    /// a string does not count. The last case shows that a host may name middle folders.
    /// </summary>
    [Theory]
    [InlineData("UI", "using Engine.Rendering;\nnamespace Engine.UI;\nclass A { }", "UI -> Rendering")]
    [InlineData("Physics", "namespace Engine.Physics;\nclass A { Rendering.Sprite? s; }", "Physics -> Rendering")]
    [InlineData("Core", "namespace Engine;\nclass A { Engine.Physics.Body? b; }", "Core -> Physics")]
    [InlineData("Core", "namespace Engine;\nclass A { IInputDevice? d; }", "Core -> Input")]
    [InlineData("Audio", "namespace Engine.Audio;\nclass A { DesktopHost? h; }", "Audio -> Desktop")]
    [InlineData("Headless", "using Engine.Desktop;\nnamespace Engine.Headless;\nclass A { }", "Headless -> Desktop")]
    [InlineData("UI", "namespace Engine.UI;\n// drawn like a Rendering.Sprite\nclass A { }", null)]
    [InlineData("UI", "namespace Engine.UI;\nclass A { string s = \"Input\"; int x = Physics2D.Count; }", null)]
    [InlineData("Desktop", "using Engine.UI;\nusing Engine.Rendering;\nnamespace Engine.Desktop;\nclass A { IInputDevice? d; }", null)]
    public void The_scan_finds_each_kind_of_reference_to_a_folder_above(string folder, string code, string? expectedWrong)
    {
        // Has to be written too, because the scan learns the names DesktopHost and IInputDevice
        // from their declarations.
        WriteBase();
        Write(folder, "Probe.cs", code);
        var wrong = FolderScan.References(_fixture).Where(r => !FolderScan.Allowed(r.From, r.To))
            .Select(r => $"{r.From} -> {r.To}").ToList();
        if (expectedWrong is null) Assert.Empty(wrong);
        else Assert.Equal(new[] { expectedWrong }, wrong);
    }

    /// <summary>
    /// StorageTools only begins like Storage, and without a dot after the folder name it is
    /// reported; Content.Tiled is a true child and passes. Input and Core share the plain Engine
    /// namespace.
    /// </summary>
    [Theory]
    [InlineData("UI", "namespace Engine;", true)]
    [InlineData("Rendering", "namespace Engine.UI;", true)]
    [InlineData("Storage", "namespace Engine.StorageTools;", true)]
    [InlineData("Content", "namespace Engine.Content.Tiled;", false)]
    [InlineData("Input", "namespace Engine;", false)]
    [InlineData("Core", "namespace Engine;", false)]
    public void A_file_outside_its_folders_namespace_is_reported(string folder, string namespaceLine, bool reported)
    {
        Write(folder, "Probe.cs", namespaceLine + "\nclass A { }\n");
        Assert.Equal(reported, FolderScan.MisplacedNamespaces(_fixture).Count == 1);
    }
}
