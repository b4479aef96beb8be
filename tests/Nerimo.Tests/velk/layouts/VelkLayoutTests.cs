/*
 * Checks how the border, grid, table and vertical layouts place their children, and that a
 * template's rectangle survives VelkTools.InstantiateAsChild. _bed.Build returns with the border,
 * grid and vertical layouts already arranged; later changes are picked up when a frame runs, so a
 * test edits a property, runs a frame and then reads positions. Y grows upwards, so rows further
 * down have smaller y values. Region, Box and BuildBorder serve the border tests, where Box turns
 * pivot-based positions into top-left corners that can be compared directly.
 */
using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Layouts;

/// <summary>A border layout that counts its arrangements.</summary>
public sealed class CountingBorderLayout : VelkBorderLayout
{
    public int Arrangements;

    public override void AutoArrange(AlignAxisEnum alignAxis)
    {
        Arrangements++;
        base.AutoArrange(alignAxis);
    }
}

public class VelkLayoutTests : IDisposable
{
    private readonly VelkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The centre anchors and the position (33, 44) are values the layout has to overwrite. Of the
    /// size only one side counts for an edge region: the width for west, the height for north and
    /// south.
    /// </summary>
    private static VelkBorderLayoutConstraints Region(Transform parent, string name, VelkBorderLayoutConstraints.POSITION position, Vector2 size, Vector2 pivot)
    {
        var rt = UiFactory.CreateRect(parent, name, UiAnchors.Center, new Vector2(33, 44), size);
        rt.Pivot = pivot;
        var c = rt.SceneObject.AddComponent<VelkBorderLayoutConstraints>();
        c.position = position;
        return c;
    }

    /// <summary>Top-left corner measured from the parent's top-left corner, rightwards and downwards, and the size.</summary>
    private static (float X, float Y, float W, float H) Box(VelkBorderLayoutConstraints c)
    {
        var rt = c.RectTransform;
        Assert.NotNull(rt);
        var size = rt.SizeDelta;
        var pos = rt.AnchoredPosition;
        // Holds only when both anchors sit at the parent's top-left corner, as the layout sets
        // them: then SizeDelta is the size and AnchoredPosition runs from that corner to the
        // pivot. For a corner at (65, 6), size 340 × 40 and pivot (0.3, 0.8) the position is (167,
        // -14); 167 - 102 gives 65 and -(-14 + 8) gives 6.
        return (R(pos.X - rt.Pivot.X * size.X), R(-(pos.Y + (1f - rt.Pivot.Y) * size.Y)), R(size.X), R(size.Y));
    }

    /// <summary>
    /// Pivots such as 0.3 can leave small float errors, and the tuples are compared exactly, so
    /// values are rounded to three decimals first.
    /// </summary>
    private static float R(float v) => MathF.Round(v, 3);

    private CountingBorderLayout BuildBorder(AlignAxisEnum axis, out VelkBorderLayoutConstraints west, out VelkBorderLayoutConstraints north, out VelkBorderLayoutConstraints center)
    {
        CountingBorderLayout layout = null!;
        // A lambda cannot capture out parameters, so the regions go into locals and are copied out
        // after Build.
        VelkBorderLayoutConstraints w = null!, n = null!, c = null!;
        _bed.Build(root =>
        {
            // 400 × 300 inside the padding.
            var rt = UiFactory.CreateRect(root, "Layout", UiAnchors.Center, Vector2.Zero, new Vector2(407, 309));
            layout = rt.SceneObject.AddComponent<CountingBorderLayout>();
            layout.AlignAxis = axis;
            layout.Spacing = 10;
            layout.Padding = new VelkTools.Border { Left = 5, Right = 2, Top = 6, Bottom = 3 };
            // Center is added first and with size 1 × 1, so a correct result can come neither from
            // child order nor from its own size.
            c = Region(rt, "Center", VelkBorderLayoutConstraints.POSITION.CENTER, new Vector2(1, 1), new Vector2(0.5f, 0.5f));
            w = Region(rt, "West", VelkBorderLayoutConstraints.POSITION.WEST, new Vector2(50, 10), new Vector2(0, 1));
            n = Region(rt, "North", VelkBorderLayoutConstraints.POSITION.NORTH, new Vector2(10, 40), new Vector2(0.3f, 0.8f));
        });
        west = w; north = n; center = c;
        return layout;
    }

    /// <summary>
    /// Horizontal gives west the full height of 300, and north starts at 5 + 50 + 10 = 65 with 400
    /// - 60 = 340 left. Vertical gives north the full width of 400, and west starts at 6 + 40 + 10
    /// = 56 with 300 - 50 = 250 left. Center comes out the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(AlignAxisEnum.Horizontal, 5, 6, 50, 300, 65, 6, 340, 40)]
    [InlineData(AlignAxisEnum.Vertical, 5, 56, 50, 250, 5, 6, 400, 40)]
    public void BorderLayoutPlacesTheRegionsFromTheTopLeftInsideThePadding(AlignAxisEnum axis,
        float westX, float westY, float westW, float westH, float northX, float northY, float northW, float northH)
    {
        var layout = BuildBorder(axis, out var west, out var north, out var center);
        Assert.Equal(1, layout.Arrangements);
        Assert.Equal((westX, westY, westW, westH), Box(west));
        Assert.Equal((northX, northY, northW, northH), Box(north));
        Assert.Equal((65f, 56f, 340f, 250f), Box(center));
        Assert.Equal(new Vector2(340, 250), layout.CenterSize);
        Assert.Equal(new Vector2(0, 1), west.RectTransform.Found().AnchorMin);
        Assert.Equal(new Vector2(0, 1), center.RectTransform.Found().AnchorMax);
    }

    [Fact]
    public void ChangesInOneFrameCauseOneArrangementAtItsEndAndItsOwnMovesDoNotRetrigger()
    {
        var layout = BuildBorder(AlignAxisEnum.Horizontal, out var west, out var north, out _);
        _bed.Host.RunFrames(5);
        // Arranging writes the children's rectangles. If those writes counted as changes, these
        // idle frames would raise the number.
        Assert.Equal(1, layout.Arrangements);

        west.RectTransform.Found().SizeDelta = new Vector2(80, 10);
        north.RectTransform.Found().SizeDelta = new Vector2(10, 60);
        _bed.Host.RunFrame();
        Assert.Equal(2, layout.Arrangements);
        // Both edits are in one result: x is 5 + 80 + 10 = 95, the width 400 - 90 = 310 and the
        // height the new 60.
        Assert.Equal((95f, 6f, 310f, 60f), Box(north));
        _bed.Host.RunFrames(5);
        Assert.Equal(2, layout.Arrangements);

        // The layout's own resize, then a request from a child for an arrangement right away.
        ((RectTransform)layout.Transform).SizeDelta = new Vector2(507, 309);
        _bed.Host.RunFrame();
        Assert.Equal(3, layout.Arrangements);
        Assert.Equal(410f, layout.NorthSize.X);
        west.RefreshLayoutNow = true;
        _bed.Host.RunFrames(3);
        // One request gives one arrangement over three frames, so the request must be cleared once
        // it is served.
        Assert.Equal(4, layout.Arrangements);
        Assert.False(layout.RefreshFlag);
    }

    [Fact]
    public void DuplicateRegionsAreReportedAndTheFirstChildWins()
    {
        VelkBorderLayoutConstraints first = null!, second = null!;
        _bed.Build(root =>
        {
            var rt = UiFactory.CreateRect(root, "Frame", UiAnchors.Center, Vector2.Zero, new Vector2(400, 300));
            rt.SceneObject.AddComponent<VelkBorderLayout>().AlignAxis = AlignAxisEnum.None; // becomes Vertical
            first = Region(rt, "A", VelkBorderLayoutConstraints.POSITION.SOUTH, new Vector2(10, 30), new Vector2(0.5f, 0.5f));
            second = Region(rt, "B", VelkBorderLayoutConstraints.POSITION.SOUTH, new Vector2(10, 70), new Vector2(0.5f, 0.5f));
        });
        Assert.Equal(1, Log.Count(LogLevel.Error, "Duplicate SouthElement in 'Frame'"));
        Assert.Equal((0f, 270f, 400f, 30f), Box(first));
        // The losing region gets the top-left anchors too but keeps its size, since it is left out
        // of the placement.
        Assert.Equal(new Vector2(0, 1), second.RectTransform.Found().AnchorMin);
        Assert.Equal(new Vector2(10, 70), second.RectTransform.Found().SizeDelta);

        Log.Clear();
        _bed.Build(root => new SceneObject("Plain").AddComponent<VelkBorderLayout>().RefreshNow = true);
        _bed.Host.RunFrame();
        Assert.True(Log.Contains(LogLevel.Error, "VelkBorderLayout: Plain is not on a UI object"));
    }

    private static RectTransform Cell(Transform parent, int i) =>
        UiFactory.CreateRect(parent, "Cell" + i, UiAnchors.TopLeft, Vector2.Zero, new Vector2(7, 7));

    [Fact]
    public void GridFillsRowsOfColumnsAndFitsItsHeight()
    {
        VelkGridLayout? grid = null;
        var cells = new List<RectTransform>();
        _bed.Build(root =>
        {
            var rt = UiFactory.CreateRect(root, "Grid", UiAnchors.Center, Vector2.Zero, new Vector2(415, 50));
            rt.Pivot = new Vector2(0, 1);
            grid = rt.SceneObject.AddComponent<VelkGridLayout>();
            // Eight of these cells count: the ninth is switched off below and Cell99 is on the
            // ignore list. Either one alone would open a third row. With four columns the cell
            // width is (415 - 3 × 5) ÷ 4 = 100, and the height follows it.
            for (int i = 0; i < 9; i++) cells.Add(Cell(rt, i));
            cells[8].SceneObject.SetActive(false);
            var ignored = Cell(rt, 99);
            grid.IgnoredChilds = new[] { ignored };
        });
        Assert.NotNull(grid);
        var size = ((RectTransform)grid.Transform).Size;
        Assert.Equal(new Vector2(415, 205), size); // two rows of 100 and one gap
        Assert.Equal(new Vector2(100, 100), cells[5].Size);
        // Cell 5: row 1, column 1; top-left pivots, so corner and position coincide.
        Assert.Equal(new Vector3(105, -105, 0), cells[5].LocalPosition);
        Assert.Equal(new Vector3(315, 0, 0), cells[3].LocalPosition);

        // Centred pivots and a fixed cell width: the columns are centred, the cells stay inside the rectangle.
        cells[8].SceneObject.SetActive(true);
        grid.CellWidth = 50;
        grid.CellHeight = 20;
        ((RectTransform)grid.Transform).Pivot = new Vector2(0.5f, 0.5f);
        cells[0].Pivot = new Vector2(0.5f, 0.5f);
        grid.RefreshNow = true;
        _bed.Host.RunFrame();
        var gridSize = ((RectTransform)grid.Transform).Size;
        Assert.Equal(20 * 3 + 5 * 2, gridSize.Y);
        // b is the free space on each side: (415 - 200 - 15) ÷ 2 = 100. Positions are measured
        // from the grid's centred pivot, so its left edge is at -207.5 and its top at 35. Cell 0
        // adds half its own size for its centred pivot, giving (-82.5, 25, 0); cell 5 adds one
        // step of 55 and 25, giving (-52.5, 10, 0).
        float b = (415 - 4 * 50 - 3 * 5) / 2f;
        Assert.Equal(new Vector3(-415 / 2f + b + 25, gridSize.Y / 2f - 10, 0), cells[0].LocalPosition);
        Assert.Equal(new Vector3(-415 / 2f + b + 55, gridSize.Y / 2f - 25, 0), cells[5].LocalPosition); // top-left pivot
    }

    [Fact]
    public void GridThatGrowsToItsContentKeepsItsRowsInside()
    {
        RectTransform rt = null!;
        var cells = new List<RectTransform>();
        _bed.Build(root =>
        {
            rt = UiFactory.CreateRect(root, "Grid", UiAnchors.Center, Vector2.Zero, new Vector2(415, 50));
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SceneObject.AddComponent<VelkGridLayout>();
        });
        _bed.Host.RunFrame();
        for (int i = 0; i < 8; i++)
        {
            // Centre-anchored cells: the grid's own resize does not carry them along.
            var cell = UiFactory.CreateRect(rt, "Cell" + i, UiAnchors.Center, Vector2.Zero, new Vector2(7, 7));
            cell.Pivot = new Vector2(0, 1);
            cells.Add(cell);
        }
        // The cells must be placed by the grown height, because with a centred pivot the top edge
        // moves as the grid grows. Measured from the old height of 50, the first row would sit at
        // 25 instead of 102.5.
        _bed.Host.RunFrames(3);
        Assert.Equal(205f, rt.Size.Y);
        // Top row flush with the grown grid's top, bottom row with its bottom.
        Assert.Equal(102.5f, cells[0].LocalPosition.Y, 3);
        Assert.Equal(-102.5f, cells[4].LocalPosition.Y - 100f, 3);
        Assert.Equal(-207.5f, cells[0].LocalPosition.X, 3);
    }

    [Fact]
    public void GridRearrangesWhenChildrenOrSpacingChangeAndNotWhileIdle()
    {
        VelkGridLayout? grid = null;
        RectTransform? rt = null;
        _bed.Build(root =>
        {
            rt = UiFactory.CreateRect(root, "Grid", UiAnchors.Center, Vector2.Zero, new Vector2(415, 50));
            rt.Pivot = new Vector2(0, 1);
            grid = rt.SceneObject.AddComponent<VelkGridLayout>();
            grid.AdjustChildSize = false;
            for (int i = 0; i < 4; i++) Cell(rt, i);
        });
        Assert.NotNull(rt);
        Assert.Equal(new Vector2(7, 7), ((RectTransform)rt.GetChild(0)).Size);
        // AdjustChildSize only governs whether the children are resized: the row height is still
        // the computed cell size of 100, although the cells stay at 7 × 7.
        Assert.Equal(100f, rt.Size.Y);
        _bed.Host.RunFrame();
        Assert.False(rt.HasChanged);

        var extra = Cell(rt, 4);
        _bed.Host.RunFrame();
        Assert.Equal(205f, rt.Size.Y);
        Assert.Equal(new Vector3(0, -105, 0), extra.LocalPosition);
        Assert.NotNull(grid);
        grid.Spacing = 15;
        _bed.Host.RunFrame();
        Assert.Equal(new Vector3(0, -(92.5f + 15), 0), extra.LocalPosition); // cells (415 - 3 × 15) ÷ 4 wide and high
    }

    /// <summary>
    /// The row pitch is 25. Top adds no shift, Center half a pitch and Bottom a whole one, so the
    /// second row lies at -25, -37.5 or -50.
    /// </summary>
    [Theory]
    [InlineData(VelkVerticalAlignEnum.Top, 0f, -25f)]
    [InlineData(VelkVerticalAlignEnum.Center, -12.5f, -37.5f)]
    [InlineData(VelkVerticalAlignEnum.Bottom, -25f, -50f)]
    public void TableColumnsSitSideBySideAndRowsShiftWithTheAlignment(VelkVerticalAlignEnum align, float firstY, float secondY)
    {
        VelkTableLayout? table = null;
        var rows = new List<RectTransform>();
        Transform? second = null;
        _bed.Build(root =>
        {
            var rt = UiFactory.CreateRect(root, "Table", UiAnchors.Center, Vector2.Zero, new Vector2(400, 300));
            table = rt.SceneObject.AddComponent<VelkTableLayout>();
            table.VerticalAlign = align;
            var c0 = UiFactory.CreateRect(rt, "C0", UiAnchors.Center, Vector2.Zero, new Vector2(10, 10));
            c0.SceneObject.AddComponent<VelkTableColumn>().Width = 120;
            // Has no VelkTableColumn, so it takes up no width, and C1 starts at 120, straight
            // after C0.
            UiFactory.CreateRect(rt, "NotAColumn", UiAnchors.Center, new Vector2(9, 9), new Vector2(10, 10));
            var c1 = UiFactory.CreateRect(rt, "C1", UiAnchors.Center, Vector2.Zero, new Vector2(10, 10));
            c1.SceneObject.AddComponent<VelkTableColumn>();
            second = c1;
            rows.Add(UiFactory.CreateRect(c0, "R0", UiAnchors.Center, new Vector2(3, 3), new Vector2(10, 10)));
            rows.Add(UiFactory.CreateRect(c0, "R1", UiAnchors.Center, new Vector2(3, 3), new Vector2(10, 10)));
        });
        Assert.NotNull(table);
        table.RefreshNow = true;
        _bed.Host.RunFrame();
        Assert.False(table.RefreshNow);
        Assert.NotNull(second);
        Assert.Equal(new Vector3(120, 0, 0), second.LocalPosition);
        Assert.Equal(new Vector3(0, firstY, 0), rows[0].LocalPosition);
        Assert.Equal(new Vector3(0, secondY, 0), rows[1].LocalPosition);
    }

    [Fact]
    public void VerticalLayoutStacksEveryChildByOriginDistance()
    {
        VelkVerticalLayout? layout = null;
        var children = new List<RectTransform>();
        _bed.Build(root =>
        {
            var rt = UiFactory.CreateRect(root, "Stack", UiAnchors.Center, Vector2.Zero, new Vector2(400, 300));
            layout = rt.SceneObject.AddComponent<VelkVerticalLayout>();
            layout.VerticalSpacing = 30;
            for (int i = 0; i < 3; i++)
            {
                var c = UiFactory.CreateRect(rt, "E" + i, UiAnchors.Center, new Vector2(10 * i, 99), new Vector2(10, 10));
                children.Add(c);
            }
            // An inactive child keeps its slot in this layout, unlike in the grid, so the third
            // child ends at -60 rather than -30. The x values 0, 10 and 20 are not touched.
            children[1].SceneObject.SetActive(false);
        });
        Assert.Equal(new Vector3(10, -30, 0), children[1].LocalPosition);
        Assert.Equal(new Vector3(20, -60, 0), children[2].LocalPosition);
        Assert.NotNull(layout);
        layout.VerticalSpacing = 40;
        layout.IgnoredChildElements = new[] { children[0] };
        _bed.Host.RunFrame();
        Assert.Equal(new Vector3(0, 0, 0), children[0].LocalPosition); // left where the first arrangement put it
        // With the first child ignored, the second takes the slot at 0 and the third the one at
        // -40.
        Assert.Equal(new Vector3(20, -40, 0), children[2].LocalPosition);
    }

    [Fact]
    public void InstantiateAsChildKeepsTheTemplatesAnchorsOffsetsRotationAndScale()
    {
        var template = new Template("Row", () =>
        {
            var rt = new RectTransform();
            var obj = new SceneObject("Row", rt);
            obj.AddComponent<UiText>().Text = "row";
            // These anchors span the parent's width along its top edge; the offsets are measured
            // from them, so the width depends on the parent.
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.OffsetMin = new Vector2(10, -60);
            rt.OffsetMax = new Vector2(-10, -20);
            rt.LocalScale = new Vector3(2, 2, 1);
            rt.LocalEulerAngles = new Vector3(0, 0, 30);
            return obj;
        });
        RectTransform? parent = null;
        _bed.Build(root => parent = UiFactory.CreateRect(root, "List", UiAnchors.Center, new Vector2(100, 100), new Vector2(300, 200)));

        Assert.NotNull(parent);
        var copy = VelkTools.InstantiateAsChild(parent, template);
        Assert.NotNull(copy);
        Assert.Same(parent, copy.Parent);
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1)), (copy.AnchorMin, copy.AnchorMax));
        Assert.Equal((new Vector2(10, -60), new Vector2(-10, -20)), (copy.OffsetMin, copy.OffsetMax));
        // Width 300 - 10 - 10 = 280 and height -20 + 60 = 40, both before the scale of 2.
        Assert.Equal(new Vector2(280, 40), copy.Size);
        Assert.Equal(new Vector3(2, 2, 1), copy.LocalScale);
        Assert.Equal(30f, copy.LocalEulerAngles.Z, 3);
        Assert.Equal("row", VelkTools.InstantiateAsChild<UiText>(parent, template).Found().Text);
        Assert.Equal(2, parent.ChildCount);

        // This template's object has no RectTransform, so the caller gets null and a logged error
        // instead of an exception.
        Assert.Null(VelkTools.InstantiateAsChild(parent, new Template("Plain", () => new SceneObject("Plain"))));
        Assert.True(Log.Contains(LogLevel.Error, "VelkTools.InstantiateAsChild: template Plain does not make a UI object"));
    }
}
