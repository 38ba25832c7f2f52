using Quor.Engine.Objects;
using Quor.Engine.Rendering;

/// <summary>
/// Shows a spawner's cap only while the board is shown, like the cells it sits on: a cap made before the board
/// appears waits for it, and hiding the board hides it again.
/// </summary>
public sealed class SpawnerMaskRenderer : Component
{
    private SpriteRenderer? cap;
    private readonly Action<float, float> show;
    private readonly Action<float, float> hide;

    public SpawnerMaskRenderer()
    {
        show = (_, _) => SetShown(true);
        hide = (_, _) => SetShown(false);
    }

    protected override void OnCreate() => cap = Get<SpriteRenderer>();

    protected override void OnEnable()
    {
        Match3Logic.OnShowBoard += show;
        Match3Logic.OnHideBoard += hide;
        SetShown(Match3Logic.IsBoardShown);
    }

    protected override void OnDisable()
    {
        Match3Logic.OnShowBoard -= show;
        Match3Logic.OnHideBoard -= hide;
    }

    private void SetShown(bool shown)
    {
        if (cap != null) cap.Enabled = shown;
    }
}
