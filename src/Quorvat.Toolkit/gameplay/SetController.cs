/*
 * Init shows the content and starts the first stage; each stage's OnFinished then calls NextStage,
 * until the index passes the last stage and OnFinished fires. Finishing leaves the content shown
 * and IsActive true until Clear is called.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>An ordered list of stages shown with one content object; finished after its last stage.</summary>
public class SetController : Component
{
    public SetData? Data;

    /// <summary>The set's content, shown only while the set is active.</summary>
    public SceneObject? Set;

    public StageController[] Stages = Array.Empty<StageController>();
    public StageController? ActiveStage;
    public bool IsActive;
    /// <summary>
    /// Starts at -1 because NextStage increments before reading, so the first call lands on stage
    /// 0.
    /// </summary>
    private int _currentStageIndex = -1;

    public EventAction<StageController> OnNextStage = new();
    public EventAction OnActivated = new();
    public EventAction OnFinished = new();

    public string? Id => Data?.Id;

    protected override void Awake()
    {
        Set?.SetActive(false);
        IsActive = false;
    }

    public void Init()
    {
        IsActive = true;
        Set?.SetActive(true);
        OnActivated.Fire();
        NextStage();
    }

    public void NextStage()
    {
        var stages = Stages ?? Array.Empty<StageController>();
        _currentStageIndex++;
        if (_currentStageIndex >= stages.Length)
        {
            // An empty list gets here on the first call, so the set finishes inside Init.
            Finish();
            return;
        }
        var stage = stages[_currentStageIndex];
        if (stage == null)
        {
            Log.Error("SetController: missing stage " + _currentStageIndex + " on " + Name);
            NextStage();
            return;
        }
        ActiveStage = stage;
        // Subscribed before Init so that a stage finishing inside its own Init still advances the
        // set.
        ActiveStage.OnFinished.Add(NextStage);
        ActiveStage.Init();
        OnNextStage.Fire(ActiveStage);
    }

    protected override void OnDestroy()
    {
        var stages = Stages ?? Array.Empty<StageController>();
        // Covers all stages, since handlers stay attached after a stage ends.
        for (int i = 0; i < stages.Length; i++) stages[i]?.OnFinished.Remove(NextStage);
    }

    public void Finish()
    {
        Log.Info("SET FINISHED");
        OnFinished.Fire();
    }

    public void Clear()
    {
        IsActive = false;
        Set?.SetActive(false);
    }
}
