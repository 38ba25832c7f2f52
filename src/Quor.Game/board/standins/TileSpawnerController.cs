using Quor.Engine.Objects;

/// <summary>Stand-in: the shared spawn controller of the tile spawners. Minimal for now: no rules.</summary>
public class TileSpawnerController : Component
{
}
