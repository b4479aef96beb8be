using Nerimo.Platform;

namespace com.quorvat.tools.soundcues;

/// <summary>
/// Owns deferred calls that must outlive the component that scheduled them (a step's sound cut
/// after its maximum time). The audio manager is not a scene component and cannot host routines,
/// so this stands in for it: one object per engine, created when first needed.
/// </summary>
public sealed class SoundCueHost : Component
{
    private const string ObjectName = "SoundCueHost";

    private static SoundCueHost? _instance;

    /// <summary>The live host of the current engine; created on first use.</summary>
    public static SoundCueHost Instance
    {
        get
        {
            if (_instance == null || !_instance.IsAlive || _instance.SceneObject.OwnerEngine != Engine.Current)
            {
                var host = new SceneObject(ObjectName);
                _instance = host.AddComponent<SoundCueHost>();
            }
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
