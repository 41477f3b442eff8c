using System.Text.Json;
using System.Text.Json.Nodes;
using Beltworks.Engine;

namespace CommonWorkFlow;

/// <summary>
/// The dispatcher between the game and the native layer: calls bridge methods by name, and hands each
/// JSON message the native side sends to <see cref="ReceiveMessage"/> to the handler registered under
/// the message's "function" text.
/// </summary>
/// <remarks>
/// The native side is outside the game, so its messages are taken as untrusted text: anything that is
/// not a JSON object of a sane size, or whose "function" is not a text, is logged and dropped, and a
/// failing handler is logged. Nothing a message holds can throw out of <see cref="ReceiveMessage"/>.
/// </remarks>
public class AndroidSDKMsgHandler : Component
{
    /// <summary>Longest message taken, in characters; the real ones are under a hundred.</summary>
    public const int MaxMessageLength = 16 * 1024;
    const int MaxDepth = 8;
    const int LoggedTextLength = 512;

    static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = MaxDepth, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public Dictionary<string, Action<JsonObject>?> _funcCollection = new();

    /// <summary>Messages dropped as unreadable since start (diagnostics).</summary>
    public int droppedCount;

    protected override void OnCloned(Component original)
    {
        _funcCollection = new Dictionary<string, Action<JsonObject>?>(_funcCollection);
    }

    /// <summary>Registers <paramref name="handler"/> under <paramref name="name"/>; a taken name or a missing handler is refused.</summary>
    public bool DeployReceiveFunc(string name, Action<JsonObject>? handler)
    {
        if (_funcCollection.ContainsKey(name))
        {
            Log.Error("-------------------  " + name + "  配置方法已存在 -------------------");
            return false;
        }
        if (handler == null)
        {
            Log.Error("-------------------  " + name + "  配置方法的回调不能为空 -------------------");
            return false;
        }
        _funcCollection.Add(name, handler);
        return true;
    }

    /// <summary>Calls <paramref name="name"/> on a freshly obtained bridge object.</summary>
    public string? DeployFunc(string name, params string[] args) => InvokeSDKFunc(name, args);

    /// <summary>Calls <paramref name="name"/> on a freshly obtained bridge object, then registers <paramref name="handler"/> under that name.</summary>
    public string? DeployFunc(string name, Action<JsonObject>? handler, params string[] args)
    {
        var answer = InvokeSDKFunc(name, args);
        DeployReceiveFunc(name, handler);
        return answer;
    }

    /// <summary>Calls <paramref name="name"/> on a freshly obtained bridge object.</summary>
    public string? InvokeSDKFunc(string name, params string[] args) =>
        NativeLayer.Call(NativeLayer.GetBridge(), name, args);

    /// <summary>One message from the native side: parse, find the handler by "function", run it.</summary>
    public void ReceiveMessage(string json)
    {
        try { Dispatch(json); }
        catch (Exception e)
        {
            // Dispatch guards each step; this is the last line for anything unforeseen.
            droppedCount++;
            Log.Error($"native message dropped: {e.GetType().Name}: {e.Message}");
            CodeFaults.Seen("native message", e);
        }
    }

    void Dispatch(string? json)
    {
        if (json == null)
        {
            Drop("no text");
            return;
        }
        if (json.Length > MaxMessageLength)
        {
            Drop($"{json.Length} characters (longest taken {MaxMessageLength})");
            return;
        }

        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: ParseOptions);
            // Builds the key map now, so a repeated key is refused here and not inside a handler.
            if (node is JsonObject o) _ = o.Count;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Drop($"not JSON ({e.Message}): {Shorten(json)}");
            return;
        }
        if (node is not JsonObject message)
        {
            Drop($"not a JSON object: {Shorten(json)}");
            return;
        }

        string? name;
        var function = message["function"];
        if (function == null)
            name = "";
        else if (function is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            name = ReadText(v);
        else
        {
            Drop($"\"function\" is not a text: {Shorten(json)}");
            return;
        }
        if (name == null)
        {
            // a lone surrogate escape ("\ud800") parses, but reading it as a string throws
            Drop($"\"function\" is not a readable text: {Shorten(json)}");
            return;
        }

        if (!_funcCollection.TryGetValue(name, out var handler))
        {
            Log.Error("-------------------  没有配置 该方法的回调  " + Shorten(json) + " Funcname " + name + " _funcCollection " + _funcCollection.Count + " -------------------");
            return;
        }
        if (handler == null)
        {
            Log.Error("-------------------  该方法的回调 丢失 -------------------");
            return;
        }
        try { handler(message); }
        catch (Exception e)
        {
            Log.Error($"native message handler \"{name}\" failed: {e}");
            CodeFaults.Seen($"native message handler \"{name}\"", e);
        }
    }

    static string? ReadText(JsonValue v)
    {
        try { return v.GetValue<string>(); }
        catch (InvalidOperationException) { return null; }
    }

    void Drop(string why)
    {
        droppedCount++;
        Log.Warn("native message dropped: " + why);
    }

    /// <summary>
    /// Reads the integer <paramref name="key"/> of a message: a missing key (or null) reads as 0 and is
    /// fine; anything other than a whole number in the 32-bit range is refused.
    /// </summary>
    public static bool TryReadInt(JsonObject message, string key, out int value)
    {
        value = 0;
        if (!message.TryGetPropertyValue(key, out var node) || node == null) return true;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue<int>(out value)) return true;
        if (v.TryGetValue<JsonElement>(out var e) && e.TryGetInt32(out value)) return true;
        value = 0;
        return false;
    }

    /// <summary>The text as it came, or its start when it is long (so one message cannot flood the log).</summary>
    static string Shorten(string text) =>
        text.Length <= LoggedTextLength ? text : text[..LoggedTextLength] + $"…({text.Length} characters)";
}
