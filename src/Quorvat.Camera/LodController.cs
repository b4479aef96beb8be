using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>Shows the one detail level whose minimum distance the main camera has passed by the most.</summary>
public class LodController : Component
{
    public LODDefinition[] Lod = Array.Empty<LODDefinition>();

    private float _distance;

    /// <summary>Camera distance measured last.</summary>
    public float LastDistance => _distance;

    protected override void Start()
    {
        Lod ??= Array.Empty<LODDefinition>();
        // Stable, highest first: an insertion sort keeps equal distances in their given order.
        for (int i = 1; i < Lod.Length; i++)
        {
            var item = Lod[i];
            int j = i - 1;
            while (j >= 0 && Distance(Lod[j]) < Distance(item))
            {
                Lod[j + 1] = Lod[j];
                j--;
            }
            Lod[j + 1] = item;
        }
        for (int i = 0; i < Lod.Length; i++)
            if (Lod[i]?.LOD == null) Log.Warning("LodController: detail level " + i + " has no object: " + Name);
    }

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        _distance = Vector3.Distance(Transform.Position, camera.Transform.Position);

        bool chosen = false;
        for (int i = 0; i < Lod.Length; i++)
        {
            var definition = Lod[i];
            if (definition == null) continue;
            bool show = !chosen && definition.MinDistance < _distance;
            if (show) chosen = true;
            definition.LOD?.SetActive(show);
        }
    }

    private static float Distance(LODDefinition definition) => definition?.MinDistance ?? float.NegativeInfinity;
}
