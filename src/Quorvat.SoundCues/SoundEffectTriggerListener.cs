using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.soundcues;

/// <summary>
/// Plays one sound group of the audio manager, after a delay, when its trigger reports the chosen
/// incident. Each matching incident schedules its own call, so quick repeats overlap.
/// </summary>
public class SoundEffectTriggerListener : TriggerListener
{
    /// <summary>Optional; when set, its name becomes <see cref="AudioGroupName"/>.</summary>
    public SoundGroup? AudioGroup;
    /// <summary>Sound group to play.</summary>
    public string AudioGroupName = string.Empty;
    /// <summary>Seconds between the incident and the sound.</summary>
    public float Delay;
    /// <summary>The incident that plays the sound.</summary>
    public ListenerReactToBehaviorEnum ReactTo = ListenerReactToBehaviorEnum.Triggered;

    // Cached callbacks, made once in Awake so that tweens and timers allocate nothing per use.
    private Action _playSound = null!;

    protected override void Awake()
    {
        base.Awake();
        if (AudioGroup != null) AudioGroupName = AudioGroup.Name;
        _playSound = PlaySound;
    }

    /// <summary>Plays <see cref="AudioGroupName"/> at once.</summary>
    public void PlaySound()
    {
        var audio = AudioManager.Instance;
        if (audio == null)
        {
            Log.Warning("SoundEffectTriggerListener: no audio manager to play " + AudioGroupName);
            return;
        }
        audio.PlaySound(AudioGroupName);
    }

    protected override void HandleEnabled() => React(ListenerReactToBehaviorEnum.Enabled);
    protected override void HandleDisabled() => React(ListenerReactToBehaviorEnum.Disabled);
    protected override void HandleEntered() => React(ListenerReactToBehaviorEnum.Entered);
    protected override void HandleLeft() => React(ListenerReactToBehaviorEnum.Left);
    protected override void HandleTriggered() => React(ListenerReactToBehaviorEnum.Triggered);

    private void React(ListenerReactToBehaviorEnum incident)
    {
        if (incident != ReactTo) return;
        // Hosted by this component, so a pending sound is dropped when it is destroyed first.
        EngineTools.InvokeDelayed(this, Delay, _playSound ??= PlaySound);
    }
}
