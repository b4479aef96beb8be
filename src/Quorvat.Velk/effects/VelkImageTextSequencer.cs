using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Shows items one after another: each step fades its item's texts and images in (0.5 s), holds
/// them and fades them out (0.5 s). The step index survives stops, so a plain restart resumes.
/// </summary>
public class VelkImageTextSequencer : Component
{
    /// <summary>One item of the sequence.</summary>
    public class SequenceStepConfiguration
    {
        public string? Id;

        /// <summary>The object shown by the step.</summary>
        public SceneObject? Item;

        /// <summary>Extra wait before this step, seconds.</summary>
        public float FadeInOutDelay;

        /// <summary>Seconds from the start of the fade-in to the end of the fade-out.</summary>
        public float Duration = 5f;

        /// <summary>Count this step's delay from the start of the previous step rather than its end.</summary>
        public bool StartWithPrecessor;

        /// <summary>Go on to the next step on its own.</summary>
        public bool Continuous = true;

        public EventAction OnFinished = new();

        internal Component[] Graphics = Array.Empty<Component>();
        internal Sequence Running;
        internal Action? Finished;
    }

    public SequenceStepConfiguration[] SequenceSteps = Array.Empty<SequenceStepConfiguration>();
    public bool Loop;
    public bool Autostart = true;

    private bool _playing;
    private int _index;
    private float _countdown;
    private Action? _startDelayed;

    /// <summary>True while steps are being shown one after another.</summary>
    public bool IsPlaying => _playing;

    protected override void Start()
    {
        var steps = SequenceSteps ?? Array.Empty<SequenceStepConfiguration>();
        for (int i = 0; i < steps.Length; i++) Prepare(steps[i]);
        _playing = Autostart;
    }

    private static void Prepare(SequenceStepConfiguration step)
    {
        if (step == null) return;
        if (step.Item == null)
        {
            Log.Warning("VelkImageTextSequencer: step " + step.Id + " has no item");
            return;
        }
        var texts = step.Item.GetComponentsInChildren<UiText>(false);
        var images = step.Item.GetComponentsInChildren<UiImage>(false);
        var graphics = new Component[texts.Count + images.Count];
        for (int i = 0; i < texts.Count; i++) graphics[i] = texts[i];
        for (int i = 0; i < images.Count; i++) graphics[texts.Count + i] = images[i];
        step.Graphics = graphics;
        step.Finished = () =>
        {
            step.Item.SetActive(false);
            step.OnFinished?.Fire();
            step.Running.Kill();
            step.Running = default;
        };
        step.Item.SetActive(false);
    }

    /// <summary>Starts playing at once; <paramref name="restart"/> also goes back to the first step.</summary>
    public void StartSequence(bool restart)
    {
        _playing = true;
        _countdown = 0f;
        if (restart) _index = 0;
    }

    /// <summary>Starts playing after <paramref name="delay"/> seconds (dropped if the object is inactive meanwhile).</summary>
    public void StartSequenceWithDelay(float delay)
    {
        _startDelayed ??= StartDelayed;
        EngineTools.InvokeDelayed(this, delay, _startDelayed);
    }

    private void StartDelayed()
    {
        _playing = true;
        _countdown = 0f;
    }

    /// <summary>Stops after the current step; a running fade continues.</summary>
    public void StopSequence()
    {
        _playing = false;
    }

    protected override void Update()
    {
        if (!_playing) return;
        var steps = SequenceSteps;
        if (steps == null || steps.Length == 0)
        {
            Log.Error("No sequences found");
            _playing = false;
            return;
        }
        _countdown -= GameTime.DeltaTime;
        if (_countdown > 0f) return;

        if (_index >= steps.Length) _index = 0;
        var step = steps[_index];
        _index++;
        SequenceStepConfiguration? next = null;
        if (_index < steps.Length) next = steps[_index];
        else if (Loop) next = steps[0];
        if (_index >= steps.Length) _index = 0;

        Show(step);

        if (next != null && step != null && step.Continuous)
            _countdown = next.StartWithPrecessor ? next.FadeInOutDelay : step.Duration + next.FadeInOutDelay;
        else _playing = false;
    }

    private static void Show(SequenceStepConfiguration step)
    {
        if (step == null || step.Item == null || step.Finished == null) return;
        if (step.Running.IsActive) return;
        step.Item.SetActive(true);
        if (step.Graphics.Length == 0)
        {
            // Nothing to fade: a fade sequence would never end, and the item would stay up for good.
            step.Running = Tweens.Sequence().AppendInterval(MathF.Max(0f, step.Duration)).OnComplete(step.Finished);
            return;
        }
        step.Running = VelkExtTools.Fadekit.CreateFadeInOutSequence(step.Graphics, 0.5f, step.Duration - 1f, Ease.InOutSine, step.Finished);
    }
}
