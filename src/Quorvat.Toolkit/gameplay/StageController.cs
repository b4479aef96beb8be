using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// One step of a progression: active from <see cref="Init"/> until its finish conditions hold,
/// tested every frame or, with <see cref="StageFinishedTrigger"/>, each time that trigger fires.
/// </summary>
public class StageController : Component
{
    public enum StateEnum
    {
        Inactive = 0,
        Active = 1,
        Finished = 2,
    }

    public string Id = "";

    /// <summary>When set, finishing is tested only when it publishes a triggered incident.</summary>
    public Trigger? StageFinishedTrigger;

    public Condition[] FinishConditions = Array.Empty<Condition>();

    /// <summary>Held for the designer.</summary>
    public bool NeverFinish;

    public StateEnum State = StateEnum.Inactive;
    public EventAction OnActivated = new();
    public EventAction OnFinished = new();
    public PromiseAction ActivatedPromise = new();
    public PromiseAction FinishedPromise = new();

    private int _activatedFrame = -1;

    protected override void Awake()
    {
        State = StateEnum.Inactive;
        Condition.WarnEmptyEntries(FinishConditions, this, nameof(FinishConditions));
    }

    protected override void Start()
    {
        if (StageFinishedTrigger != null) StageFinishedTrigger.OnTriggered.Add(HandleFinishTrigger);
    }

    protected override void Update()
    {
        // A stage finishes in a frame after the one it became active in, even if its set started it
        // from another stage's frame step earlier in this frame.
        if (State != StateEnum.Active || StageFinishedTrigger != null || _activatedFrame == GameTime.FrameCount) return;
        if (Condition.AllFulfilled(FinishConditions)) FinishStage();
    }

    protected override void OnDestroy() => StageFinishedTrigger?.OnTriggered.Remove(HandleFinishTrigger);

    private void HandleFinishTrigger()
    {
        if (State == StateEnum.Active && Condition.AllFulfilled(FinishConditions)) FinishStage();
    }

    public void Init()
    {
        State = StateEnum.Active;
        _activatedFrame = GameTime.FrameCount;
        OnActivated.Fire();
        ActivatedPromise.Resolve();
    }

    /// <summary>Reports the end; listeners still see <see cref="StateEnum.Active"/>.</summary>
    public void FinishStage()
    {
        OnFinished.Fire();
        FinishedPromise.Resolve();
        State = StateEnum.Finished;
        Log.Info("STAGE FINISHED");
    }

    public void Clear() { }
}
