using Quor.Engine.Objects;

/// <summary>
/// Creates a level's irregular cage panels, lowest layer first; the first panel of the top layer shows its counter
/// at once, and each destroyed panel shows (or sets up again) the counters of its layer and the layer below.
/// </summary>
public class IrregularPanelCreatorController : AbstractBoardController
{
    public List<IrregularCagePanelConfiguration?> cagePanels = new();
    public List<IrregularCagePanel>? cagePanelInstances;
    private bool subscribed;

    public override void InitComponent()
    {
        if (!subscribed)
        {
            subscribed = true;
            IrregularCagePanel.OnIrregularCagePanelDestroyed += HandleOnIrregularCagePanelDestroyed;
        }
        OrderListByLayer();
        CreateCagePanelsFromData();
        ShowUiOfUpperPanels(null);
    }

    /// <summary>Ascending layer; configurations of equal layer come out in the reverse of their stored order; none are skipped.</summary>
    public void OrderListByLayer()
    {
        var ordered = new List<IrregularCagePanelConfiguration?>(cagePanels.Count);
        foreach (var conf in cagePanels)
        {
            if (conf == null) continue;
            var at = ordered.FindIndex(o => o!.layer >= conf.layer);
            if (at < 0) ordered.Add(conf);
            else ordered.Insert(at, conf);
        }
        cagePanels = ordered;
    }

    public void CreateCagePanelsFromData()
    {
        cagePanelInstances = new List<IrregularCagePanel>();
        foreach (var conf in cagePanels)
            if (conf != null) CreateCagePanel(conf);
    }

    public IrregularCagePanel CreateCagePanel(IrregularCagePanelConfiguration conf)
    {
        var parent = BoardEngineLinks.Manager?.ActiveBoard?.Transform ?? Transform;
        var panel = new SceneObject("IrregularCagePanel", parent).Add<IrregularCagePanel>();
        panel.InitComponent(conf);
        cagePanelInstances!.Add(panel);
        return panel;
    }

    public void HandleOnIrregularCagePanelDestroyed(IrregularCagePanel panel) => ShowUiOfUpperPanels(panel);

    /// <summary>With no panel, the first panel of the top layer; after a destruction, every panel of that layer or the one below.</summary>
    public void ShowUiOfUpperPanels(IrregularCagePanel? destroyed)
    {
        if (cagePanelInstances == null) return;
        if (destroyed == null)
        {
            IrregularCagePanel? first = null;
            foreach (var p in cagePanelInstances)
                if (p.IsAlive() && (first == null || p.Layer > first.Layer)) first = p;
            first?.ShowUICounter();
            return;
        }
        foreach (var p in cagePanelInstances)
            if (p.IsAlive() && !ReferenceEquals(p, destroyed) && (p.Layer == destroyed.Layer || p.Layer == destroyed.Layer - 1)) p.ShowUICounter();
    }

    protected override void OnDestroy()
    {
        if (subscribed) IrregularCagePanel.OnIrregularCagePanelDestroyed -= HandleOnIrregularCagePanelDestroyed;
        subscribed = false;
    }
}
