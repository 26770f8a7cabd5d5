namespace Engine.Physics;

/// <summary>
/// A set of physics layers as a 32-bit mask (bit i = layer i). Layer names map to indices through one table: the
/// engine names only "Default" and "Ignore Raycast"; a game names its own layers with <see cref="DefineLayer"/>.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly object s_lock = new();
    private static readonly string?[] s_names = new string?[LayerCount];

    static LayerMask()
    {
        s_names[0] = "Default";
        s_names[2] = "Ignore Raycast";
    }

    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Names layer <paramref name="index"/>; a name may belong to one layer only (naming it again is fine).</summary>
    public static void DefineLayer(int index, string name)
    {
        if ((uint)index >= LayerCount) throw new ArgumentOutOfRangeException(nameof(index), "layer must be 0..31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            for (int i = 0; i < LayerCount; i++)
                if (i != index && s_names[i] == name)
                    throw new ArgumentException($"layer name '{name}' already names layer {i}", nameof(name));
            s_names[index] = name;
        }
    }

    /// <summary>The index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (s_lock)
        {
            for (int i = 0; i < LayerCount; i++)
                if (s_names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or the empty string for an unnamed one.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) return "";
        lock (s_lock) return s_names[layer] ?? "";
    }

    /// <summary>The mask of the named layers; names that are no layer add nothing, so unknown names give 0.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public bool Contains(int layer) => (uint)layer < LayerCount && (value & (1 << layer)) != 0;

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);
    public override int GetHashCode() => value;
    public override string ToString() => $"LayerMask(0x{value:x8})";
}
