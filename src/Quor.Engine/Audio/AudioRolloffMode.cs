/*
 * Falloff choices that AudioSource stores; its gain calculation ignores them.
 */
using Quor.Engine.Diagnostics;
using Quor.Engine.Loop;
using Quor.Engine.Objects;

namespace Quor.Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }
