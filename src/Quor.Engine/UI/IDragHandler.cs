/*
 * Receives the pointer's event data while a drag is under way.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public interface IDragHandler { void OnDrag(PointerEventData data); }
