/*
 * Shows the hub's selected memory in two labels; both configure hooks lead to Refresh, which
 * copies the texts out, so whoever moves the selection must call Refresh again.
 */
using Quor.Engine.Objects;
using Quor.Engine.UI;
using QuorCasual.MekkanBay;

namespace QuorCasual.UI.Windows;

/// <summary>The chapter information pop-up's view: the selected chapter's name in upper case (untranslated) and its description.</summary>
public sealed class MekkanInfoWindow : WindowViewConfigurator
{
    public Label? memoryName;
    public Label? memoryDescription;

    public override void StaticConfigure() => Refresh();

    public override void DynamicConfigure(WindowViewConfiguration configuration) => Refresh();

    public void Refresh()
    {
        // Without a live hub the labels keep the text they already had.
        if (!MekkanBayFSM.IsInstanceValid || MekkanBayFSM.Instance is not { } hub) return;
        var memory = hub.CurrentMemoryData;
        if (memoryName != null) memoryName.Text = memory.memoryName.ToUpperInvariant();
        if (memoryDescription != null) memoryDescription.Text = WindowViews.Translate(memory.memoryDescription);
    }
}
