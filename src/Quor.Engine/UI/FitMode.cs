/*
 * Selects which reported size ContentSizeFitter.Fit applies; Unconstrained leaves that axis alone.
 */
using Quor.Engine.Objects;

namespace Quor.Engine.UI;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
