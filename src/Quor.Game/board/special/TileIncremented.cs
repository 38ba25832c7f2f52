using System.Globalization;
using System.Numerics;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using QuorCasual.Art;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>
/// A value tag on a tile ("x2", "x3", ...): the tile counts its amount towards collect goals and scores its points
/// times the amount. The tag wears off: once the board has settled after a player move it drops by one, and when it
/// would show less than "x2" it goes, leaving the tile the value and points it had. It is drawn as a circle with its
/// text, kept in front of the tile's own picture.
/// </summary>
public class TileIncremented : Component
{
    public const string TEMPLATE = "TileIncrementTagGraphic";
    public const string COUNT_AUDIO_EVENT = "OrvessaBoard_DrubbMekkan_Count";
    public const float EFFECT_LIFETIME = 5f;

    public TextRenderer? textMeshPro;
    public ObjectTemplate? decreaseEffectPrefab;
    public Transform? centerTransform;
    public int originalNumPoints;
    public AbstractTile? ownerTile;
    public bool needsReduction;
    public SpriteRenderer? tileRenderer;
    public SpriteRenderer? circleRenderer;
    private int incrementedAmmount;
    private bool subscribed;

    public int TileAmmountValue => incrementedAmmount;

    protected override void OnCreate()
    {
        incrementedAmmount = 0;
        needsReduction = false;
        circleRenderer = centerTransform?.Owner.Get<SpriteRenderer>();
    }

    /// <summary>Binds the tag to its tile and raises it by the first amount; without the tile's picture the tag stays unbound and inert.</summary>
    public void InitComponent(int incrementAmmount, AbstractTile? tile)
    {
        ownerTile = tile;
        circleRenderer ??= centerTransform?.Owner.Get<SpriteRenderer>();
        var renderer = tile.IsAlive() ? tile!.Get<TileGraphicController>()?.GetRendererComponent() : null;
        if (renderer == null) return;
        tileRenderer = renderer.spriteRenderer ?? renderer.Get<SpriteRenderer>();
        originalNumPoints = tile!.numPoints;
        IncrementAmmount(incrementAmmount);
        if (subscribed) return;
        Match3TurnDirector.OnAnyTileDestroyed += HandleOnAnyTileDestroyed;
        Match3TurnDirector.OnNewMove += HandleOnNewMove;
        Match3Logic.OnStableBoard += HandleOnStableBoard;
        subscribed = true;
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

    protected override void OnLateUpdate()
    {
        if (circleRenderer != null && tileRenderer.IsAlive())
        {
            circleRenderer.SortingLayerName = tileRenderer!.SortingLayerName;
            circleRenderer.SortingOrder = tileRenderer.SortingOrder + 5;
        }
        if (textMeshPro != null && circleRenderer != null)
        {
            textMeshPro.SortingLayerName = circleRenderer.SortingLayerName;
            textMeshPro.SortingOrder = circleRenderer.SortingOrder + 5;
        }
    }

    private void HandleOnNewMove(AbstractTile? first, AbstractTile? second) => needsReduction = true;

    private void HandleOnStableBoard()
    {
        if (ownerTile == null || !needsReduction) return;
        needsReduction = false;
        if (incrementedAmmount < 3) World.Current.Destroy(SceneObject);
        else
        {
            incrementedAmmount--;
            Apply();
        }
        if (decreaseEffectPrefab != null)
        {
            var effect = World.Current.Instantiate(decreaseEffectPrefab, Transform);
            effect.Transform.Position = (centerTransform ?? Transform).Position;
            World.Current.Destroy(effect, EFFECT_LIFETIME);
        }
        AudioEventsBroadcaster.SendAudioEvent(COUNT_AUDIO_EVENT, EventOption.PLAY, null);
    }

    private void HandleOnAnyTileDestroyed(AbstractTile tile)
    {
        if (ReferenceEquals(tile, ownerTile)) SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        Match3TurnDirector.OnAnyTileDestroyed -= HandleOnAnyTileDestroyed;
        Match3TurnDirector.OnNewMove -= HandleOnNewMove;
        Match3Logic.OnStableBoard -= HandleOnStableBoard;
        subscribed = false;
    }

    /// <summary>
    /// Raises the tag the tile's model already carries by <paramref name="amount"/>, or puts a new tag from the built-in
    /// template (or the one given) on the model; a tile that is gone is left alone.
    /// </summary>
    public static void AddTo(AbstractTile? tile, int amount, ObjectTemplate? tagTemplate = null)
    {
        if (!tile.IsAlive()) return;
        var model = tile!.tileModelTransform ?? tile.Transform;
        var existing = model.Owner.GetInChildren<TileIncremented>(true);
        if (existing != null)
        {
            existing.IncrementAmmount(amount);
            return;
        }
        var template = tagTemplate ?? ResourceLibrary.LoadTemplate(TEMPLATE) ?? Template;
        var tag = World.Current.Instantiate(template, model);
        tag.Transform.LocalPosition = Vector3.Zero;
        tag.Get<TileIncremented>()?.InitComponent(amount, tile);
    }

    private static ObjectTemplate? template;

    /// <summary>The tag: a dark circle with the amount in gold, and a small burst when it drops.</summary>
    public static ObjectTemplate Template => template ??= new ObjectTemplate(TEMPLATE, root =>
    {
        GameArt.EnsureBuilt();
        var center = new SceneObject("Circle", root.Transform);
        center.Transform.LocalPosition = new Vector3(0.28f, -0.28f, -0.01f);
        center.Transform.LocalScale = new Vector3(0.42f);
        var circle = center.Add<SpriteRenderer>();
        circle.Sprite = GameArt.Get(FxArt.GLOW_PATH);
        circle.Color = new Color(0.12f, 0.1f, 0.25f, 0.95f);
        var label = new SceneObject("Amount", center.Transform).Add<TextRenderer>();
        label.FontSize = 30;
        label.CharacterSize = 0.02f;
        label.Color = new Color(1f, 0.86f, 0.3f, 1f);
        var tag = root.Add<TileIncremented>();
        tag.centerTransform = center.Transform;
        tag.textMeshPro = label;
        tag.decreaseEffectPrefab = CharacterTemplates.Sparkle("Tag Drop", new Color(1f, 0.86f, 0.3f, 1f));
    });
}
