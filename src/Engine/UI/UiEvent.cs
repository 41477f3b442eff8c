/*
 * Keeps callbacks in the order they were added and runs them one after another on the caller's
 * thread, in one version without an argument and one that passes a value.
 */
namespace Beltworks.Engine;

/// <summary>A list of callbacks; a failing listener is logged and the others still run.</summary>
public sealed class UiEvent
{
    internal readonly List<Action> listeners;
    public UiEvent() : this(new List<Action>()) { }
    /// <summary>
    /// The list is kept, not copied, so changes made through the caller's reference show up here
    /// too.
    /// </summary>
    internal UiEvent(List<Action> store) => listeners = store;

    public void AddListener(Action a) { if (a != null) listeners.Add(a); }
    /// <summary>
    /// Removes the first equal delegate: after adding the same callback twice, one call leaves one.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); CodeFaults.Seen("UI listener", e); }
        }
    }
}

/// <summary>A list of callbacks taking one value.</summary>
public sealed class UiEvent<T>
{
    internal readonly List<Action<T>> listeners;
    public UiEvent() : this(new List<Action<T>>()) { }
    internal UiEvent(List<Action<T>> store) => listeners = store;

    public void AddListener(Action<T> a) { if (a != null) listeners.Add(a); }
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        // Indexing with a fresh Count lets a listener add another mid-call, which then runs in
        // this same pass; foreach would throw.
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Error($"UI listener failed: {e}"); CodeFaults.Seen("UI listener", e); }
        }
    }
}
