using Engine;

namespace StarHop.Services;

/// <summary>The four things a player can bind keys to.</summary>
public enum GameAction { Left, Right, Jump, Pause }

/// <summary>
/// Which keyboard keys do what in play: two keys per action, the second one optional. A key belongs to at most
/// one action; Escape, Enter, F11 and F12 are kept for the menus and the window and cannot be bound.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;
    public static readonly GameAction[] Actions = { GameAction.Left, GameAction.Right, GameAction.Jump, GameAction.Pause };

    private readonly Key[,] _keys = new Key[Actions.Length, Slots];

    public KeyBindings() => ResetToDefaults();

    public static KeyBindings Defaults() => new();

    public Key Get(GameAction action, int slot) => _keys[(int)action, slot];

    /// <summary>Every key of an action, the unset second slot left out.</summary>
    public int KeysOf(GameAction action, Span<Key> into)
    {
        int n = 0;
        for (int s = 0; s < Slots; s++)
            if (_keys[(int)action, s] != Key.None) into[n++] = _keys[(int)action, s];
        return n;
    }

    public void ResetToDefaults()
    {
        Put(GameAction.Left, Key.A, Key.Left);
        Put(GameAction.Right, Key.D, Key.Right);
        Put(GameAction.Jump, Key.Space, Key.Up);
        Put(GameAction.Pause, Key.P, Key.None);
    }

    private void Put(GameAction action, Key first, Key second)
    {
        _keys[(int)action, 0] = first;
        _keys[(int)action, 1] = second;
    }

    /// <summary>Keys the game keeps for itself: the back key, the confirm key and the window's own keys.</summary>
    public static bool IsReserved(Key key) => key is Key.Escape or Key.Enter or Key.F11 or Key.F12;

    /// <summary>The action and slot that hold <paramref name="key"/>, or null.</summary>
    public (GameAction Action, int Slot)? Owner(Key key)
    {
        if (key == Key.None) return null;
        foreach (var action in Actions)
            for (int s = 0; s < Slots; s++)
                if (_keys[(int)action, s] == key) return (action, s);
        return null;
    }

    public enum BindResult { Bound, Swapped, Unchanged, Refused }

    /// <summary>
    /// Binds <paramref name="key"/> to a slot. A key another slot holds moves here and that slot takes the key this
    /// slot had (a swap), so no key is ever lost or doubled; a reserved key is refused and nothing changes.
    /// </summary>
    public BindResult Bind(GameAction action, int slot, Key key, out (GameAction Action, int Slot)? swappedWith)
    {
        swappedWith = null;
        if (key == Key.None || key == Key.Count || IsReserved(key)) return BindResult.Refused;
        var current = _keys[(int)action, slot];
        if (current == key) return BindResult.Unchanged;
        var owner = Owner(key);
        _keys[(int)action, slot] = key;
        if (owner is not { } o) return BindResult.Bound;
        // The first key of an action is the one the window lists first; a swap must not leave it empty.
        if (current == Key.None && o.Slot == 0 && _keys[(int)o.Action, 1] is var other && other != Key.None)
        {
            _keys[(int)o.Action, 0] = other;
            _keys[(int)o.Action, 1] = Key.None;
        }
        else _keys[(int)o.Action, o.Slot] = current;
        swappedWith = o;
        return BindResult.Swapped;
    }

    /// <summary>"A,Left": the stored form of an action's keys.</summary>
    public string Format(GameAction action)
    {
        var first = _keys[(int)action, 0];
        var second = _keys[(int)action, 1];
        return second == Key.None ? first.ToString() : first + "," + second;
    }

    /// <summary>
    /// Reads one action's keys from their stored form. Names must be the engine's own key names; numbers, unknown
    /// names, reserved keys, more than two keys or none at all make it invalid.
    /// </summary>
    public static bool TryParse(string text, out Key first, out Key second)
    {
        first = second = Key.None;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length is < 1 or > Slots) return false;
        if (!TryKey(parts[0], out first)) return false;
        return parts.Length == 1 || (TryKey(parts[1], out second) && second != first);
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        // Enum.TryParse also takes "7" or "-1"; only a name is a key.
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        if (!Enum.TryParse(name, ignoreCase: false, out key)) return false;
        return key is not (Key.None or Key.Count) && Enum.IsDefined(key) && !IsReserved(key);
    }

    /// <summary>Bindings from every action's keys in action order, or null when a key is given twice.</summary>
    public static KeyBindings? From(IReadOnlyList<(Key First, Key Second)> keys)
    {
        var bindings = new KeyBindings();
        var seen = new HashSet<Key>();
        for (int a = 0; a < Actions.Length; a++)
        {
            var (first, second) = keys[a];
            if (first == Key.None || !seen.Add(first) || (second != Key.None && !seen.Add(second))) return null;
            bindings.Put(Actions[a], first, second);
        }
        return bindings;
    }

    public void CopyFrom(KeyBindings other) => Array.Copy(other._keys, _keys, _keys.Length);

    public bool SameAs(KeyBindings other)
    {
        for (int a = 0; a < Actions.Length; a++)
            for (int s = 0; s < Slots; s++)
                if (_keys[a, s] != other._keys[a, s]) return false;
        return true;
    }
}
