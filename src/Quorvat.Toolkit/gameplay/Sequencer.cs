using System.Collections;
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Walks its steps with a delay before each, sending a message to each target or handing it to a callback.</summary>
public class Sequencer : Component
{
    /// <summary>One target and the wait before it.</summary>
    public class Step
    {
        public SceneObject? Target;

        /// <summary>Seconds after the previous step.</summary>
        public float Delay;
    }

    public Step[] Steps = Array.Empty<Step>();
    public bool AutoStart;
    public string Message = "";
    public bool ContainsParticleSystems;

    private static readonly Action<SceneObject> PlayParticles = target => target.GetComponent<ParticleBurst>()?.Play();

    protected override void Start()
    {
        if (!AutoStart) return;
        if (ContainsParticleSystems) PlayParticleSystems();
        else if (!string.IsNullOrEmpty(Message)) Play(Message);
    }

    /// <summary>Runs the sequence handing each target to <paramref name="callback"/>.</summary>
    public virtual void Play(Action<SceneObject> callback) => StartRoutine(Run(null, callback));

    /// <summary>Runs the sequence sending <paramref name="message"/> to each target.</summary>
    public virtual void Play(string message) => StartRoutine(Run(message, null));

    /// <summary>Starts each target's particle effect in turn, but only when every target has one.</summary>
    public void PlayParticleSystems()
    {
        var steps = Steps ?? Array.Empty<Step>();
        for (int i = 0; i < steps.Length; i++)
            if (steps[i]?.Target is not { } target || target.GetComponent<ParticleBurst>() == null) return;
        Play(PlayParticles);
    }

    private IEnumerator Run(string? message, Action<SceneObject>? callback)
    {
        var steps = Steps ?? Array.Empty<Step>();
        for (int i = 0; i < steps.Length; i++)
        {
            var step = steps[i];
            if (step == null) continue;
            if (step.Delay > 0f) yield return new WaitForSeconds(step.Delay);
            if (step.Target == null)
            {
                Log.Error("Sequencer: step " + i + " has no target on " + Name);
                continue;
            }
            if (!string.IsNullOrEmpty(message)) SceneMessage.Send(step.Target, message);
            callback?.Invoke(step.Target);
        }
    }
}
