/*
 * Receives the pointer's event data when a press begins.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
