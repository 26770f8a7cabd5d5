using System.Globalization;

namespace SoundGen;

/// <summary>One note of a part: when it starts and how long it is held, in steps of the piece's grid.</summary>
public readonly record struct NoteEvent(int Step, int Length, int Midi)
{
    public double Frequency => Pitch.Frequency(Midi);
}

public static class Pitch
{
    public static double Frequency(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>"C4" is middle C (MIDI 60); sharps as "F#5", flats as "Bb4".</summary>
    public static int Midi(string name)
    {
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note name: {name}"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }
}

/// <summary>
/// Writes parts as text: "A4:2 C5:2 -:2" is A4 for two steps, C5 for two, a two-step rest.
/// </summary>
public static class Score
{
    public static List<NoteEvent> Parse(string text, int startStep = 0)
    {
        var notes = new List<NoteEvent>();
        int step = startStep;
        foreach (string token in Tokens(text))
        {
            int colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"note without length: {token}");
            int length = int.Parse(token.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            string name = token[..colon];
            if (name != "-") notes.Add(new NoteEvent(step, length, Pitch.Midi(name)));
            step += length;
        }
        return notes;
    }

    private static string[] Tokens(string text)
        => text.Split((char[])[' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Number of steps a part spans, rests included; used to check that every bar adds up.</summary>
    public static int Span(string text)
    {
        int steps = 0;
        foreach (string token in Tokens(text))
            steps += int.Parse(token.AsSpan(token.IndexOf(':') + 1), CultureInfo.InvariantCulture);
        return steps;
    }
}

/// <summary>A chord as MIDI notes, root first.</summary>
public readonly record struct Chord(int Root, int[] Intervals)
{
    public static Chord Of(string symbol, int rootOctave = 3)
    {
        // "Am", "F", "D7", "Bb", "E7", "Em"
        int len = symbol.Length > 1 && (symbol[1] == '#' || symbol[1] == 'b') ? 2 : 1;
        string root = symbol[..len];
        string quality = symbol[len..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            _ => throw new FormatException($"unknown chord: {symbol}"),
        };
        return new Chord(Pitch.Midi(root + rootOctave.ToString(CultureInfo.InvariantCulture)), intervals);
    }

    public int Note(int index)
    {
        int octave = Math.DivRem(index, Intervals.Length, out int degree);
        return Root + Intervals[degree] + 12 * octave;
    }
}
