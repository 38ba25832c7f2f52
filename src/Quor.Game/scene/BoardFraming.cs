/// <summary>
/// The board scene's camera adjustments for one board, one per <see cref="CustomAspectRatio.Type"/> 0..7, in the form
/// <see cref="ResizeCamera"/> applies them. Each class is framed at a representative window shape so that the board,
/// its border and a margin are whole across the width, the view is never less than the height the HUD is laid out
/// for (<see cref="VIEW_HEIGHT"/>), the board is centred horizontally and its centre sits <see cref="BOARD_DROP"/>
/// (of that height) below the view's middle, leaving the HUD's bars room above and below it. In portrait the
/// resizer keeps the view's bottom where it is at the representative shape and gives a taller window's extra height
/// to the top; in landscape the view's height is a share of the largest board side and the board stays where it is.
/// A window of the 3:4 class that is wider than high (ratios 1 to 1.1) is fitted by height with the portrait
/// adjustment of its class: its board is whole but small.
/// Boards are laid out with cell (0, 0) at the origin of the camera's parent, columns to the right and rows downwards.
/// </summary>
public static class BoardFraming
{
    /// <summary>The view height the board scene is laid out for, in world units.</summary>
    public const float VIEW_HEIGHT = 2f * QuorBoardScene.CAMERA_SIZE;

    /// <summary>How far below the view's middle the board's centre sits, for a view of <see cref="VIEW_HEIGHT"/>.</summary>
    public const float BOARD_DROP = QuorBoardScene.BOARD_DROP;

    /// <summary>Room kept on each side of the board's border in the narrowest view.</summary>
    public const float SIDE_MARGIN = 0.05f;

    /// <summary>
    /// The window shape each class is framed at (width / height). The portrait phone class is framed between the
    /// narrow 432x960 and the 540x960 window, nearer the latter; the class around 3:4, whose shapes run from portrait
    /// tablets to the square window (fitted as portrait too), near the square.
    /// </summary>
    public static readonly float[] Shapes = { 1.5f, 0.667f, 1.333f, 0.95f, 1.778f, 0.53f, 1.6f, 0.625f };

    /// <summary>The adjustments for a board of <paramref name="rows"/> by <paramref name="columns"/>.</summary>
    public static AspectRatiosConf?[] ConfsFor(int rows, int columns, float distance = 1.008f, int maxSize = ResizeCamera.DEFAULT_MAX_BOARD_SIZE)
    {
        var confs = new AspectRatiosConf?[AspectRatioData.CONF_COUNT];
        for (var k = 0; k < confs.Length; k++) confs[k] = ConfFor(rows, columns, Shapes[k], distance, maxSize);
        return confs;
    }

    /// <summary>
    /// The board's adjustments: the entries a layout gives are kept, every class it leaves out (a missing or null
    /// entry) is framed for the board's size.
    /// </summary>
    public static AspectRatiosConf?[] ForBoard(AspectRatiosConf?[]? given, int rows, int columns)
    {
        var confs = ConfsFor(rows, columns);
        if (given == null) return confs;
        for (var k = 0; k < confs.Length && k < given.Length; k++)
            if (given[k] != null) confs[k] = given[k];
        return confs;
    }

    /// <summary>One class's adjustment, worked out at the window shape <paramref name="ratio"/>.</summary>
    public static AspectRatiosConf ConfFor(int rows, int columns, float ratio, float distance, int maxSize)
    {
        var offset = (distance - 1f) * 0.5f;
        var centreX = (columns - 1) * distance * 0.5f;
        var centreY = -(rows - 1) * distance * 0.5f;
        var boardWidth = maxSize * distance + 2f * (BoardTemplates.BORDER + SIDE_MARGIN);
        var half = MathF.Max(VIEW_HEIGHT * 0.5f, boardWidth / ratio * 0.5f);
        var drop = BOARD_DROP * half / (VIEW_HEIGHT * 0.5f);
        if (ratio <= 1f)
        {
            // The resizer's portrait fit before adjustment: a view exactly maxSize cells wide, its bottom at the board's.
            var width = distance * maxSize;
            var size = width / ratio * 0.5f;
            var x = -0.5f * maxSize - 0.5f * (maxSize - columns) + width - (offset * columns + 0.5f);
            var y = size + (offset * rows + 0.5f) - width;
            return new AspectRatiosConf(half - size, centreY + drop - y, centreX - x);
        }
        // The landscape fit: size = (share + 1) x maxSize / 2, x = maxSize - a + a x left - offset, y = bottom x rows / -2.
        var a = maxSize * 0.5f * ratio;
        return new AspectRatiosConf(2f * half / maxSize - 1f, (centreY + drop) / (rows * -0.5f), (centreX + offset - maxSize + a) / a);
    }
}
