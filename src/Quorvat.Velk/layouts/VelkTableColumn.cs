using System.Numerics;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>A column of a <see cref="VelkTableLayout"/>: its direct children are the rows.</summary>
public class VelkTableColumn : Component
{
    public float Width = 100f;

    private readonly List<RectTransform> _elements = new();

    /// <summary>Places the direct children one row apart, shifted by the table's vertical alignment.</summary>
    public void Refresh(VelkTableLayout table)
    {
        if (table == null) return;
        _elements.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform rt) _elements.Add(rt);
        float shift = table.VerticalAlign switch
        {
            VelkVerticalAlignEnum.Center => -table.RowHeight / 2f,
            VelkVerticalAlignEnum.Bottom => -table.RowHeight,
            _ => 0f,
        };
        for (int i = 0; i < _elements.Count; i++)
            _elements[i].LocalPosition = new Vector3(0f, -table.RowHeight * i + shift, 0f);
    }
}
