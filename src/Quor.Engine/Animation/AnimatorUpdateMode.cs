/*
 * Declares the two update modes, with Normal as the default value.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }
