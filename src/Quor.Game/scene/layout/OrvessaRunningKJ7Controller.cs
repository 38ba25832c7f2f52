namespace QuorCasual.Game.WorldRepresentation.Layout.Orvessa;

/// <summary>The terrain mover of the first planet's running robot.</summary>
public class OrvessaRunningKJ7Controller : TerrainMoverController { }
