using Quor.Engine.Objects;
using Quor.Engine.UI;

namespace QuorCasual.UI.Windows;

/// <summary>The memory-locked pop-up: its template says where soft coins come from; nothing to configure.</summary>
public sealed class MemoryLockedViewConfigurator : WindowViewConfigurator
{
}

public sealed class MemoryLockedWindowLogic : HalvaneWindowLogic
{
    private MemoryLockedViewConfigurator? configurator;

    public MemoryLockedViewConfigurator? Configurator =>
        configurator ??= WindowManager.Instance?.CurrentPopup?.SceneObject?.Get<WindowViewConfigurator>() as MemoryLockedViewConfigurator;

}
