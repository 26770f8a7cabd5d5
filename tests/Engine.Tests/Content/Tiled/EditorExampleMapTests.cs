using System.Diagnostics;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Engine.Content.Tiled;

namespace Engine.Tests.Content.Tiled;

/// <summary>
/// The orthogonal example maps that the editor ships, saved as JSON by the editor itself, load: a designer's own
/// maps are stored the same ways. They are read where the package installs them and exported into a scratch
/// copy of that folder; nothing of them enters the repository.
/// </summary>
public sealed partial class EditorExampleMapTests
{
    private const string Examples = "/usr/share/doc/tiled/examples";

    [GeneratedRegex("<map [^>]*orientation=\"([a-z]+)\"")]
    private static partial Regex Orientation();

    [SkippableFact]
    public void Every_orthogonal_example_map_of_the_editor_loads()
    {
        bool required = Environment.GetEnvironmentVariable("CI") == "true";
        string? tiled = WindowTesting.XvfbDisplay.FindOnPath("tiled");
        if (!required)
            Skip.If(tiled is null || !Directory.Exists(Examples), "the map editor (Debian's tiled) is not installed");
        Assert.True(tiled is not null && Directory.Exists(Examples), "CI installs the map editor for this test");

        string scratch = Directory.CreateTempSubdirectory("starhop-tiled-examples-").FullName;
        try
        {
            CopyTree(Examples, scratch);
            var loaded = new List<string>();
            foreach (string source in Directory.EnumerateFiles(scratch, "*.tmx*", SearchOption.AllDirectories))
            {
                if (!source.EndsWith(".tmx")) continue;
                if (Orientation().Match(File.ReadAllText(source)).Groups[1].Value != "orthogonal") continue;
                string target = Path.ChangeExtension(source, ".tmj");
                Export(tiled!, source, target);
                try
                {
                    TiledMap map = TiledMapLoader.Load(target, scratch);
                    Assert.NotEmpty(map.AllLayers);
                    loaded.Add(Path.GetRelativePath(scratch, target));
                }
                catch (MapFormatException e) when (e.Message.Contains("leaves the content folder"))
                {
                    // Refused only for an image that lies outside the examples folder.
                }
            }
            // desert, perspective_walls, sewers, orthogonal-outside, the island and the automapping rules at least.
            Assert.True(loaded.Count >= 10, "loaded only: " + string.Join(", ", loaded));
            Assert.Contains("desert.tmj", loaded);
            Assert.Contains("orthogonal-outside.tmj", loaded);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static void Export(string tiled, string source, string target)
    {
        var start = new ProcessStartInfo(tiled)
        {
            ArgumentList = { "--export-map", "--embed-tilesets", "--detach-templates", "json", source, target },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["QT_QPA_PLATFORM"] = "offscreen";
        start.Environment["XDG_RUNTIME_DIR"] = Path.GetTempPath();
        using Process process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), $"the editor did not finish exporting {source}");
        Assert.True(process.ExitCode == 0 && File.Exists(target), $"the editor could not export {source}: {errors}");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // The package stores its larger documentation files gzipped; the editor reads them as it wrote them.
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            if (!file.EndsWith(".gz"))
            {
                File.Copy(file, target);
                continue;
            }
            using FileStream packed = File.OpenRead(file);
            using var unpacked = new GZipStream(packed, CompressionMode.Decompress);
            using FileStream output = File.Create(target[..^3]);
            unpacked.CopyTo(output);
        }
    }
}
