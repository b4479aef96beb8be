/*
 * Checks two UI components: a colour board that opens and closes with staggered animations, and a
 * progress bar built from rows of tile images. BuildBoard and BuildBar set up a scene and run its
 * first frame; the tests then step time, tap buttons or change fields, and read alpha, scale,
 * enabled flags, positions and sibling order. The board tests depend on exact timing, since taps
 * on the palette button have no effect on the board while it animates. The bar tests compare tile
 * ranges as strings of 1 and 0 made by Shown.
 */
using System.Numerics;
using System.Text;
using com.quorvat.tools.velk;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Velk.Board;

public class VelkBoardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so each
    /// test gets its own host, and the previous audio manager is put back.
    /// </summary>
    private readonly VelkTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private VelkColorBoard BuildBoard()
    {
        VelkColorBoard board = null!;
        _bed.Build(root =>
        {
            // Centred at -850, outside the board's span of -700 to 700, and not a child of the
            // board, so it stays tappable whether the board is open or closed.
            var toggle = VelkTestBed.Button(root, "Palette", "palette", new Vector2(-850, 300));
            var boardRoot = UiFactory.CreateRect(root, "Board", UiAnchors.Center, Vector2.Zero, new Vector2(1400, 300));
            board = boardRoot.SceneObject.AddComponent<VelkColorBoard>();
            board.ToggleButton = toggle;
            board.Background = UiFactory.CreatePanel(boardRoot, "Background", new Color(0.1f, 0.1f, 0.1f, 0.8f));
            board.ColorButtons = new VelkButton[6];
            // The command is the value the board publishes when a colour is chosen. The centres
            // run from -500 to 500 in steps of 200, the width of a button, so neighbours touch
            // without overlapping.
            for (int i = 0; i < 6; i++)
                board.ColorButtons[i] = VelkTestBed.Button(boardRoot, "Colour " + i, "#C" + i, new Vector2(-500 + 200 * i, 0));
        });
        return board;
    }

    private static float AlphaOf(VelkButton b) => b.GetComponent<UiImage>().Found().Color.A;

    [Fact]
    public void BoardOpensBackgroundFirstThenButtonsOneAfterAnotherAndIgnoresClicksMeanwhile()
    {
        var board = BuildBoard();
        Assert.False(board.IsOpen);
        Assert.Equal(Vector3.Zero, board.Background.Found().Transform.LocalScale);

        _bed.Tap(board.ToggleButton.Found());
        Assert.True(board.IsOpen);
        Assert.True(board.IsAnimating);

        // p = 0.8 / (2 + 6) = 0.1: button i runs from 0.2 + 0.1 i for 0.3 s.
        _bed.Host.RunSeconds(0.6f);
        // Button 0 runs from 0.2 s to 0.5 s and is done, while button 5 starts at 0.7 s and is
        // untouched, hence the exact zeros. The background ends at its own alpha of 0.8, not at 1.
        Assert.Equal(0.8f, board.Background.Found().Color.A, 3);
        Assert.Equal(1f, AlphaOf(board.ColorButtons[0]), 3);
        Assert.Equal(Vector3.One, board.ColorButtons[0].Transform.LocalScale);
        Assert.Equal(0f, AlphaOf(board.ColorButtons[5]));
        Assert.Equal(Vector3.Zero, board.ColorButtons[5].Transform.LocalScale);

        int clicks = 0;
        // The counter proves that the tap reached the button, so the board staying open means it
        // ignored the click and not that the tap missed.
        board.ToggleButton.Found().OnClicked.Add(_ => clicks++);
        _bed.Tap(board.ToggleButton.Found());   // while opening: ignored
        Assert.Equal(1, clicks);
        Assert.True(board.IsOpen);

        // 0.6 + 0.45 = 1.05 s, past the end of button 5 at 0.7 + 0.3 = 1 s.
        _bed.Host.RunSeconds(0.45f);
        Assert.False(board.IsAnimating);
        for (int i = 0; i < 6; i++) Assert.Equal(1f, AlphaOf(board.ColorButtons[i]), 3);
        Assert.Equal(Vector3.One, board.ColorButtons[5].Transform.LocalScale);
    }

    [Fact]
    public void ChoosingAColourPublishesItAndClosesTheBoardAfterwards()
    {
        var board = BuildBoard();
        var chosen = new List<string>();
        board.OnColorSelected.Add((command, button) => chosen.Add(command + " " + button.Name));
        bool opened = false;
        board.Show(() => opened = true);
        _bed.Host.RunSeconds(1.05f);
        Assert.True(opened);

        _bed.Tap(board.ColorButtons[2]);
        // The choice is published within the tap's frame, while the board is still open; listeners
        // do not wait for the closing.
        Assert.Equal(new[] { "#C2 Colour 2" }, chosen);
        Assert.True(board.IsOpen);

        // Closing is still running after 0.3 s, and a further 1.05 s is enough to finish it.
        _bed.Host.RunSeconds(0.3f);
        Assert.True(board.IsAnimating);
        _bed.Host.RunSeconds(1.05f);
        Assert.False(board.IsOpen);
        Assert.False(board.IsAnimating);
        Assert.Equal(0f, board.Background.Found().Color.A);

        // Hiding a closed board does nothing and leaves it usable.
        board.Hide(null);
        // An animation flag left on here would make the board ignore the tap that follows.
        Assert.False(board.IsAnimating);
        _bed.Tap(board.ToggleButton.Found());
        Assert.True(board.IsOpen);
    }

    /// <summary>
    /// The fields are set before the first frame, because the tiles are built from the templates at
    /// the start. Changing tile count, padding or spacing later takes a call to Init. Without
    /// withAvailable the bar has no template for available tiles and must cope with that.
    /// </summary>
    private VelkTiledProgressBar BuildBar(VelkTiledProgressBar.valueTypeEnum type, float value, float available, bool withAvailable, int tiles = 10)
    {
        VelkTiledProgressBar bar = null!;
        _bed.Build(root =>
        {
            var templates = UiFactory.CreateRect(root, "Templates", UiAnchors.Center, Vector2.Zero, new Vector2(10, 10));
            // Hides the templates themselves; tiles made from them are placed under the bar.
            templates.SceneObject.SetActive(false);
            var rect = UiFactory.CreateRect(root, "Bar", UiAnchors.Center, Vector2.Zero, new Vector2(1000, 100));
            bar = rect.SceneObject.AddComponent<VelkTiledProgressBar>();
            bar.ValueTpye = type;
            bar.Tiles = tiles;
            bar.Value = value;
            bar.AvailableValue = available;
            bar.TileTemplate = Tile(templates, "Value");
            if (withAvailable) bar.AvailableTemplate = Tile(templates, "Available");
            bar.UnavailableTemplate = Tile(templates, "Unavailable");
        });
        return bar;
    }

    private static RectTransform Tile(Transform parent, string name)
    {
        var image = UiFactory.CreateImage(parent, name, null, Color.White, UiAnchors.TopLeft, Vector2.Zero, new Vector2(5, 5));
        // The pivot matches the top left anchor, so an anchored position is the tile's top left
        // corner, with y negative downwards. The 5 × 5 size is replaced by the computed tile size.
        image.RectTransform.Pivot = new Vector2(0f, 1f);
        return image.RectTransform;
    }

    private static string Shown(IReadOnlyList<UiImage?> tiles)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < tiles.Count; i++) sb.Append(tiles[i].Found().Enabled ? '1' : '0');
        return sb.ToString();
    }

    /// <summary>
    /// Relative values are fractions of the tile count: 0.5 of 10 is 5 tiles, and 0.75 gives 7.5,
    /// shown as 7. There the available range starts at tile 0 and overlaps the value, while in
    /// Absolute mode it covers only the tiles after the value: 3 of 5 leaves tiles 3 and 4. Without
    /// the available template its list is empty and the unavailable range begins right after the
    /// value.
    /// </summary>
    [Theory]
    [InlineData(VelkTiledProgressBar.valueTypeEnum.Relative, 0.5f, 0.75f, true, "1111100000", "1111111000", "0000000111")]
    [InlineData(VelkTiledProgressBar.valueTypeEnum.Absolute, 3f, 5f, true, "1110000000", "0001100000", "0000011111")]
    [InlineData(VelkTiledProgressBar.valueTypeEnum.Absolute, 3f, 5f, false, "1110000000", "", "0001111111")]
    [InlineData(VelkTiledProgressBar.valueTypeEnum.Relative, 0f, 1f, true, "0000000000", "1111111111", "0000000000")]
    public void TilesShowValueAvailableAndUnavailableRanges(VelkTiledProgressBar.valueTypeEnum type, float value, float available,
        bool withAvailable, string values, string availables, string unavailables)
    {
        var bar = BuildBar(type, value, available, withAvailable);
        Assert.Equal(values, Shown(bar.ValueTiles));
        Assert.Equal(availables, Shown(bar.AvailableTiles));
        Assert.Equal(unavailables, Shown(bar.UnavailableTiles));
        // Tiles outside the range are hidden through the image's Enabled flag; their objects stay
        // active, even when the value is 0.
        for (int i = 0; i < bar.ValueTiles.Count; i++) Assert.True(bar.ValueTiles[i].Found().SceneObject.ActiveSelf);
    }

    [Fact]
    public void SetValueRefreshesAndTheTilesFollowTheFieldsEveryFrame()
    {
        var bar = BuildBar(VelkTiledProgressBar.valueTypeEnum.Relative, 0.5f, 0.75f, true);
        // SetValue shows at once, without a frame. A field assigned directly, as below, is picked
        // up in the next frame.
        bar.SetValue(0.2f);
        Assert.Equal("1100000000", Shown(bar.ValueTiles));
        bar.AvailableValue = 0.3f;
        _bed.Host.RunFrame();
        Assert.Equal("1110000000", Shown(bar.AvailableTiles));
        Assert.Equal("0001111111", Shown(bar.UnavailableTiles));
    }

    [Fact]
    public void TilesArePlacedWithPaddingSpacingAndAlternateOffsetAndRebuiltByInit()
    {
        var bar = BuildBar(VelkTiledProgressBar.valueTypeEnum.Relative, 0.5f, 0.75f, true, tiles: 5);
        // Right is negative to take 10 off the width, whereas Bottom is positive to take 5 off the
        // height.
        bar.Padding = new VelkTools.Border { Left = 10, Right = -10, Top = 5, Bottom = 5 };
        bar.Spacing = 20;
        bar.AlternateOffset = new Vector2(3, 4);
        bar.Init();
        _bed.Host.RunFrame();

        // Five tiles of three kinds. Init has replaced the tiles built at the start; had it added
        // to them, there would be 30.
        Assert.Equal(15, bar.Transform.ChildCount);
        // w = (1000 - 10 - 10 - 20 * 4) / 5 = 180, h = 100 - 5 - 5 = 90.
        var expected = new[] { new Vector2(10, -5), new Vector2(216, -1), new Vector2(416, -5), new Vector2(622, -1), new Vector2(822, -5) };
        // Without an offset, x is 10 + 200 i. Each odd tile moves itself and those after it by 6,
        // twice the X offset: 210 becomes 216, 410 becomes 416, 610 becomes 622. The Y offset
        // lifts odd tiles only, from -5 to -1.
        for (int i = 0; i < 5; i++)
        {
            var tile = (RectTransform)bar.ValueTiles[i].Found().Transform;
            Assert.Equal(expected[i], tile.AnchoredPosition);
            Assert.Equal(new Vector2(180, 90), tile.SizeDelta);
            Assert.Same(bar.Transform, tile.Parent);
            // The three tiles of one index are siblings, the unavailable one on top.
            Assert.Equal(3 * i, tile.GetSiblingIndex());
            Assert.Equal(3 * i + 2, bar.UnavailableTiles[i].Found().Transform.GetSiblingIndex());
        }
    }

    [Fact]
    public void YoyoColorPulsesOnceAndASecondCallDuringThePulseDoesNothing()
    {
        var bar = BuildBar(VelkTiledProgressBar.valueTypeEnum.Relative, 0.5f, 0.75f, true);
        var tile = bar.ValueTiles[0];
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 1f);

        bar.YoyoColor(red, 0.5f);
        _bed.Host.RunSeconds(0.25f);
        bar.YoyoColor(blue, 0.5f);
        _bed.Host.RunSeconds(0.25f);
        // 0.5 s is the peak of the red pulse, so green and blue are near 0. Had the second call
        // taken effect, blue would be rising by now.
        Assert.NotNull(tile);
        Assert.True(tile.Color.B < 0.1f, "no blue pulse while the red one runs: " + tile.Color);
        Assert.True(tile.Color.G < 0.1f);

        // 0.5 + 0.6 = 1.1 s, past the red pulse's round trip of 1 s, so the next call is accepted.
        _bed.Host.RunSeconds(0.6f);
        Assert.Equal(1f, tile.Color.G, 2);   // back to white

        bar.YoyoColor(blue, 0.5f);
        _bed.Host.RunSeconds(0.5f);
        Assert.True(tile.Color.R < 0.1f, "a new pulse runs once the first ended: " + tile.Color);
    }
}
