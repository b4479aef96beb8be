using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.soundcues;

/// <summary>One step of a <see cref="SoundSequence"/>.</summary>
public class SoundSequenceElement
{
    /// <summary>Sound group of this step.</summary>
    public string AudioGroupName = string.Empty;
    /// <summary>Seconds from the start of this step to the start of the next one (or the end).</summary>
    public float Delay;
    /// <summary>When greater than 0, the group is stopped this long after the step started.</summary>
    public float MaxTime;
    /// <summary>The step's sound is not cut when the sequence is stopped.</summary>
    public bool RunAfterSequenceStopped;

    private Action? _stop;

    /// <summary>Plays the group; a positive <see cref="MaxTime"/> cuts it later, even when the sequence is gone.</summary>
    public void Play()
    {
        var audio = AudioManager.Instance;
        if (audio == null)
        {
            Log.Warning("SoundSequenceElement: no audio manager to play " + AudioGroupName);
            return;
        }
        audio.PlaySound(AudioGroupName);
        if (MaxTime > 0f) EngineTools.InvokeDelayed(SoundCueHost.Instance, MaxTime, _stop ??= Stop);
    }

    /// <summary>Stops every playing sound of the group.</summary>
    public void Stop() => AudioManager.Instance?.StopSound(AudioGroupName);

    /// <summary>Cuts the sound unless it is meant to run on after the sequence stopped.</summary>
    public void SequenceHasStopped()
    {
        if (!RunAfterSequenceStopped) Stop();
    }
}
