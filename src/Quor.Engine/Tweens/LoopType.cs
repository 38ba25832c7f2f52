/*
 * Selects whether loops replay from the top or alternate direction.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Maths;
using Quor.Engine.Objects;

namespace Quor.Engine.Tweens;

public enum LoopType { Restart, Yoyo }
