/*
 * Lists the tests a condition can name, If being the default.
 */
using Quor.Engine.Diagnostics;

namespace Quor.Engine.Animation;

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
