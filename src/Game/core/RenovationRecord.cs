namespace Game.Core;

/// <summary>
/// The saved part of the renovation (the side file beside the archive): how many renovations were done,
/// the blueprints on hand and earned in all, the workshop's item levels, and whether a renovation's
/// reset of the factory still has to reach the archive. Kept by the archive manager across scene
/// changes; the game state's <see cref="Renovation"/> owns and changes it.
/// </summary>
public sealed class RenovationRecord
{
    public int renovations;
    public long blueprints;
    /// <summary>Blueprints received from renovations in all.</summary>
    public long earned;
    /// <summary>
    /// Set while a renovation is written: the side file goes first with this flag, then the reset
    /// archive, then the side file without it. A start that finds it set finishes the reset.
    /// </summary>
    public bool resetPending;
    readonly Dictionary<string, int> levels = new();

    /// <summary>The blueprints of the last renovation, until the screen of the new run has celebrated them (not saved).</summary>
    public long? celebration;

    /// <summary>
    /// Game seconds the super acceleration still had to run when the renovation opened the scene again,
    /// until the new scene's event panel runs them on (not saved).
    /// </summary>
    public float? superSecondsLeft;

    public int levelOf(string id) => levels.TryGetValue(id, out var lv) ? lv : 0;

    public void setLevel(string id, int level)
    {
        if (level <= 0) levels.Remove(id);
        else levels[id] = level;
    }

    /// <summary>Whether there is anything to keep: a player who never renovated has no side file.</summary>
    public bool hasProgress => renovations > 0 || blueprints > 0 || earned > 0 || levels.Count > 0 || resetPending;

    public RenovationRecord copy()
    {
        var c = new RenovationRecord { renovations = renovations, blueprints = blueprints, earned = earned, resetPending = resetPending };
        foreach (var (k, v) in levels) c.levels[k] = v;
        return c;
    }
}
