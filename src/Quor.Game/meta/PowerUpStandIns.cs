// Thin stand-ins for the power-ups and their selection pop-up, with the members the HUD's power-up bar and the
// power-up button's look use. Each is replaced, never duplicated, when the power-ups are built.
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;
using QuorCasual.AppManager;
using QuorCasual.ItemSystem;
using Quor.Engine.Loop;
using QuorCasual.UI;

namespace QuorCasual.RewardsSystem
{
    /// <summary>
    /// Stand-in: a power-up on its HUD button. It shows the player's stock from the item controller (locked without
    /// the power-up, disabled without uses); a press while power-up input is open selects it (the selected look, the
    /// bar's glow with the uses left and the cancel button) and the cancel button, a second press, a lose condition or
    /// the free fall deselect it. A selected power-up does nothing on the board.
    /// </summary>
    [StandIn(StandInOwner.POWER_UPS)]
    public class AbstractPowerUp : Component
    {
        public Button? button;
        public ButtonGraphicSwaper? look;
        public Label? usesText;
        public string powerUpKey = "";
        public bool isSelected;

        /// <summary>Power-up input as a whole; presses are refused while it is false.</summary>
        public static bool isPowerUpsInputEnabled = true;

        /// <summary>A power-up was selected on the HUD.</summary>
        public static event Action<AbstractPowerUp>? OnSelectedPowerUp;

        /// <summary>A selected power-up was deactivated.</summary>
        public static event Action<AbstractPowerUp>? OnCancelPowerUp;

        private bool initialised;

        static AbstractPowerUp() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() =>
        {
            OnSelectedPowerUp = OnCancelPowerUp = null;
            isPowerUpsInputEnabled = true;
        });

        protected override void OnCreate() => button ??= Get<Button>();

        public static void RaiseSelected(AbstractPowerUp powerUp) => OnSelectedPowerUp?.Invoke(powerUp);

        public static void RaiseCancelled(AbstractPowerUp powerUp) => OnCancelPowerUp?.Invoke(powerUp);

        protected static ItemController? Items => QuorManager.IsInstanceValid ? QuorManager.Instance?.itemController : null;

        private static GameUiController? Hud => QuorGame.IsInstanceValid ? QuorGame.Instance?.UI : null;

        /// <summary>Takes its button, look and uses text, shows its look and follows the level's end.</summary>
        public virtual void InitComponent()
        {
            button ??= Get<Button>();
            look ??= Get<ButtonGraphicSwaper>();
            CheckPowerUpStatus();
            UpdateUses();
            if (initialised) return;
            initialised = true;
            button?.OnClick.AddListener(Press);
            Match3Logic.OnLoseConditionReached += Deselect;
            Match3Logic.OnFreeFall += Deselect;
        }

        protected override void OnDestroy()
        {
            if (!initialised) return;
            Match3Logic.OnLoseConditionReached -= Deselect;
            Match3Logic.OnFreeFall -= Deselect;
        }

        public int Uses => Items is { } items && items.ExistsPowerUp(powerUpKey) ? items.GetPowerUpUsesLeft(powerUpKey) : 0;

        /// <summary>Locked look without the power-up in the save game, disabled without uses, normal otherwise.</summary>
        public void CheckPowerUpStatus()
        {
            var items = Items;
            if (look == null) return;
            if (items == null || !items.ExistsPowerUp(powerUpKey)) look.SetLockedSprite();
            else if (!items.CanUsePowerUp(powerUpKey)) look.SetDisableSprite();
            else look.SetNormalSprite();
        }

        public virtual void UpdateUses()
        {
            if (usesText != null) usesText.Text = HudNumbers.Plain(Uses);
        }

        /// <summary>A press selects the power-up, or deselects it when selected.</summary>
        public void Press()
        {
            if (!isPowerUpsInputEnabled) return;
            if (isSelected)
            {
                Deselect();
                return;
            }
            var items = Items;
            if (items == null || !items.CanUsePowerUp(powerUpKey) || look?.currentStatus == SwaperStatus.LOCKED) return;
            foreach (var other in World.Current.FindAll<AbstractPowerUp>())
                if (other.isSelected) other.Deselect();
            isSelected = true;
            var hud = Hud;
            if (hud != null)
            {
                var index = hud.GetPowerUpIndexFromKey(powerUpKey);
                hud.PlayPowerUpGlowAnimation(index, Uses);
                hud.ShowPowerUpCancelButton();
            }
            RaiseSelected(this);
        }

        public void Deselect()
        {
            if (!isSelected) return;
            isSelected = false;
            var hud = Hud;
            if (hud != null)
            {
                hud.StopPowerUpGlowAnimation(hud.GetPowerUpIndexFromKey(powerUpKey));
                hud.HidePowerUpCancelButton();
            }
            RaiseCancelled(this);
        }

        /// <summary>Deselects every selected power-up (the bar's cancel button).</summary>
        public static void CancelSelected()
        {
            foreach (var powerUp in World.Current.FindAll<AbstractPowerUp>())
                if (powerUp.isSelected) powerUp.Deselect();
        }
    }

    /// <summary>Stand-in: the common power-up, which announces each refresh of its uses counter.</summary>
    [StandIn(StandInOwner.POWER_UPS)]
    public class CommonPowerUp : AbstractPowerUp
    {
        public static event Action<string, int>? OnUsesCounterUpdated;

        static CommonPowerUp() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => OnUsesCounterUpdated = null);

        public static void RaiseUsesCounterUpdated(string powerUpKey, int uses) => OnUsesCounterUpdated?.Invoke(powerUpKey, uses);

        public override void UpdateUses()
        {
            base.UpdateUses();
            RaiseUsesCounterUpdated(powerUpKey, Uses);
        }
    }

    /// <summary>Stand-in: the pop-up that explains a selected power-up; it keeps what it was shown.</summary>
    [StandIn(StandInOwner.POWER_UPS)]
    public sealed class PowerUpPopUpController : Component
    {
        public AbstractPowerUp? powerUp;
        public Sprite? powerUpSprite;
        public string title = "";
        public string text = "";

        public void InitComponent(AbstractPowerUp? powerUp, Sprite? powerUpSprite, string title, string text)
        {
            this.powerUp = powerUp;
            this.powerUpSprite = powerUpSprite;
            this.title = title;
            this.text = text;
        }
    }
}
