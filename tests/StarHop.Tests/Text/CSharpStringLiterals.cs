using System.Globalization;
using System.Text;

namespace StarHop.Tests.Text;

/// <summary>
/// Pulls the text of every string literal out of C# source, with escapes decoded.
/// Comments, character literals and preprocessor lines are skipped; the code inside
/// interpolation holes is scanned again, so strings nested in a hole are found too.
/// It is a lexer, not a parser: good enough for source that compiles.
/// </summary>
internal static class CSharpStringLiterals
{
    public static List<string> Extract(string source)
    {
        var literals = new List<string>();
        int i = 0;
        ScanCode(source, ref i, literals, insideHole: false);
        return literals;
    }

    // Returns at the end of the source, or inside a hole at the '}' that closes it
    // (left unconsumed for the caller).
    private static void ScanCode(string s, ref int i, List<string> literals, bool insideHole)
    {
        int depth = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && At(s, i + 1) == '/')
            {
                SkipToLineEnd(s, ref i);
            }
            else if (c == '/' && At(s, i + 1) == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? s.Length : end + 2;
            }
            else if (c == '#' && AtLineStart(s, i))
            {
                SkipToLineEnd(s, ref i);
            }
            else if (c == '\'')
            {
                SkipCharLiteral(s, ref i);
            }
            else if (c == '"' || ((c == '$' || c == '@') && StartsString(s, i)))
            {
                ReadString(s, ref i, literals);
            }
            else if (c == '{')
            {
                depth++;
                i++;
            }
            else if (c == '}')
            {
                if (insideHole && depth == 0)
                {
                    return;
                }
                depth--;
                i++;
            }
            else
            {
                i++;
            }
        }
    }

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static bool AtLineStart(string s, int i)
    {
        for (int j = i - 1; j >= 0 && s[j] != '\n'; j--)
        {
            if (!char.IsWhiteSpace(s[j]))
            {
                return false;
            }
        }
        return true;
    }

    private static void SkipToLineEnd(string s, ref int i)
    {
        int end = s.IndexOf('\n', i);
        i = end < 0 ? s.Length : end + 1;
    }

    private static void SkipCharLiteral(string s, ref int i)
    {
        i++;
        while (i < s.Length && s[i] != '\'' && s[i] != '\n')
        {
            i += s[i] == '\\' ? 2 : 1;
        }
        i++;
    }

    private static bool StartsString(string s, int i)
    {
        int j = i;
        while (j < s.Length && (s[j] == '$' || s[j] == '@'))
        {
            j++;
        }
        return j < s.Length && s[j] == '"';
    }

    private static void ReadString(string s, ref int i, List<string> literals)
    {
        int dollars = 0;
        bool verbatim = false;
        for (; s[i] != '"'; i++)
        {
            if (s[i] == '$')
            {
                dollars++;
            }
            else
            {
                verbatim = true;
            }
        }
        int quotes = 0;
        while (At(s, i + quotes) == '"')
        {
            quotes++;
        }

        var text = new StringBuilder();
        if (!verbatim && quotes >= 3)
        {
            i += quotes;
            ReadRawBody(s, ref i, quotes, dollars, text, literals);
        }
        else
        {
            i++;
            ReadQuotedBody(s, ref i, verbatim, dollars > 0, text, literals);
        }
        literals.Add(text.ToString());
    }

    private static void ReadRawBody(string s, ref int i, int quotes, int dollars, StringBuilder text, List<string> literals)
    {
        string close = new('"', quotes);
        while (i < s.Length)
        {
            if (string.CompareOrdinal(s, i, close, 0, quotes) == 0)
            {
                i += quotes;
                return;
            }
            if (dollars > 0 && s[i] == '{')
            {
                int run = 0;
                while (At(s, i + run) == '{')
                {
                    run++;
                }
                if (run >= dollars)
                {
                    // The last `dollars` braces open the hole; any before them are text.
                    text.Append('{', run - dollars);
                    i += run;
                    ScanHole(s, ref i, dollars, literals);
                    continue;
                }
                text.Append('{', run);
                i += run;
                continue;
            }
            text.Append(s[i]);
            i++;
        }
    }

    private static void ReadQuotedBody(string s, ref int i, bool verbatim, bool interpolated, StringBuilder text, List<string> literals)
    {
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '"')
            {
                if (verbatim && At(s, i + 1) == '"')
                {
                    text.Append('"');
                    i += 2;
                    continue;
                }
                i++;
                return;
            }
            if (!verbatim && c == '\n')
            {
                return;
            }
            if (interpolated && (c == '{' || c == '}'))
            {
                if (At(s, i + 1) == c)
                {
                    text.Append(c);
                    i += 2;
                    continue;
                }
                i++;
                if (c == '{')
                {
                    ScanHole(s, ref i, 1, literals);
                }
                continue;
            }
            if (!verbatim && c == '\\')
            {
                ReadEscape(s, ref i, text);
                continue;
            }
            text.Append(c);
            i++;
        }
    }

    private static void ScanHole(string s, ref int i, int closingBraces, List<string> literals)
    {
        ScanCode(s, ref i, literals, insideHole: true);
        for (int n = 0; n < closingBraces && At(s, i) == '}'; n++)
        {
            i++;
        }
    }

    private static void ReadEscape(string s, ref int i, StringBuilder text)
    {
        char kind = At(s, i + 1);
        i += 2;
        switch (kind)
        {
            case 'u':
                AppendCodePoint(text, ReadHex(s, ref i, 4, 4));
                return;
            case 'U':
                AppendCodePoint(text, ReadHex(s, ref i, 8, 8));
                return;
            case 'x':
                AppendCodePoint(text, ReadHex(s, ref i, 1, 4));
                return;
            case 'n': text.Append('\n'); return;
            case 'r': text.Append('\r'); return;
            case 't': text.Append('\t'); return;
            case '0': text.Append('\0'); return;
            case 'a': text.Append('\a'); return;
            case 'b': text.Append('\b'); return;
            case 'f': text.Append('\f'); return;
            case 'v': text.Append('\v'); return;
            case 'e': text.Append('\u001b'); return;
            default: text.Append(kind); return;
        }
    }

    private static int ReadHex(string s, ref int i, int min, int max)
    {
        int length = 0;
        while (length < max && Uri.IsHexDigit(At(s, i + length)))
        {
            length++;
        }
        if (length < min)
        {
            return -1;
        }
        int value = int.Parse(s.AsSpan(i, length), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        i += length;
        return value;
    }

    private static void AppendCodePoint(StringBuilder text, int value)
    {
        if (value < 0)
        {
            return;
        }
        if (value <= 0xFFFF)
        {
            // A lone surrogate half stays as it is; pairs written as two \u escapes join up.
            text.Append((char)value);
        }
        else if (value <= 0x10FFFF)
        {
            text.Append(char.ConvertFromUtf32(value));
        }
    }
}
