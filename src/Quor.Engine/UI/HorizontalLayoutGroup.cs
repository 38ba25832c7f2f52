/*
 * Makes horizontal the main axis, so the base arranges a row.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Text;

namespace Quor.Engine.UI;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}
