/*
 * Selects how texture pixels are sampled; a new Texture starts with Bilinear.
 */
namespace Quor.Engine.Rendering;

public enum TextureFilter { Point, Bilinear }
