/*
 * Receives the pointer's event data at the start of a drag.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData data); }
