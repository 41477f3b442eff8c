using Beltworks.Engine;
using Game.Core;

namespace Game.Factory;

/// <summary>
/// What a production line asks of the panel under its belts (the upgrade tracks or the lock marker).
/// The panels themselves live above the factory; a line only knows this face of them.
/// </summary>
public abstract class LinePanel : Component
{
    /// <summary>The line has (re)read its record; <paramref name="info"/> is null for a line not yet revealed.</summary>
    public abstract void initUI(EngineInfo? info, int openLv, Engine line);

    /// <summary>Shows the record as it is now.</summary>
    public abstract void updateUI();

    /// <summary>The line started running: the panel starts refreshing itself.</summary>
    public abstract void autoUpdate();
}
