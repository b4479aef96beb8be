using Nerimo.Platform;

namespace com.quorvat.tools.soundcues;

/// <summary>Starts a sound sequence when its trigger is entered and stops it when it is left.</summary>
public class SoundSequenceTriggerListener : Component
{
    /// <summary>The sequence this listener controls.</summary>
    public SoundSequence SoundSequence;

    protected override void Start()
    {
        if (SoundSequence == null) Log.Error("SoundSequenceTriggerListener: SoundSequence not set: " + Name);
    }

    // Entry points with the trigger framework's listener names, called for its incidents.
    public void CheckHandleEnabled() => HandleEnabled();
    public void CheckHandleDisabled() => HandleDisabled();
    public void CheckHandleEntered() => HandleEntered();
    public void CheckHandleLeft() => HandleLeft();
    public void CheckHandleTriggered() => HandleTriggered();

    protected virtual void HandleEnabled() { }
    protected virtual void HandleDisabled() { }
    protected virtual void HandleEntered() => SoundSequence?.Play();
    protected virtual void HandleLeft() => SoundSequence?.Stop();
    protected virtual void HandleTriggered() { }
}
