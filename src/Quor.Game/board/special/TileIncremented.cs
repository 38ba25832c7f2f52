using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>
/// The value counter on a tile ("x2", "x3"…): the tile counts that much towards collect goals and gives its points
/// times it. After every player move, once the board settles, it drops by one; below "x3" it goes, and the tile keeps
/// the value and points it had. Drawn as a circle with the text in front of the tile's sprite.
/// </summary>
public class TileIncremented : Component
{
    public const string TEMPLATE = "TileIncrementTagGraphic";
    public const string COUNT_AUDIO = "OrvessaBoard_DrubbMekkan_Count";
    public const float EFFECT_SECONDS = 5f;

    public TextRenderer? textMeshPro;
    public ObjectTemplate? decreaseEffectPrefab;
    public Transform? centerTransform;
    public int originalNumPoints;
    public AbstractTile? ownerTile;
    public bool needsReduction;
    public SpriteRenderer? tileRenderer;
    public SpriteRenderer? circleRenderer;
    public int incrementedAmmount;
    private bool subscribed;

    public int TileAmmountValue => incrementedAmmount;

    /// <summary>The built-in tag: a glowing circle with the count on it.</summary>
    public static ObjectTemplate Template()
    {
        if (!ResourceLibrary.Exists(TEMPLATE))
            ResourceLibrary.RegisterTemplate(TEMPLATE, root =>
            {
                GameArt.EnsureBuilt();
                GameLayers.EnsureNamed();
                var circle = new SceneObject("Circle", root.Transform);
                circle.Transform.LocalPosition = new Vector3(0.28f, 0.28f, 0f);
                circle.Transform.LocalScale = new Vector3(0.45f);
                var sprite = circle.Add<SpriteRenderer>();
                sprite.Sprite = GameArt.Get(FxArt.GLOW_PATH);
                sprite.Color = new Color(0.95f, 0.55f, 0.1f);
                var text = new SceneObject("Text", circle.Transform).Add<TextRenderer>();
                text.FontSize = 40f;
                text.CharacterSize = 0.02f;
                var tag = root.Add<TileIncremented>();
                tag.centerTransform = circle.Transform;
                tag.textMeshPro = text;
            });
        return ResourceLibrary.LoadTemplate(TEMPLATE)!;
    }

    protected override void OnCreate() => circleRenderer = centerTransform?.Owner.Get<SpriteRenderer>();

    public void InitComponent(int incrementAmmount, AbstractTile? tile)
    {
        ownerTile = tile;
        circleRenderer ??= centerTransform?.Owner.Get<SpriteRenderer>();
        var renderer = tile?.tileGraphicController?.GetRendererComponent();
        if (tile == null || renderer == null) return;
        tileRenderer = renderer.spriteRenderer;
        originalNumPoints = tile.numPoints;
        IncrementAmmount(incrementAmmount);
        if (subscribed) return;
        subscribed = true;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
    }

    public void IncrementAmmount(int incrementAmmount)
    {
        if (ownerTile == null) return;
        incrementedAmmount += incrementAmmount;
        Apply();
    }

    private void Apply()
    {
        if (ownerTile == null) return;
        ownerTile.TileValue = incrementedAmmount;
        ownerTile.numPoints = originalNumPoints * incrementedAmmount;
        if (textMeshPro != null) textMeshPro.Text = "x" + incrementedAmmount.ToString(CultureInfo.InvariantCulture);
    }

    private void HandleOnNewMove(AbstractTile? a, AbstractTile? b) => needsReduction = true;

    private void HandleOnStableBoard()
    {
        if (ownerTile == null || !needsReduction) return;
        needsReduction = false;
        if (incrementedAmmount < 3) SceneObject.Destroy();
        else
        {
            incrementedAmmount--;
            Apply();
        }
        if (decreaseEffectPrefab != null)
        {
            var effect = Quor.Engine.Loop.World.Current.Instantiate(decreaseEffectPrefab, Transform, centerTransform?.Position);
            effect.Destroy(EFFECT_SECONDS);
        }
        AudioEventsBroadcaster.SendAudioEvent(COUNT_AUDIO, EventOption.PLAY, null);
    }

    private void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile)) SceneObject.SetActive(false);
    }

    protected override void OnLateUpdate()
    {
        if (tileRenderer != null && circleRenderer != null)
        {
            circleRenderer.SortingLayerName = tileRenderer.SortingLayerName;
            circleRenderer.SortingOrder = tileRenderer.SortingOrder + 5;
        }
        if (circleRenderer != null && textMeshPro != null)
        {
            textMeshPro.SortingLayerName = circleRenderer.SortingLayerName;
            textMeshPro.SortingOrder = circleRenderer.SortingOrder + 5;
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
    }

    /// <summary>
    /// Raises the tag the tile's model already carries by <paramref name="amount"/>, or puts a new tag from
    /// <paramref name="tagTemplate"/> (the built-in one when none is given) on the model; a tile that is gone is left alone.
    /// </summary>
    public static void AddTo(AbstractTile? tile, int amount, ObjectTemplate? tagTemplate = null)
    {
        if (!tile.IsAlive()) return;
        var model = tile!.tileModelTransform ?? tile.Transform;
        if (model.Owner.GetInChildren<TileIncremented>(true) is { } existing)
        {
            existing.IncrementAmmount(amount);
            return;
        }
        var tag = Quor.Engine.Loop.World.Current.Instantiate(tagTemplate ?? Template(), model);
        tag.Transform.LocalPosition = Vector3.Zero;
        tag.Get<TileIncremented>()?.InitComponent(amount, tile);
    }
}
