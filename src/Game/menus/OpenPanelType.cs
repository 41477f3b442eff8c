namespace Game.Menus;

/// <summary>How <see cref="WindowSwitch"/> treats the panel that was showing when another opens.</summary>
public enum OpenPanelType
{
    /// <summary>The old panel is hidden and kept on the stack, so closing returns to it.</summary>
    Open_Mul = 0,
    /// <summary>As <see cref="Open_Mul"/>, then the stack is cleared (down to "BuildFuncPanel").</summary>
    Open_Single = 1,
    /// <summary>Nothing is pushed or hidden.</summary>
    Open_Single_WithFunction = 2,
    /// <summary>The old panel stays visible and is kept on the stack.</summary>
    Open_NotDisable = 3,
}
