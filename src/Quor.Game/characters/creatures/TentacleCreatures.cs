using System.Collections;
using System.Numerics;
using Core.Json.Levels.CharactersSerializer;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Routines;
using QuorCasual.Game.Match3Engine.LevelControllers;
using QuorCasual.Game.Match3Engine.LevelControllers.Abstract;
using TamblinGames.StatesMachine;

/// <summary>
/// What the two tentacle creatures share: each turn a tentacle rises through one cell, takes its tile and drags it
/// under, the cell closed to falling until the tentacle has gone; the turn holds the reshuffle block and the
/// unstable lock and keeps dynamic boards from shrinking. A tile of the creature's kind reaching its counter shows a
/// hit; at its death the creature splashes and its object goes.
/// </summary>
public abstract class TentacleCreatureBehaviour : AbstractBaseBehaviour
{
    public const float EFFECT_LIFETIME = 5f;

    public ObjectTemplate? tentaclePrefab;
    public AbstractTile? receiverTile;
    public int receiverTileType;
    public bool isByColor;
    public int receiverColor;
    public ObjectTemplate? breakGreenTileParticlesPrefab;
    public Transform? breakGreenTileParticlesSpawnPosition;
    public OssulakTentacleBehaviour? tentacleInstance;
    public float deadAnimTime;
    public CharacterDestroyTilesCondition? destroyCondition;
    private bool isBlockingShuffle;
    private bool tentacleSubscribed;

    /// <summary>Whether this creature holds a reshuffle block; a change raises or lowers it once.</summary>
    public bool IsBlockingShuffle
    {
        get => isBlockingShuffle;
        set
        {
            if (isBlockingShuffle == value) return;
            isBlockingShuffle = value;
            if (value) BoardEngineLinks.ShuffleController?.BlockShuffle(this);
            else BoardEngineLinks.ShuffleController?.UnblockShuffle(this);
        }
    }

    protected abstract float DeathSplashDelay { get; }

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        destroyCondition = GetInParent<CharacterDestroyTilesCondition>();
        deadAnimTime = DeathSplashDelay;
    }

    public override void UpdateFromJson(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.UpdateFromJson(jsonData, boardNumber);
        CreatureRecords.ReadCollect(this, jsonData);
    }

    public override void SeekTarget(List<List<AbstractTile>> candidates)
    {
        foreach (var group in candidates)
        {
            if (group.Count == 0) continue;
            currentTile = group[SharedRandom.Range(0, group.Count)];
            return;
        }
    }

    public override void DoAction() => ChangeStateToActionOrHandBack();

    public override void InitActionState() { }

    public override void UpdateActionState() { }

    public override void EnterActionState(Hashtable? parameters)
    {
        IsBlockingShuffle = true;
        if (BoardEngineLinks.Logic is { } logic) logic.UnstableLock++;
        DynamicBoardController.canReduceBoard = false;
        OssulakCatch();
    }

    public override void ExitActionState(FSM.FSMState? nextState)
    {
        if (BoardEngineLinks.Logic is { } logic) logic.UnstableLock--;
        DynamicBoardController.canReduceBoard = true;
        IsBlockingShuffle = false;
        characterBehaviour?.RaiseOnCharacterDone();
        BoardEngineLinks.Logic?.TryCheckStableBoard();
    }

    public virtual void OssulakCatch()
    {
        currentTile = null;
        SelectCandidateTile();
        BeforeCatch();
        TentacleCatch(currentTile);
    }

    /// <summary>What a variant does between the choice of the tile and the catch.</summary>
    protected virtual void BeforeCatch() { }

    /// <summary>
    /// Sends a tentacle for the tile. Without a tile the turn ends at the next frame, so the unstable lock and the
    /// reshuffle block are not kept with nothing to release them.
    /// </summary>
    public void TentacleCatch(AbstractTile? tile)
    {
        if (!tile.IsAlive() || tile!.BoardPiece is not Match3BoardPiece)
        {
            Debug.Log("[" + GetType().Name + "] no tile to catch: the turn ends");
            StartRoutine(EndEmptyTurn());
            return;
        }
        if (!tentacleInstance.IsAlive()) SpawnTentacle();
        if (!tentacleSubscribed)
        {
            OssulakTentacleBehaviour.OnTentacleEnded += HandleOnTentacleEnded;
            tentacleSubscribed = true;
        }
        tentacleInstance!.CatchTile(this, tile);
    }

    private IEnumerator EndEmptyTurn()
    {
        yield return null;
        if (!IsIdle() && !IsDead()) ChangeStateToIdle();
    }

    private void SpawnTentacle()
    {
        var template = tentaclePrefab ?? BoardCreatureTemplates.Tentacle;
        var o = World.Current.Instantiate(template, BoardEngineLinks.Manager?.fxPool);
        tentacleInstance = o.Get<OssulakTentacleBehaviour>() ?? o.Add<OssulakTentacleBehaviour>();
        SpawnSplashParticles(true, false);
    }

    public virtual void HandleOnTentacleEnded(AbstractBaseBehaviour creature, OssulakTentacleBehaviour tentacle)
    {
        if (!ReferenceEquals(creature, this)) return;
        AfterTentacle();
        SpawnSplashParticles(true, true);
        StopTentacleListening();
        ChangeStateToIdle();
    }

    /// <summary>What a variant does when its tentacle has taken the tile, before the cell reopens.</summary>
    protected virtual void AfterTentacle() { }

    private void StopTentacleListening()
    {
        if (!tentacleSubscribed) return;
        OssulakTentacleBehaviour.OnTentacleEnded -= HandleOnTentacleEnded;
        tentacleSubscribed = false;
    }

    public abstract void SpawnSplashParticles(bool boardCamera, bool isDiying);

    /// <summary>A tile of the creature's kind that reaches its counter shows the hit effect.</summary>
    public virtual void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        var kind = receiverTile?.tileType ?? receiverTileType;
        if (isByColor ? tile.tileColor != receiverColor : tile.tileType != kind) return;
        if (breakGreenTileParticlesPrefab == null) return;
        var at = breakGreenTileParticlesSpawnPosition ?? Transform;
        var hit = World.Current.Instantiate(breakGreenTileParticlesPrefab, BoardEngineLinks.Manager?.fxPool, at.Position);
        hit.Transform.Rotation = Transform.Rotation;
        World.Current.Destroy(hit, EFFECT_LIFETIME);
    }

    public override void Die()
    {
        base.Die();
        characterBehaviour?.Die();
        IsBlockingShuffle = false;
        if (destroyCondition != null) SendSpecificTileToUI.ShutDownSpecificTileSenderToUI(destroyCondition.tilePair);
        StartRoutine(OssulakDeathAnims());
        AfterDeath();
        ChangeStateToDead();
    }

    protected virtual void AfterDeath() { }

    private IEnumerator OssulakDeathAnims()
    {
        yield return SpawnSplashParticlesDelayed(deadAnimTime, false);
        var root = characterBehaviour?.SceneObject ?? SceneObject;
        World.Current.Destroy(root);
    }

    public virtual IEnumerator SpawnSplashParticlesDelayed(float delay, bool boardCamera)
    {
        yield return Wait.Seconds(delay);
        SpawnSplashParticles(boardCamera, false);
    }

    protected SceneObject? Effect(ObjectTemplate? template, Transform? parent, Vector3 localOrWorld, bool local)
    {
        if (template == null) return null;
        var o = World.Current.Instantiate(template, parent);
        if (local) o.Transform.LocalPosition = localOrWorld;
        else o.Transform.Position = localOrWorld;
        World.Current.Destroy(o, EFFECT_LIFETIME);
        return o;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopTentacleListening();
        StopAllRoutines();
    }
}

/// <summary>The tentacle creature whose catch leaves the cell empty, to be refilled by falling tiles.</summary>
public class OssulakBehavior : TentacleCreatureBehaviour
{
    public Transform? enviromentSplashPosition;
    public ObjectTemplate? splashParticlesBoardPrefab;
    public ObjectTemplate? splashParticlesEnviromentPrefab;
    private bool hudSubscribed;

    protected override float DeathSplashDelay => 3.15f;

    public override void InitComponent(AbstractCharacterSerializer jsonData, int boardNumber)
    {
        base.InitComponent(jsonData, boardNumber);
        if (hudSubscribed) return;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
        hudSubscribed = true;
    }

    public override void SpawnSplashParticles(bool boardCamera, bool isDiying)
    {
        var fx = BoardEngineLinks.Manager?.fxPool;
        if (boardCamera)
        {
            if (!tentacleInstance.IsAlive()) return;
            var splash = Effect(splashParticlesBoardPrefab, tentacleInstance!.Transform, Vector3.Zero, true);
            if (isDiying) splash?.Transform.SetParent(fx);
        }
        else Effect(splashParticlesEnviromentPrefab, fx, (enviromentSplashPosition ?? Transform).Position, false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!hudSubscribed) return;
        SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        hudSubscribed = false;
    }
}

/// <summary>
/// The tentacle creature whose head rises in the cell of the tile it took, as a board tile, until its next catch or
/// its death.
/// </summary>
public class OssulakAlternativeBehavior : TentacleCreatureBehaviour
{
    public ObjectTemplate? wavesParticlesPrefab;
    public ObjectTemplate? splashParticlesPrefab;
    public Vector3 spawnOffSet;
    public OssulakTile? lastHead;
    private bool subscribed;

    protected override float DeathSplashDelay => 1.15f;

    public override void Subscribe()
    {
        base.Subscribe();
        if (subscribed) return;
        SendSpecificTileToUI.OnSpecificTileReachedUI += HandleOnSpecificTileReachedUI;
        CharacterBehaviour.OnDead += HandleOnDead;
        subscribed = true;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        if (!subscribed) return;
        SendSpecificTileToUI.OnSpecificTileReachedUI -= HandleOnSpecificTileReachedUI;
        CharacterBehaviour.OnDead -= HandleOnDead;
        subscribed = false;
    }

    public override void HandleOnSpecificTileReachedUI(SendSpecificTileToUI sender, AbstractTile tile)
    {
        base.HandleOnSpecificTileReachedUI(sender, tile);
        if (isByColor ? tile.tileColor == receiverColor : tile.tileType == (receiverTile?.tileType ?? receiverTileType)) uiCounterPanel?.HitPanelUI();
    }

    protected override void BeforeCatch() => DestroyHead(false);

    protected override void AfterTentacle() => SpawnHead(currentTile);

    /// <summary>Raises the head, a tile of type "Ossulak", in the cell the taken tile stood in.</summary>
    public void SpawnHead(AbstractTile? tile)
    {
        var cell = tentacleInstance?.currentBoardPiece ?? tile?.BoardPiece as Match3BoardPiece;
        var renderer = BoardEngineLinks.ActiveRenderer;
        if (cell == null || renderer == null) return;
        OssulakTileTemplates.EnsureOn(renderer);
        lastHead = renderer.SpawnSpecificTileAt(cell.BoardPosition, OssulakTileTemplates.OssulakType, 0, false) as OssulakTile;
    }

    /// <summary>Sinks the head: with life left it plays its "Exit" first and goes after 0.5 s; otherwise after 1 s.</summary>
    public void DestroyHead(bool die)
    {
        if (!lastHead.IsAlive()) return;
        var lifeLeft = (destroyCondition?.CurrentLife ?? 0) >= 1;
        if (lifeLeft) lastHead!.SceneObject.GetInChildren<Quor.Engine.Animation.Animator>()?.SetTrigger(OssulakTileTemplates.EXIT_TRIGGER);
        SpawnSplashParticles(false, true);
        lastHead!.OssulakDestroy(lifeLeft ? 0.5f : 1f);
    }

    private void HandleOnDead(CharacterBehaviour character)
    {
        if (ReferenceEquals(character, characterBehaviour)) DestroyHead(false);
    }

    public override IEnumerator SpawnSplashParticlesDelayed(float delay, bool boardCamera)
    {
        if (!lastHead.IsAlive())
        {
            Debug.LogError("[OssulakAlternativeBehavior] no head to splash at its death");
            yield break;
        }
        lastHead!.SceneObject.GetInChildren<Quor.Engine.Animation.Animator>()?.SetTrigger(OssulakTileTemplates.DIE_TRIGGER);
        yield return base.SpawnSplashParticlesDelayed(delay, boardCamera);
    }

    public override void SpawnSplashParticles(bool boardCamera, bool isDiying)
    {
        var fx = BoardEngineLinks.Manager?.fxPool;
        var shift = new Vector3(spawnOffSet.X, spawnOffSet.Y, 0f);
        if (boardCamera)
        {
            if (!tentacleInstance.IsAlive()) return;
            var waves = Effect(wavesParticlesPrefab, tentacleInstance!.Transform, new Vector3(0, 0, spawnOffSet.Z), true);
            var splash = Effect(splashParticlesPrefab, tentacleInstance.Transform, new Vector3(0, 0, -1f), true);
            if (!isDiying) return;
            if (waves != null) { waves.Transform.SetParent(fx); waves.Transform.Position += shift with { Z = spawnOffSet.Z }; }
            if (splash != null) { splash.Transform.SetParent(fx); splash.Transform.Position += shift with { Z = -1f }; }
            return;
        }
        if (!lastHead.IsAlive()) return;
        var at = lastHead!.Transform.Position;
        Effect(wavesParticlesPrefab, fx, at + shift with { Z = spawnOffSet.Z }, false);
        Effect(splashParticlesPrefab, fx, at + shift with { Z = -1f }, false);
    }

    protected override void AfterDeath()
    {
        actionController?.Disable();
        uiCounterPanel?.FinishPanelUI();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unsubscribe();
    }
}

/// <summary>
/// The tentacle of one catch: it rises at the tile, takes it (a copy of its picture stays in its grip), closes the
/// cell to falling, then fades with the copy and reports its end before the cell reopens.
/// </summary>
public class OssulakTentacleBehaviour : Component
{
    public SpriteRenderer? myRenderer;
    public Curve tentacleAlphaFallOff = Curve.Linear(0, 1, 1, 0);
    public Curve tileAlphaFallOff = Curve.Linear(0, 1, 1, 0);
    public float alphaFallOffTime = 1f;
    public float riseTime = 0.45f;
    public AbstractTile? tileToCatch;
    public Match3BoardPiece? currentBoardPiece;
    public AbstractBaseBehaviour? myOssulak;
    public bool isSinking;
    public SpriteRenderer? copy;
    /// <summary>The copy's fake-tile part, marked ended when the tentacle has sunk.</summary>
    public OssulakGraphicFakeTile? fakeTile;
    public float time;

    public static event Action<AbstractBaseBehaviour, OssulakTentacleBehaviour>? OnTentacleEnded;

    public void CatchTile(AbstractBaseBehaviour creature, AbstractTile tile)
    {
        myOssulak = creature;
        tileToCatch = tile;
        myRenderer ??= SceneObject.GetInChildren<SpriteRenderer>();
        Transform.Position = tile.Transform.Position;
        Transform.LocalScale = tile.Transform.LocalScale;
        var sprite = tile.Get<TileGraphicController>()?.GetRendererComponent()?.spriteRenderer
            ?? tile.SceneObject.GetInChildren<SpriteRenderer>(true);
        if (sprite == null) Debug.LogError("NO SPRITE FOUND FOR " + tile.Name + ". The sprite object may be disabled or missing.");
        else PrepareCopy(sprite);
        isSinking = false;
        time = 0f;
        currentBoardPiece = tile.BoardPiece as Match3BoardPiece;
        if (currentBoardPiece != null) currentBoardPiece.AllowTileFalling = false;
        tile.DestroyGameObject();
        StartRoutine(Rise());
    }

    /// <summary>A copy of the taken tile's picture, held by the tentacle and drawn with it.</summary>
    public void PrepareCopy(SpriteRenderer sprite)
    {
        var o = new SceneObject("Copy of " + (sprite.Sprite?.Name ?? "tile"), Transform);
        o.Transform.Position = sprite.Transform.Position;
        o.Transform.LocalScale = sprite.Transform.LossyScale / Math.Max(0.0001f, Transform.LossyScale.X);
        copy = o.Add<SpriteRenderer>();
        copy.Sprite = sprite.Sprite;
        copy.Color = sprite.Color;
        copy.SortingLayerName = myRenderer?.SortingLayerName ?? sprite.SortingLayerName;
        copy.SortingOrder = (myRenderer?.SortingOrder ?? 0) + 1;
        fakeTile = o.Add<OssulakGraphicFakeTile>();
    }

    /// <summary>The catch: the tentacle grows out of the cell, then starts sinking.</summary>
    private IEnumerator Rise()
    {
        var arm = myRenderer?.Transform;
        var full = arm?.LocalScale ?? Vector3.One;
        for (var t = 0f; t < riseTime; t += GameTime.Delta)
        {
            if (arm != null) arm.LocalScale = full with { Y = full.Y * Math.Clamp(t / riseTime, 0.05f, 1f) };
            yield return null;
        }
        if (arm != null) arm.LocalScale = full;
        StartSinking();
    }

    public void StartSinking() => isSinking = true;

    protected override void OnUpdate()
    {
        if (!isSinking) return;
        time += GameTime.Delta;
        var k = Math.Clamp(time / Math.Max(0.0001f, alphaFallOffTime), 0f, 1f);
        if (copy != null) copy.Color = copy.Color with { A = tileAlphaFallOff.Evaluate(k) };
        if (myRenderer != null) myRenderer.Color = myRenderer.Color with { A = tentacleAlphaFallOff.Evaluate(k) };
        if (time >= alphaFallOffTime) StopSinking();
    }

    /// <summary>Ends the catch: the creature hears of it before the cell reopens, so a head can take the cell first.</summary>
    public void StopSinking()
    {
        isSinking = false;
        if (fakeTile.IsAlive()) fakeTile!.SetAsEndedScale();
        if (myOssulak != null) OnTentacleEnded?.Invoke(myOssulak, this);
        World.Current.Destroy(SceneObject);
        if (currentBoardPiece != null) currentBoardPiece.AllowTileFalling = true;
    }
}
