namespace Quor.Engine.Rendering;

/// <summary>
/// How a sprite renderer lays its sprite out: at the sprite's own size, nine-sliced to <see cref="SpriteRenderer.Size"/>
/// (borders keep their size, edges and centre stretch), or repeated across the size (the whole sprite is
/// one tile; tiles at the right and top edges are cut).
/// </summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }
