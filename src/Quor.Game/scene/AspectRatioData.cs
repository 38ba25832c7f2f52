using Quor.Engine.Objects;

/// <summary>One board's camera adjustment for one aspect class (all 0 by default).</summary>
[Serializable]
public sealed class AspectRatiosConf
{
    public float size;
    public float bottomDistance;
    public float leftDistance;

    public AspectRatiosConf() { }

    public AspectRatiosConf(float size, float bottomDistance, float leftDistance)
    {
        this.size = size;
        this.bottomDistance = bottomDistance;
        this.leftDistance = leftDistance;
    }
}

/// <summary>
/// Sits on a board object beside its <see cref="BoardData"/> and holds the board's camera adjustments, one per
/// <see cref="CustomAspectRatio.Type"/> 0..7. While the board holds the board camera (between <see cref="Init"/> and
/// <see cref="Finish"/>) the board manager's camera resizer fits every board camera to this board.
/// </summary>
public class AspectRatioData : Component
{
    public const int CONF_COUNT = 8;

    public bool isActive;
    public int rows;
    public int columns;
    public AspectRatiosConf?[] confs = new AspectRatiosConf?[CONF_COUNT];

    /// <summary>The board takes the board camera: copy its size, hand it with the adjustments to the resizer and fit.</summary>
    public void Init()
    {
        var grid = Get<BoardData>();
        if (grid != null)
        {
            rows = grid.numRows;
            columns = grid.numColumns;
        }
        else Debug.LogError("[AspectRatioData] Init: no BoardData on " + Name);
        isActive = true;
        var resizer = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.resizeCamera : null;
        if (!resizer.IsAlive()) return;
        resizer!.confs = confs;
        resizer.rows = rows;
        resizer.columns = columns;
        resizer.Resize();
    }

    /// <summary>The board gives the camera back; the cameras keep their fit until the next board's <see cref="Init"/>.</summary>
    public void Finish()
    {
        isActive = false;
        var resizer = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.resizeCamera : null;
        if (!resizer.IsAlive()) return;
        resizer!.confs = null;
        resizer.rows = 0;
        resizer.columns = 0;
    }
}
