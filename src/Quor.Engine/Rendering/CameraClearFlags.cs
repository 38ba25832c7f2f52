namespace Quor.Engine.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fills the viewport with the background colour.</summary>
    SolidColor,
    /// <summary>Keeps what earlier cameras drew (the engine keeps no depth buffer, so nothing is cleared).</summary>
    DepthOnly,
    /// <summary>Keeps what is there.</summary>
    Nothing,
}
