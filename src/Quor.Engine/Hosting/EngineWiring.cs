using System.Runtime.CompilerServices;
using Quor.Engine.Input;
using Quor.Engine.Loop;
using Quor.Engine.Objects;
using Quor.Engine.Rendering;
using Quor.Engine.Text;
using Quor.Engine.UI;

namespace Quor.Engine.Hosting;

/// <summary>
/// Connects the engine's systems of one world to each other; the desktop program and the headless host both
/// install it right after making the world, so a game runs the same with and without a window:
/// <list type="bullet">
/// <item>the canvases draw through the compositor after every camera (overlay order <see cref="UiOverlayOrder"/>);</item>
/// <item>after the input poll, the finger feeds the current UI event system (down and position, screen pixels
/// with the origin at the bottom-left, y up) — while the input system has a source, so code that feeds the
/// event system by hand is left alone;</item>
/// <item>cameras register with the input system while they are enabled, so the finger picks through them;</item>
/// <item>a <see cref="SpritePicker"/> lets the finger pick the sprite under it, per camera;</item>
/// <item>world text is laid out with the UI's font (<see cref="FontTextMesher"/>), unless a mesher is set already.</item>
/// </list>
/// Installing twice on one world does nothing the second time.
/// </summary>
public static class EngineWiring
{
    /// <summary>Where the UI sits among the compositor's overlays: after the cameras, before debug drawing of higher orders.</summary>
    public const int UiOverlayOrder = 0;

    private static readonly ConditionalWeakTable<World, Wiring> installed = new();

    public static bool IsInstalled(World world) => installed.TryGetValue(world, out _);

    public static void Install(World world)
    {
        if (installed.TryGetValue(world, out _)) return;
        installed.Add(world, new Wiring(world));
        TextMeshing.Mesher ??= new FontTextMesher();
    }

    private sealed class Wiring
    {
        private readonly InputSystem input;
        private readonly UiSystem ui;

        public Wiring(World world)
        {
            var pipeline = RenderPipeline.For(world);
            ui = UiSystem.For(world);
            pipeline.AddOverlay(UiOverlayOrder, ui.Draw);
            // The input system hooks its poll into the input phase when first made; feeding the UI is added after it.
            input = InputSystem.Of(world);
            input.AddPicker(new SpritePicker(world));
            for (var i = 0; i < pipeline.CameraList.Count; i++) input.AddCamera(pipeline.CameraList[i]);
            pipeline.CameraEnabled += input.AddCamera;
            pipeline.CameraDisabled += input.RemoveCamera;
            world.AddPhaseHandler(FramePhase.Input, FeedUi);
        }

        private void FeedUi()
        {
            if (input.Source == null) return;
            var events = ui.eventSystem.OrNull();
            if (events == null || !events.IsActiveAndEnabled) return;
            var f = input.Finger;
            var position = f.Position;
            if (f.IsDown && !f.IsHeld)
            {
                // Pressed and released within one frame: a quick tap is still a click.
                events.Feed(true, position);
                events.Feed(false, position);
                return;
            }
            events.Feed(f.IsHeld, position);
        }
    }
}
