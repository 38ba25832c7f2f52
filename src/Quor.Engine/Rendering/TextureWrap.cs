/*
 * Selects how out-of-range texture coordinates sample; the default value, Clamp, is also Texture's
 * initial one.
 */
namespace Quor.Engine.Rendering;

public enum TextureWrap { Clamp, Repeat }
