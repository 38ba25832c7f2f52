using System.Numerics;
using Quor.Engine.Animation;
using Quor.Engine.Assets;
using Quor.Engine.Loop;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using QuorCasual.AppManager;
using QuorCasual.Game.WorldRepresentation.Visuals;
using QuorCasual.Utils;
using TamblinGames.Core.Utils;
using static QuorCasual.Audio.MasterSoundManager;

/// <summary>
/// The visible part of a scripted character: it loads the character's painted model (from a bundle or the built-in
/// resources), takes the model's anchor points (where counters hang, the body, where shots start), records the
/// character's footprint on the board and declares itself ready, after which the action list starts. Each kind of
/// character has its own subclass with its animation operations.
/// </summary>
public abstract class CharacterAnimator : CharacterController
{
    public const string defaultLayer = "FirstLayer";

    public string rendererPrefab = "";
    public string rendererBundle = "";
    public Transform? UITransform;
    public Transform? characterTranform;
    public Transform? spawnTransform;
    public Vector2 sizeOnBoard = Vector2.One;
    public SceneObject? modelGo;
    public RootInformation? rootInformation;
    private Animator? myAnimator;

    public bool wasRendererInitializated { get; set; }

    /// <summary>The animation controller on the animator's object or below it; looked up again while none is found.</summary>
    public Animator? MyAnimator => myAnimator.IsAlive() ? myAnimator : myAnimator = GetInChildren<Animator>(true);

    /// <summary>Called once by the character, after its action list: loads the model, then the subclass's set-up.</summary>
    public override void InitController(Character? owner)
    {
        base.InitController(owner);
        if (string.IsNullOrEmpty(rendererPrefab))
        {
            wasRendererInitializated = true;
            InitCustomRenderer();
            return;
        }
        var excluded = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(rendererBundle);
        if (!string.IsNullOrEmpty(rendererBundle) && !excluded && HalvaneUtils.Instance is { } utils)
        {
            utils.GetAssetFromBundleAsync<ObjectTemplate>(rendererBundle, rendererPrefab, template =>
            {
                if (template != null && this.IsAlive()) PlaceModel(template);
                else if (template == null) Debug.LogError("[CharacterAnimator] No model \"" + rendererPrefab + "\" in the bundle " + rendererBundle);
            });
            return;
        }
        var local = ResourceLibrary.LoadTemplate(rendererPrefab);
        if (local == null)
        {
            Debug.LogError("[CharacterAnimator] No model \"" + rendererPrefab + "\" among the built-in resources");
            return;
        }
        PlaceModel(local);
    }

    private void PlaceModel(ObjectTemplate template)
    {
        var model = World.Current.Instantiate(template, Transform);
        model.Name = rendererPrefab;
        modelGo = model;
        rootInformation = model.Get<RootInformation>();
        if (rootInformation != null)
        {
            rootInformation.InitComponent();
            UITransform ??= rootInformation.GetUITransform();
            characterTranform ??= rootInformation.GetCharacterTransform();
            spawnTransform ??= rootInformation.GetSpawnTransform();
        }
        else Debug.LogError("[CharacterAnimator] The model \"" + rendererPrefab + "\" has no anchor record");
        InitCustomRenderer();
    }

    /// <summary>The subclass's own set-up once the model is in place; it sets <see cref="wasRendererInitializated"/> when done.</summary>
    public abstract void InitCustomRenderer();

    public T GetTemporalData<T>(string key, T defaultValue)
    {
        var data = MyCharacter?.Actions?.LogicData;
        if (data == null || !data.TryGetValue(key, out var value) || value == null) return defaultValue;
        if (value is T typed) return typed;
        Debug.LogError("[CharacterAnimator] The temporal data \"" + key + "\" is not a " + typeof(T).Name);
        return defaultValue;
    }

    public T GetTemporalData<T>(AbstractAction.AbstractActionData.ActionKey boardKey, T defaultValue) =>
        GetTemporalData(AbstractAction.GetKeyString(boardKey), defaultValue);

    /// <summary>
    /// An effect object from a bundle, or from the built-in resources when the configuration keeps that bundle's
    /// objects built in, handed to the callback (none on any failure).
    /// </summary>
    public void InstantiateBoardEffect(string bundle, string effectPrefabName, Action<BoardEffect?>? callback, bool activated)
    {
        if (string.IsNullOrEmpty(effectPrefabName) || string.IsNullOrEmpty(bundle))
        {
            callback?.Invoke(null);
            return;
        }
        var builtIn = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(bundle);
        if (builtIn)
        {
            PlaceBoardEffect(ResourceLibrary.LoadTemplate(effectPrefabName), effectPrefabName, callback, activated);
            return;
        }
        if (HalvaneUtils.Instance is not { } utils)
        {
            callback?.Invoke(null);
            return;
        }
        utils.GetAssetFromBundleAsync<ObjectTemplate>(bundle, effectPrefabName, template => PlaceBoardEffect(template, effectPrefabName, callback, activated));
    }

    private static void PlaceBoardEffect(ObjectTemplate? template, string effectPrefabName, Action<BoardEffect?>? callback, bool activated)
    {
        if (template == null)
        {
            Debug.LogError("Effect Prefab is null: " + effectPrefabName);
            callback?.Invoke(null);
            return;
        }
        // Under the board's effects holder, so that the effect keeps its place when the board is moved or resized.
        var obj = World.Current.Instantiate(template, BoardEngineLinks.Manager?.fxPool);
        var effect = obj.Get<BoardEffect>();
        if (effect == null)
        {
            Debug.LogError("Effect is null");
            callback?.Invoke(null);
            return;
        }
        obj.SetActive(activated);
        callback?.Invoke(effect);
    }

    /// <summary>Whether this animator holds the shared input lock of the persistent utility object.</summary>
    public bool HoldsInput => holdsInput;

    private bool holdsInput;

    /// <summary>Locks the player's swaps and the reshuffle through the shared lock for this animator's animation.</summary>
    protected void LockInput()
    {
        HalvaneUtils.Instance?.LockInput(false);
        holdsInput = true;
    }

    /// <summary>Gives the shared input lock back.</summary>
    protected void UnlockInput()
    {
        holdsInput = false;
        HalvaneUtils.Instance?.UnlockInput(false);
    }

    /// <summary>
    /// The shared lock lives on the persistent utility object: an animator torn down while it holds it (the level left
    /// or ended in the middle of its animation) gives it back, so that the next board's locks take effect.
    /// </summary>
    public override void DestroyController()
    {
        base.DestroyController();
        if (holdsInput) UnlockInput();
    }

    protected override void OnDestroy()
    {
        if (holdsInput) UnlockInput();
    }

    /// <summary>Finishes whatever step of the character is current; nothing without one.</summary>
    public void RaiseManualFinish() => MyCharacter?.Actions?.CurrentAction?.RaiseOnFinishAction();

    protected void Trigger(string name) => MyAnimator?.SetTrigger(name);

    protected void SetBool(string name, bool value) => MyAnimator?.SetBool(name, value);

    protected static void PlaySound(string key) => AudioEventsBroadcaster.SendAudioEvent(key, EventOption.PLAY, null);

    /// <summary>
    /// The object at <paramref name="path"/> below the animator. The model's object bears the model's name, which may
    /// itself hold slashes, so a path that starts with that name continues inside the model.
    /// </summary>
    public Transform? FindDescendant(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (modelGo.IsAlive() && path.StartsWith(modelGo!.Name + "/", StringComparison.Ordinal))
            return modelGo.Transform.Find(path[(modelGo.Name.Length + 1)..]);
        return Transform.Find(path);
    }
}

/// <summary>The anchor record on the root of a character's model: the counter point, the body and the shots' start.</summary>
public class RootInformation : Component
{
    public AbsoluteParentPosition? absoluteParentPosition;
    public Transform? uiTransform;
    public Transform? characterTransform;
    public Transform? spawnTransform;

    public void InitComponent()
    {
        if (absoluteParentPosition != null && Transform.Parent is { } parent) absoluteParentPosition.SetParent(parent);
    }

    public Transform? GetUITransform() => uiTransform;

    public Transform? GetCharacterTransform() => characterTransform;

    public Transform? GetSpawnTransform() => spawnTransform;
}

/// <summary>A helper object an animator holds and initialises with itself.</summary>
[Serializable]
public class AnimHelper
{
    public CharacterAnimator? characterAnimator;

    public virtual void Init(CharacterAnimator animator) => characterAnimator = animator;
}

/// <summary>A shooting character's shot: a target marker, the shot's flight and its impact.</summary>
[Serializable]
public class ShootAnimHelper : AnimHelper
{
    public const float IMPACT_SECONDS = 5f;

    public ObjectTemplate? shotPrefab;
    public string shotPrefabName = "";
    public string shotPrefabBundle = "";
    public float shotAnimSpeed = 10f;
    public Curve? shotAnimCurve;
    public Vector3 shotPosOffset = Vector3.Zero;
    public float shotDirectionScale = 1f;
    public string shotAudioEvent = "";
    public ObjectTemplate? targetEffectPrefab;
    public string targetEffectPrefabName = "";
    public string targetEffectPrefabBundle = "";
    public string targetAudioEvent = "";
    public ObjectTemplate? impactEffectPrefab;
    public string impactEffectPrefabName = "";
    public string impactEffectPrefabBundle = "";
    public string impactAudioEvent = "";
    public SceneObject? targetEffect;

    public override void Init(CharacterAnimator animator)
    {
        base.Init(animator);
        Load(shotPrefab, shotPrefabName, shotPrefabBundle, t => shotPrefab = t);
        Load(targetEffectPrefab, targetEffectPrefabName, targetEffectPrefabBundle, t => targetEffectPrefab = t);
        Load(impactEffectPrefab, impactEffectPrefabName, impactEffectPrefabBundle, t => impactEffectPrefab = t);
    }

    private static void Load(ObjectTemplate? given, string name, string bundle, Action<ObjectTemplate?> set)
    {
        if (given != null || string.IsNullOrEmpty(name)) return;
        var excluded = QuorManager.IsInstanceValid && QuorManager.Instance?.configuration?.assetBundles is { } area && area.IsPrefabsExcluded(bundle);
        if (!string.IsNullOrEmpty(bundle) && !excluded && HalvaneUtils.Instance is { } utils) utils.GetAssetFromBundleAsync<ObjectTemplate>(bundle, name, set);
        else set(ResourceLibrary.LoadTemplate(name));
    }

    public void DoTargetAnim(Vector3 piecePos, Action? OnFinish)
    {
        targetEffect = Spawn(targetEffectPrefab, piecePos);
        if (targetEffect != null) AudioEventsBroadcaster.SendAudioEvent(targetAudioEvent, EventOption.PLAY, null);
        OnFinish?.Invoke();
    }

    /// <summary>Flies a shot towards the target, scaled past it by <see cref="shotDirectionScale"/>; without a shot the callback comes at once.</summary>
    public void DoShootAnim(Vector3 shotStartPos, Vector3 piecePos, Action? OnFinish)
    {
        var shot = Spawn(shotPrefab, shotStartPos);
        if (shot == null)
        {
            OnFinish?.Invoke();
            return;
        }
        AudioEventsBroadcaster.SendAudioEvent(shotAudioEvent, EventOption.PLAY, null);
        var destination = ShotDestination(shotStartPos, piecePos);
        var flight = shot.Transform.MoveTo(destination, shotAnimSpeed).SpeedBased().SetTarget(shot);
        if (shotAnimCurve != null) flight.WithEase(shotAnimCurve);
        flight.OnComplete(() =>
        {
            SpawnImpactEffect(destination);
            if (shot.IsAlive()) shot.Destroy();
            if (targetEffect.IsAlive()) targetEffect!.Destroy();
            targetEffect = null;
            OnFinish?.Invoke();
        });
    }

    public Vector3 ShotDestination(Vector3 shotStartPos, Vector3 piecePos) =>
        shotStartPos + (piecePos + shotPosOffset - shotStartPos) * shotDirectionScale;

    public SceneObject? Spawn(ObjectTemplate? template, Vector3 position)
    {
        if (template == null) return null;
        var pool = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.fxPool : null;
        var obj = World.Current.Instantiate(template, pool);
        obj.Transform.Position = position;
        return obj;
    }

    public void SpawnImpactEffect(Vector3 position)
    {
        var impact = Spawn(impactEffectPrefab, position);
        if (impact == null) return;
        AudioEventsBroadcaster.SendAudioEvent(impactAudioEvent, EventOption.PLAY, null);
        impact.Destroy(IMPACT_SECONDS);
    }
}

/// <summary>An effect object shown over board cells, placed by its top-left cell and size; it may remove itself after a delay.</summary>
public class BoardEffect : Component
{
    public float startDestroyDelay = -1f;
    public Vector2 boardPos = AbstractAction.defaultVector;

    public Vector2 BoardPos => boardPos;

    /// <summary>Stands over the rectangle from <paramref name="boardPos"/> (column, row); nothing for "no cell" or a cell off the board.</summary>
    public void SetOnBoard(Vector2 boardPos, Vector2 boardSize, bool overrideDefaultSize)
    {
        if (boardPos == AbstractAction.defaultVector || boardSize == AbstractAction.defaultVector) return;
        var grid = Match3Manager.IsInstanceValid ? Match3Manager.Instance?.boardData : null;
        if (grid == null) return;
        int row = (int)boardPos.Y, col = (int)boardPos.X;
        if (row < 0 || col < 0 || row >= grid.numRows || col >= grid.numColumns || grid[row, col] is not { } piece) return;
        if (overrideDefaultSize) Transform.LocalScale = new Vector3(boardSize.X, boardSize.Y, 1f);
        var at = piece.Transform.Position;
        Transform.Position = at + new Vector3(0.25f * boardSize.X, -0.25f * boardSize.Y, 0f);
        this.boardPos = boardPos;
    }

    protected override void OnStart()
    {
        if (startDestroyDelay > -1f && HalvaneUtils.Instance is { } utils)
            utils.DoAfterSeconds(startDestroyDelay, () =>
            {
                if (SceneObject.IsAlive()) SceneObject.Destroy();
            });
    }
}
