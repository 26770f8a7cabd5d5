namespace Engine.Rendering;

/// <summary>
/// Picks a clip from an animator's parameters: states are tried in the order added and the first whose
/// conditions all hold plays. A state without conditions always holds, so the last one added usually has none.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();

    public IReadOnlyList<AnimatorState> states => _states;

    public AnimatorController AddState(string name, AnimationClip clip, params AnimatorCondition[] conditions)
    {
        _states.Add(new AnimatorState(name, clip, conditions));
        return this;
    }

    /// <summary>The first state whose conditions hold, or null when none does.</summary>
    internal AnimatorState? Pick(Animator animator)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Holds(animator)) return _states[i];
        return null;
    }
}

public sealed class AnimatorState
{
    private readonly AnimatorCondition[] _conditions;

    internal AnimatorState(string name, AnimationClip clip, AnimatorCondition[] conditions)
    {
        this.name = name;
        this.clip = clip;
        _conditions = conditions;
    }

    public string name { get; }
    public AnimationClip clip { get; }

    internal bool Holds(Animator a)
    {
        for (int i = 0; i < _conditions.Length; i++)
            if (!_conditions[i].Holds(a)) return false;
        return true;
    }
}

/// <summary>A test of one animator parameter.</summary>
public readonly struct AnimatorCondition
{
    private enum Kind : byte { Greater, Less, True, False }

    private readonly Kind _kind;
    private readonly float _threshold;

    private AnimatorCondition(string parameter, Kind kind, float threshold)
    {
        this.parameter = parameter;
        _kind = kind;
        _threshold = threshold;
    }

    public string parameter { get; }

    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, Kind.Greater, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, Kind.Less, threshold);
    public static AnimatorCondition IsTrue(string parameter) => new(parameter, Kind.True, 0);
    public static AnimatorCondition IsFalse(string parameter) => new(parameter, Kind.False, 0);

    internal bool Holds(Animator a) => _kind switch
    {
        Kind.Greater => a.GetFloat(parameter) > _threshold,
        Kind.Less => a.GetFloat(parameter) < _threshold,
        Kind.True => a.GetBool(parameter),
        _ => !a.GetBool(parameter),
    };

    public override string ToString() => _kind switch
    {
        Kind.Greater => $"{parameter} > {_threshold}",
        Kind.Less => $"{parameter} < {_threshold}",
        Kind.True => parameter,
        _ => "!" + parameter,
    };
}
