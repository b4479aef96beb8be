using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>A table of <see cref="VelkTableColumn"/> children placed side by side, rows of a fixed height.</summary>
public class VelkTableLayout : Component
{
    public float RowHeight = 25f;
    public VelkVerticalAlignEnum VerticalAlign = VelkVerticalAlignEnum.Top;

    /// <summary>Refresh in the next per-frame step.</summary>
    public bool RefreshNow;

    private readonly List<VelkTableColumn> _columns = new();

    protected override void Update()
    {
        if (!RefreshNow) return;
        RefreshNow = false;
        Refresh();
    }

    /// <summary>Places the columns left to right and refreshes each.</summary>
    public void Refresh()
    {
        _columns.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var column = children[i].SceneObject.GetComponent<VelkTableColumn>();
            if (column != null) _columns.Add(column);
        }
        float x = 0f;
        for (int k = 0; k < _columns.Count; k++)
        {
            _columns[k].Transform.LocalPosition = new Vector3(x, 0f, 0f);
            _columns[k].Refresh(this);
            x += _columns[k].Width;
        }
    }
}
