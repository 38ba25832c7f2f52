/*
 * Receives the pointer's event data when a press is released.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
