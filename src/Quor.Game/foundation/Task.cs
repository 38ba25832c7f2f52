namespace QuorCasual.Utils;

/// <summary>A call without arguments; timed calls address it by its method's name on the caller.</summary>
public delegate void Task();
