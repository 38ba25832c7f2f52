/*
 * Tells the stages of a pointer's press, click and drag apart.
 */
using System.Numerics;
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public enum PointerEventKind { Down, Up, Click, BeginDrag, Drag, EndDrag }
