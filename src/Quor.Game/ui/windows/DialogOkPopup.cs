using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.blackBoard;
using QuorCasual.Events;
using QuorCasual.UI.PopUps;
using QuorCasual.Utils;

namespace QuorCasual.UI.Windows;

/// <summary>The one-button message: OK closes it; in the quit context OK quits the game. The back key presses OK.</summary>
public sealed class DialogOkPanelWindowLogic : HalvaneWindowLogic
{
    public void YesButtonAction()
    {
        if (Window?.WindowViewConfigurator?.Configuration?.Context == WindowContext.Dialog_QuitApp)
        {
            World.Current.RequestQuit();
            return;
        }
        DisableButtons();
        ForceBack();
    }
}
