// Thin stand-ins for the power-ups and their selection pop-up, with the members the power-up button's look uses.
// Each is replaced, never duplicated, when the power-ups are built.
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.UI;

namespace QuorCasual.RewardsSystem
{
    /// <summary>Stand-in: a power-up on its HUD button.</summary>
    [StandIn(StandInOwner.POWER_UPS)]
    public class AbstractPowerUp : Component
    {
        public Button? button;

        /// <summary>A power-up was selected on the HUD.</summary>
        public static event Action<AbstractPowerUp>? OnSelectedPowerUp;

        /// <summary>A selected power-up was deactivated.</summary>
        public static event Action<AbstractPowerUp>? OnCancelPowerUp;

        static AbstractPowerUp() => TamblinGames.Core.Utils.StaticStateRegistry.Register(() => OnSelectedPowerUp = OnCancelPowerUp = null);

        protected override void OnCreate() => button ??= Get<Button>();

        public static void RaiseSelected(AbstractPowerUp powerUp) => OnSelectedPowerUp?.Invoke(powerUp);

        public static void RaiseCancelled(AbstractPowerUp powerUp) => OnCancelPowerUp?.Invoke(powerUp);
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
