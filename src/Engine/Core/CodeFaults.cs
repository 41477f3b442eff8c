namespace Beltworks.Engine;

/// <summary>
/// Code that threw and was carried on past: a component's callback, a routine or delayed call, a UI or
/// tween listener, an engine system, a scene or template builder, and the game's own places that log a
/// failed callback and go on. Each such place logs the fault as before and tells <see cref="Seen"/>; the
/// test host's strict mode watches it, so a fault fails the test that ran it instead of only leaving a
/// log line. A file, a device or a damaged input failing is not a code fault and is not told here.
/// </summary>
public static class CodeFaults
{
    sealed class CodeFaultsState
    {
        public Action<string, Exception>? watcher;
    }

    static CodeFaultsState S => PerContext<CodeFaultsState>.Get();

    static Action<string, Exception>? watcher { get => S.watcher; set => S.watcher = value; }

    /// <summary>Tells the watcher (if any) that <paramref name="e"/> was thrown at <paramref name="where"/> and carried on past.</summary>
    public static void Seen(string where, Exception e) => watcher?.Invoke(where, e);

    internal static void Watch(Action<string, Exception>? w) => watcher = w;

    internal static bool IsWatchedBy(Action<string, Exception> w) => watcher == w;
}

/// <summary>One fault that <see cref="CodeFaults"/> was told of.</summary>
public sealed record CodeFault(string Where, Exception Error)
{
    public override string ToString() => $"{Where}: {Error}";
}

/// <summary>Thrown by the strict test host when code threw inside a frame and the test did not expect it.</summary>
public sealed class CodeFaultException : Exception
{
    public IReadOnlyList<CodeFault> Faults { get; }

    public CodeFaultException(IReadOnlyList<CodeFault> faults)
        : base(Describe(faults), faults.Count > 0 ? faults[0].Error : null) => Faults = faults;

    static string Describe(IReadOnlyList<CodeFault> faults) =>
        $"{faults.Count} exception(s) thrown and carried on past (HeadlessHost.Expecting or Strict = false where a test means it):\n"
        + string.Join("\n", faults.Select(f => f.ToString()));
}
