namespace QuorCasual.Game.WorldRepresentation.Characters.States;

/// <summary>Home of the actors' animator state names.</summary>
public class ActorStates { }
