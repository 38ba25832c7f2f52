/*
 * Selects whether GridLayoutGroup derives its columns from width, ConstraintCount or rows.
 */
using System.Numerics;
using Quor.Engine.Objects;
using Quor.Engine.Text;

namespace Quor.Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
