using Beltworks.Engine;

namespace Game.Factory;

/// <summary>
/// One belt drive of a line: animates its moving parts every frame, passes its velocity to the parts
/// and to the items on its belt, and (on the input drive) owns the material machine. Every list walk
/// goes from the last element to the first.
/// </summary>
public class BeltEngine : Component
{
    public float velocity = -0.5f;
    public List<Mechanism> mechanisms = new();
    public MaterialMachine? materialMachine;
    public List<Mechanism> itemMachines = new();
    public bool isRun;
    public float oriVelocity;
    public Tween? accelerateTweener;
    public bool isAccelerate;

    protected override void OnCloned(Component original)
    {
        // the lists were copied with references remapped into the new tree; items are never shared
        itemMachines = new List<Mechanism>();
        accelerateTweener = null;
        updateVelocityAction = null;
        backToRestAction = null;
    }

    public void play()
    {
        isRun = true;
        materialMachine?.play();
        for (int i = itemMachines.Count - 1; i >= 0; i--) itemMachines[i].play();
    }

    protected override void Update()
    {
        if (!isRun) return;
        for (int i = mechanisms.Count - 1; i >= 0; i--) mechanisms[i].Drive();
    }

    public void updateVelocity(float v)
    {
        velocity = v;
        for (int i = itemMachines.Count - 1; i >= 0; i--) itemMachines[i].setVelocity(v);
        for (int i = mechanisms.Count - 1; i >= 0; i--) mechanisms[i].setVelocity(v);
    }

    public void updateOffset()
    {
        for (int i = mechanisms.Count - 1; i >= 0; i--) mechanisms[i].setOffset();
    }

    public void changeState(int state)
    {
        for (int i = mechanisms.Count - 1; i >= 0; i--) mechanisms[i].changeState(state);
    }

    public void updateMaterialSpeed(int speed)
    {
        if (materialMachine != null) materialMachine.createCountMinute = speed;
    }

    public void addItemMechanism(Mechanism mc) => itemMachines.Add(mc);

    public void addItemMechanism(Mechanism mc, float v)
    {
        mc.powVelocity(v);
        itemMachines.Add(mc);
    }

    public void removeMechanism(Mechanism mc) => itemMachines.Remove(mc);

    public void setOriVelocity(float v) => oriVelocity = v;

    /// <summary>Drag acceleration: the belt runs at the resting velocity minus deltaX; the release eases back over 1 s.</summary>
    public void accelerateSpeed(bool accelerate, float deltaX)
    {
        if (accelerate)
        {
            if (accelerateTweener is { } running)
            {
                accelerateTweener = null;
                running.Kill(true);
            }
            if (!isAccelerate)
            {
                oriVelocity = velocity;
                isAccelerate = true;
            }
            updateVelocity(oriVelocity - deltaX);
            return;
        }

        isAccelerate = false;
        float from = velocity;
        accelerateTweener = Tween.Value(from, oriVelocity, 1f, updateVelocityAction ??= updateVelocity)
            .OnComplete(backToRestAction ??= backToRest);
        velocity = oriVelocity;
        if (deltaX == -1f) materialMachine?.createItem();
    }

    Action<float>? updateVelocityAction;
    Action? backToRestAction;

    void backToRest()
    {
        accelerateTweener = null;
        updateVelocity(oriVelocity);
    }
}
