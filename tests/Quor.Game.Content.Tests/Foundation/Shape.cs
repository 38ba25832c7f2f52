/*
 * Gives the register tests a small family: two concrete shapes and an abstract one that cannot be
 * created.
 */
using TamblinGames.Core.Debug;
using TamblinGames.Core.Utils;
using Test.Shapes;

namespace Test.Shapes;

public abstract class Shape { }
public sealed class Circle : Shape { }
public sealed class Square : Shape { }
public abstract class Blob : Shape { }
