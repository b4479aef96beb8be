using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>Destroys its object <see cref="Delay"/> seconds after each time it is enabled.</summary>
public class DestroySelf : Component
{
    /// <summary>Seconds from being enabled to the removal.</summary>
    public float Delay;

    private Action? _expire;

    protected override void OnEnable() => EngineTools.InvokeDelayed(this, Delay, _expire ??= Expire);

    /// <summary>Runs when the delay has passed; removes the object.</summary>
    protected virtual void Expire() => Engine.Destroy(SceneObject);
}
