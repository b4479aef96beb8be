using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>
/// A pooled particle effect: after the delay it goes back to the object pool when it belongs to
/// one and a pool exists, and is destroyed otherwise.
/// </summary>
public class DestroySelfParticleSystem : DestroySelf
{
    private ObjectPoolIdentifier? _poolIdentifier;

    protected override void OnEnable()
    {
        _poolIdentifier = GetComponent<ObjectPoolIdentifier>();
        base.OnEnable();
    }

    protected override void Expire()
    {
        var pool = ObjectPool.Singleton;
        var particles = GetComponent<ParticleBurst>();
        if (_poolIdentifier != null && pool != null && pool.IsAlive && particles != null)
        {
            pool.Add(_poolIdentifier, particles);
            return;
        }
        base.Expire();
    }
}
