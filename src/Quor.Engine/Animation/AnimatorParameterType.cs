/*
 * Names the kind of an animator parameter, kept per slot beside its float default.
 */
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
