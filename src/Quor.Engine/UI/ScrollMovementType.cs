/*
 * Chooses whether ScrollRect applies ClampOffset when dragged, gliding and at rest (Clamped), or
 * leaves Content where it lands.
 */
using System.Numerics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public enum ScrollMovementType { Unrestricted, Clamped }
