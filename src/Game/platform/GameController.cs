using Beltworks.Engine;
using Game.Core;

namespace Game.Platform;

/// <summary>
/// Fixes the display's frame pacing when created (60 frames per second, no vertical sync) and counts
/// logic frames while it lives, ticking its <see cref="LogicScheduler"/> once per frame.
/// </summary>
public class GameController : Component
{
    public static GameController? _instance { get => Single<GameController>.Value; set => Single<GameController>.Value = value; }

    public LogicScheduler mLogicScheduler;
    /// <summary>Frames run so far.</summary>
    public int mLogicLoopIndex;

    public int logicLoopIndex => mLogicLoopIndex;

    public GameController()
    {
        mLogicScheduler = new LogicScheduler(() => mLogicLoopIndex);
    }

    protected override void Awake()
    {
        _instance = this;
        Time.TargetFrameRate = TimeHelper.GameIndex;
        Time.VSyncCount = 0;
    }

    protected override void OnCloned(Component original)
    {
        mLogicLoopIndex = 0;
        mLogicScheduler = new LogicScheduler(() => mLogicLoopIndex);
    }

    protected override void Update()
    {
        mLogicScheduler.OnLoginLoop(mLogicLoopIndex);
        mLogicLoopIndex++;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
