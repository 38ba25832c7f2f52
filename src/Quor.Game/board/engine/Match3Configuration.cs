using Quor.Engine.Objects;

/// <summary>
/// The engine's tuning numbers, on the engine manager's object. The board scene entry overwrites the two score
/// values from the configuration document just before the manager starts, so the score reads the configured ones.
/// </summary>
public class Match3Configuration : Component
{
    public float tileGravity_initialSpeed = 1f;
    public float tileGravity_acceleration = 15f;
    public float tileGravity_maxSpeed = 13f;
    public float tileGravity_breakFactor = 0.45f;
    public float tileGravity_distanceUntilActivateCollider = 0.75f;
    public float tileGravity_distanceUntilOutOfMask = 0.95f;
    public float initialTimeBetweenSpawnPieces = 0.5f;
    public float reductionTimeForEachSpawn = 0.03f;
    public float tileBounce_fallBounceStiffness = 0.2f;
    public float tileBounce_fallBouncePower = 0.075f;
    public int FreeFallPieceCreatedScore = 2000;
    public List<int> TileTypesToSpawnInFreeFall = new() { TileTypeAsset.DIRECTIONAL_HOR, TileTypeAsset.DIRECTIONAL_VER };
    public float scoreMultiplierWait = 2f;
    public int scoreMaxMultiplier = 10;
}
