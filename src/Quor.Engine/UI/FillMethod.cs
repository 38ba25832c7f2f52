/*
 * Lists fill choices: along either axis or radially; Horizontal is the default.
 */
using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

public enum FillMethod { Horizontal, Vertical, Radial360 }
