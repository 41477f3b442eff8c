using Beltworks.Engine;

namespace CommonWorkFlow;

/// <summary>A native object: instance methods called by name with text arguments, answering text (or nothing).</summary>
public interface INativeObject
{
    string? Call(string method, params string[] args);
}

/// <summary>The native bridge class: its static methods are called by name; "aa" takes the current activity and returns the bridge object.</summary>
public interface INativeBridgeClass
{
    /// <summary>The class's qualified name.</summary>
    string Name { get; }
    INativeObject? CallStatic(string method, INativeObject? activity);
}

/// <summary>
/// Where the game meets the platform's native layer: the bridge class, the application's current
/// activity and the name of the object the native side sends its messages to. On the desktop the
/// layer is <see cref="DesktopNativeHost"/>; nothing here knows which layer stands behind it.
/// </summary>
public static class NativeLayer
{
    sealed class NativeLayerState
    {
        public INativeBridgeClass? _bridgeClass;
        public INativeObject? _currentActivity;
    }

    static NativeLayerState S => PerContext<NativeLayerState>.Get();

    /// <summary>Qualified name of the native bridge class.</summary>
    public const string BridgeClassName = "com.beltworks.platform.AdBridge";
    /// <summary>The object that receives the native side's messages.</summary>
    public const string ReceiverObjectName = "SDKManager";
    /// <summary>The receiver's entry for one JSON message.</summary>
    public const string ReceiveMethod = "ReceiveMessage";

    public static INativeBridgeClass? BridgeClass { get => S._bridgeClass; private set => S._bridgeClass = value; }
    public static INativeObject? CurrentActivity { get => S._currentActivity; private set => S._currentActivity = value; }

    public static bool IsInstalled => BridgeClass != null;

    public static void Install(INativeBridgeClass bridgeClass, INativeObject? activity)
    {
        BridgeClass = bridgeClass;
        CurrentActivity = activity;
    }

    public static void Uninstall()
    {
        BridgeClass = null;
        CurrentActivity = null;
    }

    /// <summary>Calls the bridge class's static "aa" with the current activity; null (logged) when there is no layer or it fails.</summary>
    public static INativeObject? GetBridge()
    {
        var cls = BridgeClass;
        if (cls == null)
        {
            Log.Warn("native layer: no bridge class " + BridgeClassName);
            return null;
        }
        try { return cls.CallStatic("aa", CurrentActivity); }
        catch (Exception e)
        {
            Log.Error($"native layer: {cls.Name}.aa failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/>; failures are logged and give null.</summary>
    public static string? Call(INativeObject? target, string method, params string[] args)
    {
        if (target == null) return null;
        string? answer;
        try { answer = target.Call(method, args); }
        catch (Exception e)
        {
            Log.Error($"native layer: {method} failed: {e.Message}");
            answer = null;
        }
        // the native side's answer comes from outside the world: a replay gives the recorded one
        return Outside.Answer(answer);
    }

    /// <summary>Calls a method of the current activity.</summary>
    public static string? CallActivity(string method, params string[] args)
    {
        if (CurrentActivity == null)
        {
            Log.Warn($"native layer: no activity for {method}");
            return null;
        }
        return Call(CurrentActivity, method, args);
    }
}
