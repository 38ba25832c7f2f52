/*
 * Plays a small fight beside the board by turning board events into animator triggers on up to
 * four fighters. Each loader reports its actor when it has loaded, and the base class keeps that
 * actor's controller for later use. Turn changes and the win then reach virtual handlers, which
 * the derived fights override to choose the attacks, and these end in Fire, which sets a trigger
 * on the fighter's animator. Many of the moves are also registered by name, so a message can start
 * them without a board event. The air fight adds a won flag that changes what a player's shot does
 * to a foe.
 */
using System.Numerics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;
using Quor.Engine.Tweens;
using QuorCasual.Game.WorldRepresentation.Characters.ActorsCoreMemory;
using QuorCasual.Utils;

namespace QuorCasual.Game.WorldRepresentation.Layout;

/// <summary>
/// A battle beside the board on versus levels: the layout's fighters follow the board's turns (whoever gets the turn
/// attacks, the other side is hit) and the win. The members decide who does what; the base offers the moves.
/// </summary>
public class BattleCoreMemController : Component
{
    public ActorLoader? player1Loader;
    public ActorLoader? player2Loader;
    public ActorLoader? foe1Loader;
    public ActorLoader? foe2Loader;
    /// <summary>
    /// Stays null until the matching loader reports its actor, so a turn or win that comes earlier
    /// skips that fighter without an error.
    /// </summary>
    public BattleActorController? player1Controller;
    public BattleActorController? player2Controller;
    public BattleActorController? foe1Controller;
    public BattleActorController? foe2Controller;
    public string playerAttackTrigger = "Attack";
    public string playerWinTrigger = "Win";
    public string foeAttackTrigger = "Attack";
    public string foe1HitTrigger = "Hit";
    public string foe2HitTrigger = "Electrocuted";
    public string foeFaintBool = "Faint";
    /// <summary>
    /// True while the handlers are attached; it keeps them from being attached twice and tells
    /// OnDestroy whether there is anything to detach.
    /// </summary>
    private bool subscribed;

    /// <summary>
    /// Runs once, before the first instance is made, so the names are registered before any
    /// controller can get a message. The keys come from nameof, so renaming a method also changes
    /// the name a message must use. The lambdas make virtual calls, so Foe1Attacks on an air fight
    /// instance runs the override there.
    /// </summary>
    static BattleCoreMemController()
    {
        MethodRegistry.Register<BattleCoreMemController>(nameof(Player1Attacks), static c => c.Player1Attacks());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Player2Attacks), static c => c.Player2Attacks());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Player1AttacksAndWin), static c => c.Player1AttacksAndWin());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Player2AttacksAndWin), static c => c.Player2AttacksAndWin());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Foe1Attacks), static c => c.Foe1Attacks());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Foe2Attacks), static c => c.Foe2Attacks());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Player1Win), static c => c.Player1Win());
        MethodRegistry.Register<BattleCoreMemController>(nameof(Player2Win), static c => c.Player2Win());
    }

    /// <summary>Draws the battle's random choice from -100 to 99; tests fix it.</summary>
    public Func<int> draw = static () => SharedRandom.Range(-100, 100);

    /// <summary>
    /// Creation and start both try to subscribe, and whichever comes first does the work. Loader
    /// fields must be set by then, since the later call returns at the flag and does not look at
    /// them again.
    /// </summary>
    protected override void OnCreate() => SubscribeAll();

    protected override void OnStart() => SubscribeAll();

    private void SubscribeAll()
    {
        if (subscribed) return;
        subscribed = true;
        if (player1Loader != null) player1Loader.OnLoadedActor += HandleOnPlayer1Loaded;
        if (player2Loader != null) player2Loader.OnLoadedActor += HandleOnPlayer2Loaded;
        if (foe1Loader != null) foe1Loader.OnLoadedActor += HandleOnFoe1Loaded;
        if (foe2Loader != null) foe2Loader.OnLoadedActor += HandleOnFoe2Loaded;
        // These events are static, so they hold a reference to this component until OnDestroy
        // removes the handlers. The delegates call the virtual handlers, so a derived fight only
        // overrides them and does not subscribe by itself.
        BattleController.OnTurnChanged += HandleOnTurnChanged;
        Match3Logic.OnWinGame += HandleOnWin;
    }

    /// <summary>
    /// Mirrors SubscribeAll line by line; a handler added there needs its removal here, or a
    /// destroyed layout would go on reacting to the board. The loader fields must still hold the
    /// objects that were subscribed to.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!subscribed) return;
        subscribed = false;
        if (player1Loader != null) player1Loader.OnLoadedActor -= HandleOnPlayer1Loaded;
        if (player2Loader != null) player2Loader.OnLoadedActor -= HandleOnPlayer2Loaded;
        if (foe1Loader != null) foe1Loader.OnLoadedActor -= HandleOnFoe1Loaded;
        if (foe2Loader != null) foe2Loader.OnLoadedActor -= HandleOnFoe2Loaded;
        BattleController.OnTurnChanged -= HandleOnTurnChanged;
        Match3Logic.OnWinGame -= HandleOnWin;
    }

    public virtual void HandleOnTurnChanged(BattleController.TurnStates state) { }

    public virtual void HandleOnWin() { }

    public virtual void Foe1Attacks() => Fire(foe1Controller, foeAttackTrigger);

    public virtual void Foe2Attacks() => Fire(foe2Controller, foeAttackTrigger);

    public virtual void Player1Win() => Fire(player1Controller, playerWinTrigger);

    public virtual void Player2Win() => Fire(player2Controller, playerWinTrigger);

    /// <summary>
    /// The pairing is fixed: player 1 strikes foe 1 and player 2 strikes foe 2. The attack and hit
    /// triggers are set in the same call, so any gap between blow and reaction has to come from the
    /// animations.
    /// </summary>
    public void Player1Attacks()
    {
        Fire(player1Controller, playerAttackTrigger);
        Fire(foe1Controller, foe1HitTrigger);
    }

    public void Player2Attacks()
    {
        Fire(player2Controller, playerAttackTrigger);
        Fire(foe2Controller, foe2HitTrigger);
    }

    public void Player1AttacksAndWin()
    {
        Player1Attacks();
        // A bool rather than a trigger, so the foe stays in this state; nothing here sets it back
        // to false.
        foe1Controller?.myAnimator?.SetBool(foeFaintBool, true);
    }

    public void Player2AttacksAndWin()
    {
        Player2Attacks();
        foe2Controller?.myAnimator?.SetBool(foeFaintBool, true);
    }

    public void HandleOnPlayer1Loaded(SceneObject actor) => player1Controller = actor.Get<BattleActorController>();
    public void HandleOnPlayer2Loaded(SceneObject actor) => player2Controller = actor.Get<BattleActorController>();
    public void HandleOnFoe1Loaded(SceneObject actor) => foe1Controller = actor.Get<BattleActorController>();
    public void HandleOnFoe2Loaded(SceneObject actor) => foe2Controller = actor.Get<BattleActorController>();

    /// <summary>
    /// Does nothing for an empty trigger name, a fighter not yet loaded or one without an animator,
    /// so callers need no checks of their own.
    /// </summary>
    protected static void Fire(BattleActorController? fighter, string trigger)
    {
        if (!string.IsNullOrEmpty(trigger)) fighter?.myAnimator?.SetTrigger(trigger);
    }

    /// <summary>The foe answering an enemy turn: foe 2 for draws up to 0, foe 1 above.</summary>
    protected void FoeAttacksByDraw()
    {
        // With the default range, 101 of the 200 values (-100 to 0) pick foe 2 and 99 (1 to 99)
        // pick foe 1. Both calls are virtual, so a derived fight's extra effects are included.
        if (draw() <= 0) Foe2Attacks();
        else Foe1Attacks();
    }

    /// <summary>The hit particle of whichever foe's animator sent the message.</summary>
    protected static bool CheckSender(object? sender)
    {
        // Only tests that a sender was given and logs an error if not; finding the foe and playing
        // its particle is left to the caller.
        if (sender != null) return true;
        Debug.LogError("sender is null");
        return false;
    }
}

/// <summary>The first planet's fight of Sovri and KJ7 against two henchmen.</summary>
public class OrvessaScavengersBattleCoreMemController : BattleCoreMemController
{
    static OrvessaScavengersBattleCoreMemController()
    {
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(SovriAttacks), static c => c.SovriAttacks());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(KJ7Attacks), static c => c.KJ7Attacks());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(Henchman1Attacks), static c => c.Henchman1Attacks());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(Henchman2Attacks), static c => c.Henchman2Attacks());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(SovriAttacksAndWin), static c => c.SovriAttacksAndWin());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(KJ7AttacksAndWin), static c => c.KJ7AttacksAndWin());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(SovriWins), static c => c.SovriWins());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(KJ7Wins), static c => c.KJ7Wins());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(SovriReceiveHit), static c => c.SovriReceiveHit());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(KJ7ReceiveHit), static c => c.KJ7ReceiveHit());
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(HenchmanReceiveHit), static (c, a) => c.HenchmanReceiveHit(a));
        MethodRegistry.Register<OrvessaScavengersBattleCoreMemController>(nameof(Henchman2ReceiveHit), static c => c.Henchman2ReceiveHit());
    }

    public override void HandleOnTurnChanged(BattleController.TurnStates state)
    {
        // Any state other than the two turns leaves the fighters as they are.
        if (state == BattleController.TurnStates.playerTurn) Player1Attacks();
        else if (state == BattleController.TurnStates.enemyTurn) FoeAttacksByDraw();
    }

    public override void HandleOnWin()
    {
        Player1Win();
        Player2Win();
    }

    public void SovriAttacks() => Player1Attacks();
    public void KJ7Attacks() { }
    public void Henchman1Attacks() => Foe1Attacks();
    public void Henchman2Attacks() => Foe2Attacks();
    public void SovriAttacksAndWin() => Player1AttacksAndWin();
    public void KJ7AttacksAndWin() => Player2AttacksAndWin();
    public void SovriWins() => Player1Win();
    public void KJ7Wins() => Player2Win();
    public void SovriReceiveHit() => player1Controller?.PlayHitParticle();
    public void KJ7ReceiveHit() => player2Controller?.PlayHitParticle();

    public void HenchmanReceiveHit(object? sender)
    {
        // The null check must come before the comparisons: a null sender would otherwise match a
        // foe whose animator is null and play that foe's particle.
        if (!CheckSender(sender)) return;
        // The foe is found by object identity with its animator, so the message argument must be
        // that very animator. A sender that belongs to neither foe is ignored.
        if (foe1Controller != null && ReferenceEquals(sender, foe1Controller.myAnimator)) foe1Controller.PlayHitParticle();
        else if (foe2Controller != null && ReferenceEquals(sender, foe2Controller.myAnimator)) foe2Controller.PlayHitParticle();
    }

    public void Henchman2ReceiveHit() => foe2Controller?.PlayHitParticle();
}

/// <summary>The first planet's fight of Sovri against Zuffin.</summary>
public class OrvessaZuffinBattleController : BattleCoreMemController
{
    static OrvessaZuffinBattleController()
    {
        MethodRegistry.Register<OrvessaZuffinBattleController>(nameof(ZuffinAttacks), static c => c.ZuffinAttacks());
        MethodRegistry.Register<OrvessaZuffinBattleController>(nameof(SovriAttacks), static c => c.SovriAttacks());
        MethodRegistry.Register<OrvessaZuffinBattleController>(nameof(SovriAttacksAndWin), static c => c.SovriAttacksAndWin());
        MethodRegistry.Register<OrvessaZuffinBattleController>(nameof(SovriWins), static c => c.SovriWins());
        MethodRegistry.Register<OrvessaZuffinBattleController>(nameof(SovriReceiveHit), static c => c.SovriReceiveHit());
        MethodRegistry.Register<OrvessaZuffinBattleController>(nameof(FoeReceiveHit), static (c, a) => c.FoeReceiveHit(a));
    }

    public override void HandleOnTurnChanged(BattleController.TurnStates state)
    {
        if (state == BattleController.TurnStates.playerTurn) Player1Attacks();
        else if (state == BattleController.TurnStates.enemyTurn) Foe1Attacks();
    }

    public override void HandleOnWin() => Player1Win();

    public void ZuffinAttacks() => Foe1Attacks();
    public void SovriAttacks() => Player1Attacks();
    public void SovriAttacksAndWin() => Player1AttacksAndWin();
    public void SovriWins() => Player1Win();
    public void SovriReceiveHit() => player1Controller?.PlayHitParticle();

    public void FoeReceiveHit(object? sender)
    {
        // With a single foe there is nothing to tell apart, so any sender that is not null plays
        // foe 1's particle.
        if (CheckSender(sender)) foe1Controller?.PlayHitParticle();
    }
}

/// <summary>
/// The second planet's air fight of the player's fighter against two enemy ships: attacks left or right on the
/// player's turn, a random enemy's attack on the enemy's, and on the win a last volley that blows the enemies away.
/// </summary>
public class VelmoranAirBattleController : BattleCoreMemController
{
    public const float WIN_DELAY_SECONDS = 6f;
    public const float WIN_POSE_DELAY_SECONDS = 3f;
    public const float DESTROY_SECONDS = 5f;
    /// <summary>
    /// Offsets along x from where the foe is when it is destroyed, not positions in the scene.
    /// </summary>
    public const float DESTROY_LEFT = -100f;
    public const float DESTROY_RIGHT = 150f;

    public string playerAttackLeftTrigger = "AttackLeft";
    public string playerAttackRightTrigger = "AttackRight";
    public string playerHitTrigger = "Hit";
    public string enemyDestroyTrigger = "Destroy";
    /// <summary>
    /// Set as soon as the win arrives, before the delayed celebration, so shots landing in between
    /// already destroy foes.
    /// </summary>
    public bool haveWon;

    static VelmoranAirBattleController()
    {
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(Drovik1Attacks), static c => c.Drovik1Attacks());
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(Drovik2Attacks), static c => c.Drovik2Attacks());
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(PradmikAttacksAndWin), static c => c.PradmikAttacksAndWin());
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(PradmikWin), static c => c.PradmikWin());
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(OnPlayerShootsFoe1), static c => c.OnPlayerShootsFoe1());
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(OnPlayerShootsFoe2), static c => c.OnPlayerShootsFoe2());
        // Only an argument that is a bool and true attacks left; null, false or any other type
        // attacks right.
        MethodRegistry.Register<VelmoranAirBattleController>(nameof(PradmikAttacks), static (c, a) => c.PradmikAttacks(a is bool left && left));
    }

    public override void HandleOnTurnChanged(BattleController.TurnStates state)
    {
        // Leaves before drawing, so an idle state uses up no random value.
        if (state == BattleController.TurnStates.none) return;
        var r = draw();
        // One draw serves either side. A draw of 5 gives a left attack on the player's turn or foe
        // 1's attack on the enemy's; a draw of 0 gives a right attack or foe 2's. The player's
        // attack hits no foe here: that waits for OnPlayerShootsFoe1 or OnPlayerShootsFoe2.
        if (state == BattleController.TurnStates.playerTurn) PradmikAttacks(r >= 1);
        else if (r <= 0) Foe2Attacks();
        else Foe1Attacks();
    }

    public void PradmikAttacks(bool left) => Fire(player1Controller, left ? playerAttackLeftTrigger : playerAttackRightTrigger);

    /// <summary>
    /// Adds the player's hit reaction to the base attack, so turn changes and messages by name both
    /// show it.
    /// </summary>
    public override void Foe1Attacks()
    {
        base.Foe1Attacks();
        Fire(player1Controller, playerHitTrigger);
    }

    public override void Foe2Attacks()
    {
        base.Foe2Attacks();
        Fire(player1Controller, playerHitTrigger);
    }

    public void OnPlayerShootsFoe1() => ShootFoe(foe1Controller, foe1HitTrigger, true);

    public void OnPlayerShootsFoe2() => ShootFoe(foe2Controller, foe2HitTrigger, false);

    private void ShootFoe(BattleActorController? foe, string hitTrigger, bool left)
    {
        // Before the win a shot only makes the foe flinch; afterwards the same shot blows it away,
        // foe 1 to the left and foe 2 to the right.
        if (!haveWon) Fire(foe, hitTrigger);
        else if (foe != null) DoDrovikDestroyEffect(foe, left, 0f, null);
    }

    /// <summary>The foe explodes and is blown away to one side over five seconds.</summary>
    public void DoDrovikDestroyEffect(BattleActorController controller, bool left, float delay, Action? OnFinish)
    {
        if (!controller.IsAlive()) return;
        (controller as ShipBattleActorController)?.Explode();
        var t = controller.Transform;
        // The target is fixed now, even if the move is delayed: a foe at x = 20 goes to -80 on the
        // left or 170 on the right, with y and z unchanged.
        var to = t.Position + new Vector3(left ? DESTROY_LEFT : DESTROY_RIGHT, 0f, 0f);
        // The delay holds back the move and, through OnStart, the destroy trigger, while the
        // explosion above has already begun.
        t.MoveTo(to, DESTROY_SECONDS).WithDelay(delay)
            .OnStart(() => Fire(controller, enemyDestroyTrigger))
            .OnComplete(OnFinish);
    }

    public override void HandleOnWin()
    {
        // A repeated win event must not schedule a second celebration.
        if (haveWon) return;
        haveWon = true;
        ScheduleWin();
    }

    /// <summary>The celebration after six seconds; dropped when the layout is gone by then.</summary>
    private void ScheduleWin() => HalvaneUtils.Instance?.SafeDoAfterSeconds(this, WIN_DELAY_SECONDS, Player1Win);

    /// <summary>
    /// Fires both side attacks at once, then the win pose three seconds later. Counted from the
    /// board's win, the volley comes at 6 seconds and the pose at 9; a direct call skips the first
    /// wait.
    /// </summary>
    public override void Player1Win()
    {
        PradmikAttacks(true);
        PradmikAttacks(false);
        HalvaneUtils.Instance?.SafeDoAfterSeconds(this, WIN_POSE_DELAY_SECONDS, () => Fire(player1Controller, playerWinTrigger));
    }

    /// <summary>
    /// Overridden to do nothing, since this fight has only one fighter on the player's side.
    /// </summary>
    public override void Player2Win() { }

    public void Drovik1Attacks() => Foe1Attacks();
    public void Drovik2Attacks() => Foe2Attacks();
    public void PradmikAttacksAndWin() => Player1AttacksAndWin();
    /// <summary>
    /// Waits the same six seconds as a board win but leaves haveWon alone, so this call does not by
    /// itself turn shots into destroying ones.
    /// </summary>
    public void PradmikWin() => ScheduleWin();
}
