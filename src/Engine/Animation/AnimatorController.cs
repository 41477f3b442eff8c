namespace Beltworks.Engine;

/// <summary>A named state of a controller: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    public AnimationClip Clip { get; set; }
    /// <summary>Base playback speed of the state.</summary>
    public float Speed { get; set; } = 1;
    /// <summary>A float parameter that multiplies <see cref="Speed"/>; null takes the controller's.</summary>
    public string? SpeedParameter { get; set; }
    /// <summary>A state entered when a non-looping clip ends; null stays on the last frame.</summary>
    public string? NextState { get; set; }

    public AnimatorState(string name, AnimationClip clip) { Name = name; Clip = clip; }
    public override string ToString() => $"AnimatorState({Name})";
}

/// <summary>Named states, each playing one clip, plus the float parameters the states read. Shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, float> parameters = new();

    public string Name { get; set; }
    /// <summary>The state an animator enters when it starts or is shown again; the first added unless set.</summary>
    public string? DefaultState { get; set; }
    /// <summary>A float parameter that multiplies the speed of every state without its own (null: none).</summary>
    public string? SpeedParameter { get; set; }

    public AnimatorController(string name = "controller") { Name = name; }

    public IReadOnlyList<AnimatorState> States => states;
    /// <summary>Declared parameters and their starting values.</summary>
    public IReadOnlyDictionary<string, float> Parameters => parameters;

    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1, string? speedParameter = null)
    {
        var s = new AnimatorState(name, clip) { Speed = speed, SpeedParameter = speedParameter };
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) { states[i] = s; return s; }
        states.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorController AddParameter(string name, float defaultValue = 0)
    {
        parameters[name] = defaultValue;
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Every distinct clip of the states.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in states) if (!list.Contains(s.Clip)) list.Add(s.Clip);
            return list.ToArray();
        }
    }
}
