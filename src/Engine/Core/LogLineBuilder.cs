using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Builds an interpolated log line into a buffer reused by its thread, so that a line with numbers and names in it
/// costs no garbage unless the log keeps its lines in memory. Values are formatted with the invariant culture, as
/// every diagnostic line is.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineBuilder
{
    [ThreadStatic] private static char[]? t_buffer;
    private char[] _buffer;
    private int _length;

    public LogLineBuilder(int literalLength, int formattedCount)
    {
        _buffer = t_buffer ?? new char[Math.Max(256, literalLength + formattedCount * 16)];
        // Taken while in use: a value whose formatting logs a line of its own gets a buffer of its own.
        t_buffer = null;
        _length = 0;
    }

    internal readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    /// <summary>Hands the buffer back to the thread for the next line.</summary>
    internal void Release()
    {
        t_buffer = _buffer;
        _length = 0;
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(string? value) => AppendFormatted((value ?? "").AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Reserve(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    public void AppendFormatted(bool value) => AppendFormatted(value ? "True" : "False");

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // The type tests fold away for value types, so numbers format straight into the buffer without boxing.
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
                Reserve(_buffer.Length);
            _length += written;
            return;
        }
        AppendFormatted(value is IFormattable f ? f.ToString(format, CultureInfo.InvariantCulture) : value?.ToString());
    }

    private void Reserve(int more)
    {
        if (_length + more <= _buffer.Length) return;
        var bigger = new char[Math.Max(_buffer.Length * 2, _length + more)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
    }
}
