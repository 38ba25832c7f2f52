/*
 * Selects how Image paints and how much buffer room it reserves; Sliced without a sprite or border
 * paints one stretched quad.
 */
using System.Numerics;
using Quor.Engine.Rendering;

namespace Quor.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
