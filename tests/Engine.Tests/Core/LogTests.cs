using System.Globalization;
using System.Text.RegularExpressions;

namespace Engine.Tests.Core;

/// <summary>Interpolated log lines built in the reused buffer read exactly as the plain strings did.</summary>
public class LogTests
{
    private sealed class Chatty
    {
        public override string ToString()
        {
            // Formatting this value logs a line of its own while the outer line is being built.
            Log.Info($"inner {42}");
            return "chatty";
        }
    }

    [Fact]
    public void An_interpolated_line_reads_as_the_string_would_with_invariant_numbers_and_any_length()
    {
        // Lines of its own: tests side by side clear and fill the process-wide lines.
        Log.BeginScope();
        var previous = CultureInfo.CurrentCulture;
        // A culture with a decimal comma: diagnostic lines must not follow it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var token = Guid.NewGuid().ToString("N");
            float y = -1.25f, third = 1f / 3f;
            Log.Info($"玩家中心点Y: {y}, deltaY: {third}, 是否踩踏: {true} {token}");
            Log.Warning($"{1234567} {1e-7f} {false} {(string?)null}|{token}");
            var wide = new string('宽', 5000);
            Log.Error($"{wide}{7}{token}");
            Log.Info($"outer {new Chatty()} {token}");

            Assert.True(Log.Contains(LogLevel.Info, "玩家中心点Y: -1.25, deltaY: " + third.ToString(CultureInfo.InvariantCulture) + ", 是否踩踏: True " + token));
            Assert.True(Log.Contains(LogLevel.Warning, "1234567 1E-07 False |" + token));
            Assert.True(Log.Contains(LogLevel.Error, wide + "7" + token));
            Assert.True(Log.Contains(LogLevel.Info, "outer chatty " + token));
            Assert.True(Log.Contains(LogLevel.Info, "inner 42"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_file_gets_each_line_after_a_timestamp_and_its_level()
    {
        Log.BeginScope();
        var path = Path.Combine(Path.GetTempPath(), "log-test-" + Guid.NewGuid().ToString("N") + ".txt");
        var token = Guid.NewGuid().ToString("N");
        Log.OpenFile(path);
        try
        {
            Log.Info($"coins {5} {token}");
            Log.Error("plain " + token);
        }
        finally
        {
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(path);
        File.Delete(path);
        Assert.Contains(lines, l => Regex.IsMatch(l, $@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} \[info\] coins 5 {token}$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, $@"^\d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{{3}} \[error\] plain {token}$"));
    }
}
