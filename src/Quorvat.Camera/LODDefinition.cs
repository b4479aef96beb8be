using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>One detail level: its object is shown beyond <see cref="MinDistance"/>.</summary>
public class LODDefinition
{
    public SceneObject? LOD;
    public float MinDistance;
}
