namespace Nerimo.Platform;

/// <summary>Advances the audio manager's fades on game time, in the tween phase of every frame.</summary>
public sealed class AudioFrameSystem : IFrameSystem
{
    private readonly AudioManager _manager;

    public AudioFrameSystem(AudioManager manager) { _manager = manager; }

    public FramePhase Phase => FramePhase.Tweens;

    public void Step(float deltaTime) => _manager.Update(deltaTime);
}
