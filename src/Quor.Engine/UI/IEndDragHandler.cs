/*
 * Receives the pointer's event data when a drag ends.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public interface IEndDragHandler { void OnEndDrag(PointerEventData data); }
