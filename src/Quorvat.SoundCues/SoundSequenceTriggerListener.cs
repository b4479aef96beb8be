using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.soundcues;

/// <summary>Starts a sound sequence when its trigger is entered and stops it when it is left.</summary>
public class SoundSequenceTriggerListener : TriggerListener
{
    /// <summary>The sequence this listener controls.</summary>
    public SoundSequence? SoundSequence;

    protected override void Start()
    {
        base.Start();
        if (SoundSequence == null) Log.Error("SoundSequenceTriggerListener: SoundSequence not set: " + Name);
    }

    protected override void HandleEnabled() { }
    protected override void HandleDisabled() { }
    protected override void HandleEntered() => SoundSequence?.Play();
    protected override void HandleLeft() => SoundSequence?.Stop();
    protected override void HandleTriggered() { }
}
