namespace Beltworks.Engine;

/// <summary>
/// The answers the world gets from outside itself while it runs: the native layer's replies, the
/// clipboard's text. Each passes through <see cref="Answer"/>, so a recording keeps it and a replay gives
/// back the recorded one in its place (the call itself still runs, for what it does).
/// </summary>
public static class Outside
{
    /// <summary>What stands between the world and the outside: a recorder or a replay.</summary>
    public interface IPassage
    {
        /// <summary>The answer the world is to get for <paramref name="live"/>, the one the outside gave now.</summary>
        string? Pass(string? live);
    }

    sealed class OutsideState { public IPassage? tape; }

    static OutsideState S => PerContext<OutsideState>.Get();

    /// <summary>The recorder or replay in place, or null (the answer passes as it is).</summary>
    public static IPassage? Passage { get => S.tape; set => S.tape = value; }

    /// <summary>The answer to hand on: <paramref name="live"/>, or in a replay the recorded one.</summary>
    public static string? Answer(string? live) => S.tape is { } tape ? tape.Pass(live) : live;
}
