using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.camera;

/// <summary>Lines up its object's children at equal steps of <see cref="Spacing"/>.</summary>
public class AlignObjects : Component
{
    public Vector3 Spacing = new(1f, 0f, 0f);
    /// <summary>Refresh every frame.</summary>
    public bool RefreshContinuous;
    /// <summary>Refresh in the next frame, then clear.</summary>
    public bool RefreshOnce;

    private int _lastChildCount;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (!RefreshContinuous && !RefreshOnce && Transform.ChildCount == _lastChildCount) return;
        Refresh();
        RefreshOnce = false;
    }

    /// <summary>Places child i at local position <see cref="Spacing"/> × i.</summary>
    public void Refresh()
    {
        int count = Transform.ChildCount;
        for (int i = 0; i < count; i++) Transform.GetChild(i).LocalPosition = Spacing * i;
        _lastChildCount = count;
    }
}
