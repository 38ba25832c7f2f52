using System.Numerics;

namespace Quor.Engine.Rendering;

/// <summary>What a particle looks like when the system has no texture of its own.</summary>
public enum ParticleLook { SoftDot, Quad }
