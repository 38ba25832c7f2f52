using System.Numerics;
using Quor.Engine.Objects;

/// <summary>One rectangular cage panel of a level: origin (top-left cell), size in cells, lives, layer and look.</summary>
public class CagePanelConfiguration
{
    public int originRow, originColumn, horizontalSize, verticalSize, lives, layer, variant;
    public bool isMagnetPriority;
}

/// <summary>
/// Creates a level's rectangular cage panels, lowest layer first (so the lowest layer owns shared cells), and
/// shows the counters of the uppermost layer at the game's start and those of the layer below as panels die.
/// </summary>
public class PanelCreatorController : AbstractBoardController
{
    public const string AUXILIAR_PANEL_SEARCH = "Auxiliar Panel";

    public List<CagePanelConfiguration> cagePanels = new();
    public List<CagePanel>? cagePanelInstances;
    private bool subscribed;

    public override void InitComponent()
    {
        AISearchController.Find()?.AddLevelAISearch(AUXILIAR_PANEL_SEARCH);
        if (!subscribed)
        {
            subscribed = true;
            Match3Logic.OnStartGame += HandleOnShowBoard;
            CagePanel.OnDie += HandleOnDie;
        }
        OrderListByLayer();
        CreateCagePanelsFromData();
    }

    /// <summary>Ascending layer; configurations of equal layer come out in the reverse of their stored order.</summary>
    public void OrderListByLayer()
    {
        var ordered = new List<CagePanelConfiguration>(cagePanels.Count);
        foreach (var conf in cagePanels)
        {
            var at = ordered.FindIndex(o => o.layer >= conf.layer);
            if (at < 0) ordered.Add(conf);
            else ordered.Insert(at, conf);
        }
        cagePanels = ordered;
    }

    public void CreateCagePanelsFromData()
    {
        cagePanelInstances = new List<CagePanel>();
        foreach (var conf in cagePanels) CreateCagePanel(conf);
    }

    public CagePanel CreateCagePanel(CagePanelConfiguration conf)
    {
        var parent = BoardEngineLinks.Manager?.ActiveBoard?.Transform ?? Transform;
        var obj = new SceneObject("CagePanel", parent);
        var panel = obj.Add<CagePanel>();
        // The barred looks (every variant but the plain frame) are bolted along their four edges whatever their size.
        var decorator = conf.variant == 0 ? obj.Add<PanelDecorator>() : obj.Add<MetalBordersPanelDecorator>();
        decorator.panel = panel;
        panel.InitComponent(conf);
        var p = obj.Transform.Position;
        obj.Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.1f * conf.layer);
        cagePanelInstances!.Add(panel);
        return panel;
    }

    public void HandleOnShowBoard(int board)
    {
        if (board == 0) ShowUiOfUpperPanels(null);
    }

    public void HandleOnDie(CagePanel panel) => ShowUiOfUpperPanels(panel);

    /// <summary>With no panel, the counters of the top layer; after a death, those that became visible.</summary>
    public void ShowUiOfUpperPanels(CagePanel? dead)
    {
        if (cagePanelInstances == null) return;
        if (dead == null)
        {
            var top = int.MinValue;
            foreach (var p in cagePanelInstances)
                if (p.IsAlive()) top = Math.Max(top, p.Layer);
            foreach (var p in cagePanelInstances)
                if (p.IsAlive() && p.Layer == top) p.ShowUICounter();
            return;
        }
        foreach (var p in cagePanelInstances)
        {
            if (!p.IsAlive() || p.IsDead || (p.Layer != dead.Layer && p.Layer != dead.Layer - 1)) continue;
            if (p.Counter != null && p.Counter.IsInit()) continue;
            p.ShowUICounter();
        }
    }

    protected override void OnDestroy()
    {
        CagePanel.OnDie -= HandleOnDie;
        Match3Logic.OnStartGame -= HandleOnShowBoard;
    }
}
