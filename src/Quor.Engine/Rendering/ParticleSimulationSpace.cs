/*
 * Decides whether live particles follow their object's transform or, converted once at emission,
 * move independently in the world.
 */
using System.Numerics;

namespace Quor.Engine.Rendering;

public enum ParticleSimulationSpace { Local, World }
