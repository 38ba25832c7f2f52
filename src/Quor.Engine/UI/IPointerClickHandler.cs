/*
 * Receives the pointer's event data for a click.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
