namespace Quor.Engine.Rendering;

/// <summary>
/// A renderer held in an array of the compositor's: a struct slot is stored without the covariance check that an
/// array of an abstract class costs on every write.
/// </summary>
internal struct RendererSlot
{
    public Renderer Renderer;
}
